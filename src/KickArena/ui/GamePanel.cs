namespace KickArena.UI;

/// <summary>The in-game overlay (the joystick and whatever else is authored under it); it adds nothing to a panel.</summary>
public sealed class GamePanel : Panel
{
    public GamePanel() => type = PanelType.Game;
}
