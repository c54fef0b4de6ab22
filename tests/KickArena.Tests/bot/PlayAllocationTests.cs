using KickArena.Bot;
using KickArena.Game;
using KickArena.Scenes;
using KickArena.Tests.Scenes;

namespace KickArena.Tests.Bot;

public sealed class PlayAllocationTests
{
    // Level 15 played by the bot from its start (seed 10): by frame 800 every pool, list and
    // cache has reached its working size; in the stretch after it kicks more NPCs, each
    // flying, landing and bleeding, with a behaviour switch (and camera switch) either side.
    private const int Level = 15;
    private const int Seed = 10;
    private const int WarmUpFrames = 800;
    private const int StretchFrames = 450;

    [Fact]
    public void KicksDeathsAndBehaviourSwitchesInALevelAllocateNothing()
    {
        // As the allocation probe does: a real allocation shows in every play, a stray one from
        // the runtime's own work on the thread in one of them at most.
        var fewest = long.MaxValue;
        for (var attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            fewest = Math.Min(fewest, StretchBytes(out var kills));
            Assert.True(kills >= 2, $"the stretch has {kills} kills; it must hold several to mean anything");
        }

        Assert.Equal(0, fewest);
    }

    private static long StretchBytes(out int kills)
    {
        using var rig = new GameSceneRig(new GameSceneOptions { Level = Level, Autoplay = true }, Seed, h => h.Engine.AddModule(new BotScreenPresser()));
        var npcs = rig.Scene.Npcs.NpcManager;
        for (var frame = 0; frame < WarmUpFrames; frame++)
        {
            rig.Host.Step();
        }

        Assert.Equal(GameEvent.StartLevel, rig.Scene.Game.CurrentState);
        var liveBefore = npcs.GetLiveNpcsCount();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < StretchFrames; frame++)
        {
            rig.Host.Step();
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(GameEvent.StartLevel, rig.Scene.Game.CurrentState);
        kills = liveBefore - npcs.GetLiveNpcsCount();
        return bytes;
    }
}
