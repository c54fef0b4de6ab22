/*
 * Builds a four-panel UI on a test host and gives tests one ordered log of everything its panels
 * and manager do. The constructor wires it all under an inactive root and activates that last, so
 * the manager starts with its fields set and its listeners attached; tests then drive it with
 * Frame or through Host.
 */
using KickArena.Platform.Testing;
using KickArena.UI;

namespace KickArena.Tests.UI;

/// <summary>A running UI of Menu, Game, Fail and Win recording panels, Menu first, with one shared log (or none).</summary>
internal sealed class PanelRig : IDisposable
{
    public PanelRig(PanelType start = PanelType.Menu, Action<PanelManager>? beforeCreation = null, bool record = true)
    {
        Host = new TestHost().Build(engine =>
        {
            var root = engine.CreateObject("UI");
            root.SetActive(false);
            Menu = Add(engine, root, "Menu", PanelType.Menu, record);
            Game = Add(engine, root, "Game", PanelType.Game, record);
            Fail = Add(engine, root, "Fail", PanelType.Fail, record);
            Win = Add(engine, root, "Win", PanelType.Win, record);
            Manager = root.AddComponent<PanelManager>();
            Manager.startPanelType = start;
            Manager.allPanels = [Menu, Game, Fail, Win];
            if (record)
            {
                // Subscribing before activation is what gets the start panel's own change into the
                // log.
                Manager.OnChangePanel += () => Log.Add($"change to {Manager.CurrentPanel?.SceneObject.Name}");
            }

            // Runs after the log handler is attached and before the manager starts, so a test's
            // handler also hears the first change.
            beforeCreation?.Invoke(Manager);
            root.SetActive(true);
        });
    }

    public TestHost Host { get; }

    public List<string> Log { get; } = new();

    public PanelManager Manager { get; private set; } = null!;

    public RecordingPanel Menu { get; private set; } = null!;

    public RecordingPanel Game { get; private set; } = null!;

    public RecordingPanel Fail { get; private set; } = null!;

    public RecordingPanel Win { get; private set; } = null!;

    /// <summary>Runs one frame and returns what it logged.</summary>
    public string[] Frame()
    {
        Log.Clear();
        Host.Step();
        // Returns a copy, because the next call clears the shared list.
        return [.. Log];
    }

    public void Dispose() => Host.Dispose();

    private RecordingPanel Add(Platform.Core.Engine engine, Platform.Scene.SceneObject root, string name, PanelType type, bool record)
    {
        var panel = engine.CreateObject(name, root).AddComponent<RecordingPanel>();
        panel.type = type;
        panel.Log = record ? Log : null;
        return panel;
    }
}
