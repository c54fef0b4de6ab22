namespace KickArena.UI.Screens;

/// <summary>The screens <see cref="GameScreens.AddTo"/> made, beside the game overlay they were added to.</summary>
public sealed record GameScreenSet(LoadingPanel Loading, MenuPanel Menu, NpcProgressBar ProgressBar, FailPanel Fail, VictoryPanel Win)
{
    /// <summary>Every screen for the panel manager, with the game overlay, the loading screen first.</summary>
    public Panel[] Panels(GamePanel game) => [Loading, Menu, game, Fail, Win];
}
