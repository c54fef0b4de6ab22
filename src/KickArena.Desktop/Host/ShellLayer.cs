using KickArena.Desktop.Layers;
using KickArena.UI.Screens;
using Raylib_cs;

namespace KickArena.Desktop.Host;

/// <summary>
/// Keeps the window and the game's shell in agreement on full screen: the settings screen's
/// switch toggles the window, and F11 (which toggles the window itself) is stored as the choice,
/// so a run starts the way the last one was left. With --fullscreen the run starts full screen
/// whatever was stored.
/// </summary>
public sealed class ShellLayer : DesktopLayer
{
    private bool _windowFull;
    private bool _lastStored;

    protected override void Attach()
    {
        if (!App.HasWindow)
        {
            return;
        }

        _lastStored = App.Engine.GetModule<GameShell>().FullScreen;
        if (_lastStored && !IsFull())
        {
            Raylib.ToggleBorderlessWindowed();
        }

        _windowFull = IsFull();
    }

    public override void BeforeTick(float realDelta)
    {
        if (!App.HasWindow)
        {
            return;
        }

        var shell = App.Engine.GetModule<GameShell>();
        var full = IsFull();
        if (full != _windowFull)
        {
            // F11 changed the window: that is the player's choice now.
            _windowFull = full;
            shell.FullScreen = full;
            _lastStored = full;
            return;
        }

        var stored = shell.FullScreen;
        if (stored != _lastStored)
        {
            // The settings screen's switch.
            _lastStored = stored;
            if (stored != full)
            {
                Raylib.ToggleBorderlessWindowed();
                _windowFull = IsFull();
            }
        }
    }

    private static bool IsFull() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
}
