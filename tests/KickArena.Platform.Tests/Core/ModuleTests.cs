/*
 * Covers engine modules that are created while the engine is running a hook over its modules. The
 * helper modules have a lower Order than Late, whose hooks request them, so they belong ahead of
 * the module being run. Inserting them at once would shift Late along and could run it a second
 * time.
 */
using KickArena.Platform.Core;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Core;

public sealed class ModuleTests
{
    private sealed class Early : EngineModule
    {
        public override int Order => -10;

        public int Hooks { get; private set; }

        protected internal override void OnAfterUpdate() => Hooks++;
    }

    private sealed class Cleaner : EngineModule
    {
        public override int Order => -20;
    }

    /// <summary>Made on first use from inside a hook, as services reach for one another.</summary>
    private sealed class Late : EngineModule
    {
        public override int Order => 10;

        public int AfterUpdates { get; private set; }

        public int Unloads { get; private set; }

        protected internal override void OnAfterUpdate()
        {
            AfterUpdates++;
            // Creates Early in the first frame; later calls return the same module.
            Engine.GetModule<Early>();
        }

        protected internal override void OnSceneUnloading()
        {
            Unloads++;
            Engine.GetModule<Cleaner>();
        }
    }

    [Fact]
    public void AModuleMadeDuringAHookJoinsAtTheNextHookAndNoOtherRunsTwice()
    {
        using var host = new TestHost().Build(_ => { });
        var late = host.Engine.GetModule<Late>();

        host.Step(3);

        Assert.Equal(3, late.AfterUpdates);
        // Early is made during the first frame's hook and joins from the second, so three frames
        // give it 2 calls.
        Assert.Equal(2, host.Engine.GetModule<Early>().Hooks);
    }

    [Fact]
    public void AModuleMadeWhileASceneUnloadsDoesNotBreakTheLoad()
    {
        using var host = new TestHost().Build(_ => { });
        host.Engine.Scenes.Register(1, e => e.CreateObject("Second"));
        var late = host.Engine.GetModule<Late>();

        host.Engine.Scenes.LoadScene(1);
        host.Step();

        // One unload hook call, although Cleaner was created ahead of Late during that very hook.
        Assert.Equal(1, late.Unloads);
        Assert.Equal(1, host.Engine.Scenes.ActiveSceneIndex);
        Assert.NotNull(host.Engine.FindModule<Cleaner>());
    }
}
