/*
 * Runs the NPCs on generated levels and checks what only shows over a long time: civilians keep
 * walking inside the map, and gunmen find a player who stands still. Build composes the pool,
 * arena, effects, shots, NPCs and player, generates the level and leaves the player far off the
 * map. The tests then step the host at 0.02 s a frame and read the controllers' Infos. The seed is
 * fixed.
 */
using System.Numerics;
using KickArena.Characters;
using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;
using KickArena.Scenes;
using Xunit.Abstractions;

namespace KickArena.Tests.Characters.Npc;

/// <summary>NPCs on authored levels, the arena and its navigation mesh built as in the game.</summary>
public sealed class NpcArenaTests(ITestOutputHelper output)
{
    /// <summary>
    /// Loaded once and shared by the test cases; each case still builds its own host and map from
    /// it.
    /// </summary>
    private static readonly ArenaContent s_arena = ArenaContentLoader.Load();

    [Theory]
    [InlineData(9)]
    [InlineData(20)]
    public void CiviliansWanderFromCornerToCornerAndNoneLeavesTheArena(int level)
    {
        using var host = Build(level, out var npcs, out var map, out _);
        host.Step(3, 0.02f);
        var civilians = npcs.NpcManager.NpcPresenters.Where(n => n.NpcInfo!.NpcType == NpcType.Civil).ToList();
        Assert.NotEmpty(civilians);
        var start = civilians.ToDictionary(c => c, c => c.SceneObject.Position);
        var finished = civilians.ToDictionary(c => c, _ => 0);
        // Last frame's PathComplete for each civilian. A path is counted only when the flag turns
        // from false to true, so a flag that stays up for three frames adds one, not three.
        var wasComplete = civilians.ToDictionary(c => c, _ => false);
        var farthest = civilians.ToDictionary(c => c, _ => 0f);
        for (var i = 0; i < 1000; i++)
        {
            host.Step(1, 0.02f);
            foreach (var c in civilians)
            {
                var info = npcs.Civil.Infos[c];
                if (info.PathComplete && !wasComplete[c])
                {
                    finished[c]++;
                }

                wasComplete[c] = info.PathComplete;
                var p = c.SceneObject.Position;
                // The greatest distance is kept, not the last, because a wanderer may end up near
                // where it began.
                farthest[c] = MathF.Max(farthest[c], Vector3.Distance(p, start[c]));
                // The map lies between 0 and its size on both axes; the Y of its two-dimensional
                // size is the depth along Z.
                Assert.InRange(p.X, 0f, map.Size.X);
                Assert.InRange(p.Z, 0f, map.Size.Y);
            }
        }

        foreach (var c in civilians)
        {
            output.WriteLine($"{c.SceneObject.Position}: {finished[c]} paths finished, {farthest[c]:0.0} at most from its start");
        }

        // 20 s of wandering: paths are walked to their end, over and over.
        Assert.All(civilians, c => Assert.True(finished[c] >= 3, $"{finished[c]} paths finished"));
        Assert.All(civilians, c => Assert.True(farthest[c] > 1f, $"{farthest[c]} walked"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(20)]
    public void GunmenFindAPlayerStandingAtTheStartAndShootIt(int level)
    {
        using var host = Build(level, out var npcs, out var map, out var player);
        // Build parks the player off the map, so the search begins only with this move.
        player.SceneObject.Position = map.StartPosition;
        var t = 0;
        // Ends at the first hit or after 3000 steps of 0.02 s, which is one minute.
        while (player.CurrentHp == player.MaxHp && t < 3000)
        {
            host.Step(1, 0.02f);
            t++;
        }

        var noticed = npcs.Revolver.Infos.Values.Count(i => i.PlayerWasNoticed);
        // 500 steps are 10 s. The three hits asked for below are counted from full health, so the
        // first one is among them.
        host.Step(500, 0.02f);
        output.WriteLine($"level {level}: first hit after {t * 0.02f:0.0} s, {noticed} of {npcs.Revolver.Infos.Count} gunmen on to it; {player.MaxHp - player.CurrentHp} hits in the next 10 s");
        // A player who stands still is found and shot, whichever corner the gunmen appeared in.
        Assert.True(t < 3000, "not hit in a minute");
        Assert.True(player.MaxHp - player.CurrentHp >= 3);
    }

    private static TestHost Build(int level, out NpcSetup npcs, out KickArena.Map.MapManager map, out PlayerPresenter player)
    {
        // A lambda cannot capture out parameters, so the callback fills these locals and they are
        // handed over after it has run.
        NpcSetup? n = null;
        KickArena.Map.MapManager? m = null;
        PlayerPresenter? p = null;
        var host = new TestHost(new EngineOptions { Seed = 4 }).Build(engine =>
        {
            var root = engine.CreateObject("Scene");
            // The scene stays inactive while its parts are joined, and is switched on just before
            // the map is generated.
            root.SetActive(false);
            var pool = engine.CreateObject("Pool", root).AddComponent<PoolManager>();
            var arena = ArenaSetup.Create(engine, s_arena, pool, root);
            var effects = engine.CreateObject("Effects", root).AddComponent<EffectManager>();
            effects.poolManager = pool;
            effects.effectDatabase = EffectTemplates.Build(engine, EffectContentLoader.Load());
            var shots = ShotSetup.Create(engine, ShotContentLoader.Load(), pool, effects, parent: root);
            n = NpcSetup.Create(engine, NpcFixture.Content, arena, s_arena.NpcAgentId, pool, effects, shots, root);
            var templates = PlayerTemplates.Build(engine, PlayerContentLoader.Load());
            p = engine.Instantiate(templates.Presenter);
            p.InstallModel(engine.Instantiate(templates.Model));
            p.Setup(1000);
            var target = new NpcFixture.FakePlayerTarget();
            // The target is empty until the last line of this callback, so it reports no player
            // while the level is being generated.
            n.SetPlayer(target);
            m = arena.MapManager;
            root.SetActive(true);
            m.GenerateMap(level);
            // About 70 units from the map's nearest corner, which keeps the player away from the
            // wandering civilians until a test moves it.
            p.SceneObject.Position = new Vector3(-50f, 0f, -50f);
            p.Resurrect();
            target.Player = p;
        });
        npcs = n!;
        map = m!;
        player = p!;
        return host;
    }
}
