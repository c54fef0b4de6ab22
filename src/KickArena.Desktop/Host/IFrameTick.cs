namespace KickArena.Desktop.Host;

/// <summary>The next frame's tick, as the window's frame end runs it (see <see cref="GameWindow.FinishFrame"/>).</summary>
public interface IFrameTick
{
    /// <summary>Runs the next frame's tick on the input just read; false, ticking nothing, when the run ends instead.</summary>
    bool TickNext();
}
