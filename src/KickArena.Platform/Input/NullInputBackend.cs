namespace KickArena.Platform.Input;

/// <summary>No devices: nothing is ever held or touched. The screen keeps its configured size.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Read(InputSnapshot snapshot)
    {
    }
}
