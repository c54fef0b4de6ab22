/*
 * Builds a small headless scene around the shell and drives it with scripted presses, so tests
 * need no window or real device. The build callback fills Sound and Shell, which hold nothing
 * before it has run. Each press runs two frames, and the pages are looked up in the scene anew on
 * each read.
 */
using KickArena.Core;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Testing;
using KickArena.Scenes;
using KickArena.Sound;
using KickArena.UI.Screens;

namespace KickArena.Tests.UI.Screens;

/// <summary>A headless game scene with a sound manager and the shell's pages, fed by scripted keys and pad buttons.</summary>
internal sealed class ShellRig : IDisposable
{
    public ShellRig(string? dataDirectory = null, Action<Engine>? build = null)
    {
        Backend = new ScriptedInputBackend(1280, 720);
        Host = new TestHost(new EngineOptions { DataDirectory = dataDirectory });
        Host.Engine.Input.SetBackend(Backend);
        Host.Build(engine =>
        {
            var pool = engine.CreateObject("Pool").AddComponent<PoolManager>();
            Sound = SoundSetup.Create(engine, new SoundDatabase([]), pool);
            Shell = ShellScreens.Build(engine, Sound);
            // The caller's objects come after the shell's, and exist by the time the constructor
            // returns.
            build?.Invoke(engine);
        });
        Host.Step();
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public ScriptedInputBackend Backend { get; }

    public SoundManager Sound { get; private set; } = null!;

    public GameShell Shell { get; private set; } = null!;

    public PausePanel PausePage => (PausePanel)FindPage("Pause");

    public SettingsPanel SettingsPage => (SettingsPanel)FindPage("Settings");

    public QuitConfirmPanel ConfirmPage => (QuitConfirmPanel)FindPage("Quit");

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Press(Key key)
    {
        Backend.SetKey(key, true);
        // A frame must run while the key is down, or press and release would both come before any
        // frame could see them.
        Host.Step();
        Backend.SetKey(key, false);
        Host.Step();
    }

    /// <summary>Presses and releases a pad button over two frames.</summary>
    public void Press(GamepadButton button)
    {
        // The pad stays connected after the first pad press; nothing here unplugs it.
        Backend.SetGamepadConnected(true);
        Backend.SetGamepadButton(button, true);
        Host.Step();
        Backend.SetGamepadButton(button, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Finds a page by its object's name among the direct children of the shell canvas, whether the
    /// page is active or not. Any name but Pause or Quit is read as a settings page, so a new page
    /// needs its own case.
    /// </summary>
    private Platform.Scene.Component FindPage(string name)
    {
        foreach (var root in Engine.Roots)
        {
            if (root.Name != "Shell canvas")
            {
                continue;
            }

            foreach (var child in root.Children)
            {
                if (child.Name == name)
                {
                    return name switch
                    {
                        "Pause" => child.GetComponent<PausePanel>()!,
                        "Quit" => child.GetComponent<QuitConfirmPanel>()!,
                        _ => child.GetComponent<SettingsPanel>()!,
                    };
                }
            }
        }

        throw new InvalidOperationException($"No page {name}.");
    }
}
