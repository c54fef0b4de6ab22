namespace KickArena.Game;

/// <summary>What the win screen waits for after a victory before it comes up.</summary>
public interface IWinScreenGate
{
    /// <summary>Whether the win screen of the victory just won may show now.</summary>
    bool WinScreenMayShow { get; }
}
