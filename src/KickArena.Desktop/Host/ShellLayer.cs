using KickArena.Desktop.Input;
using KickArena.Desktop.Layers;
using KickArena.UI.Screens;
using Raylib_cs;

namespace KickArena.Desktop.Host;

/// <summary>
/// Full screen has one path: the stored choice (<see cref="GameShell.FullScreen"/>), which the
/// window follows. The settings screen's switch changes the choice; so does F11, to the other of
/// what the window shows; either way the window is set from the choice before the tick, so a run
/// starts the way the last one was left. With --fullscreen the run starts full screen whatever
/// was stored, and the choice reads full screen until the player makes one (nothing is written
/// for it).
/// </summary>
public sealed class ShellLayer : DesktopLayer
{
    private bool _applied;

    protected override void Attach()
    {
        if (!App.HasWindow)
        {
            return;
        }

        var shell = App.Engine.GetModule<GameShell>();
        if (App.Options.Fullscreen)
        {
            shell.FullScreenForRun();
        }

        _applied = shell.FullScreen;
        if (_applied)
        {
            SetFullScreen(true);
        }
    }

    public override void BeforeTick(float realDelta)
    {
        if (!App.HasWindow)
        {
            return;
        }

        var shell = App.Engine.GetModule<GameShell>();
        if (KeyPressLatch.IsPressed(KeyboardKey.F11))
        {
            // The other of what is shown.
            shell.FullScreen = !IsFullScreen();
            _applied = !shell.FullScreen;
        }

        var stored = shell.FullScreen;
        if (stored != _applied)
        {
            _applied = stored;
            SetFullScreen(stored);
        }
    }

    private static bool IsFullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static void SetFullScreen(bool full)
    {
        if (full != IsFullScreen())
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }
}
