/*
 * Drives the NPC manager through a fixture that builds levels, steps frames and spawns single
 * NPCs. Some tests set up a level and wait for its delayed spawn, while others place NPCs by hand
 * to pin down the nearest search and the reports of a death. The longer ones run the pool through
 * retries and changing mixes, looking for state left over from an earlier life. xUnit makes a new
 * instance for each test case, so the fixture in _f is not shared between them and is disposed
 * after each.
 */
using System.Numerics;
using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Device;
using KickArena.Map;

namespace KickArena.Tests.Characters.Npc;

public sealed class NpcManagerTests : IDisposable
{
    private readonly NpcFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    // width, depth, NPCs, columns x rows of the grid (the 4 cells nearest the start never get one)
    [InlineData(10f, 20f, 6, 3, 6)]
    [InlineData(10f, 19f, 6, 4, 4)]
    [InlineData(10f, 10f, 0, 2, 2)]
    [InlineData(20f, 10f, 6, 4, 4)]
    [InlineData(30f, 10f, 12, 4, 4)]
    public void TheSpawnGridHasAtLeastACellPerNpcBesidesTheFourNearestTheStart(float width, float depth, int npcs, int columns, int rows)
    {
        var mix = npcs > 0 ? new[] { new LevelNpcInfo(NpcType.Civil, npcs) } : [];
        // No NPCs means an empty mix rather than an entry with a count of zero.
        _f.SetupLevel(new Vector2(width, depth), mix);

        Assert.Equal(npcs, _f.Manager.AllSpawnCount);
        // For 10 by 20 with 6 NPCs the grid is 3 x 6 = 18 cells, less 4 leaves 14 points. The 2 x
        // 2 grid leaves none, so the loops below have nothing to check there.
        Assert.Equal((columns * rows) - NpcManager.SupportSpawnPointCount, _f.Manager.LevelSpawnPoints.Count);
        Assert.True(_f.Manager.LevelSpawnPoints.Count >= npcs);
        // Points sit at cell centres, so none can be nearer to an edge at zero than half a cell;
        // the small tolerance absorbs float rounding.
        var cell = new Vector2(width / columns, depth / rows);
        foreach (var p in _f.Manager.LevelSpawnPoints)
        {
            Assert.InRange(p.X, cell.X / 2 - 1e-3f, width);
            Assert.InRange(p.Z, cell.Y / 2 - 1e-3f, depth);
        }

        // Nearest to the start (the origin here) first; the removed four are nearer than any left.
        for (var i = 1; i < _f.Manager.LevelSpawnPoints.Count; i++)
        {
            Assert.True(_f.Manager.LevelSpawnPoints[i - 1].Length() <= _f.Manager.LevelSpawnPoints[i].Length());
        }

        // The centre of the first cell is the point nearest the origin, so it must be among the
        // four removed.
        Assert.DoesNotContain(new Vector3(cell.X / 2, 0f, cell.Y / 2), _f.Manager.LevelSpawnPoints);
    }

    [Fact]
    public void TheNpcsAppearInTheThirdLateCallbackAfterTheSetUpAtDifferentPoints()
    {
        _f.SetupLevel(new Vector2(30f, 30f), new LevelNpcInfo(NpcType.Civil, 3), new LevelNpcInfo(NpcType.Revolver, 2));

        // A level's NPCs are not there when SetupLevel returns; code that reads the list before
        // the third frame finds it empty.
        _f.Frames(2);
        Assert.Empty(_f.Manager.NpcPresenters);
        _f.Frames(1);

        Assert.Equal(5, _f.Manager.NpcPresenters.Count);
        Assert.Equal(5, _f.Manager.GetLiveNpcsCount());
        Assert.Equal(3, _f.Manager.NpcPresenters.Count(n => n.NpcInfo!.NpcType == NpcType.Civil));
        // Five distinct positions among five NPCs prove that no spawn point was used twice.
        Assert.Equal(5, _f.Manager.NpcPresenters.Select(n => n.SceneObject.Position).Distinct().Count());
        Assert.Equal(5, _f.Npcs.BehaviourManager.Containers.Count);
    }

    [Fact]
    public void TheNearestNpcIsTheNearestLiveUnkickedOneAndTheFirstSpawnedOnATie()
    {
        var info = _f.Info(NpcType.Civil);
        var kicked = _f.Spawn(info, new Vector3(10f, 0f, 11f));
        var dead = _f.Spawn(info, new Vector3(10f, 0f, 9f));
        // Both NPCs stand 1 away and can be found now, so the failure below is due to their being
        // kicked and dead, not to their place.
        Assert.True(_f.Manager.TryGetNearNpc(new Vector3(10f, 0f, 10f), out _, out _));

        kicked.BeginKick(Vector3.Zero);
        dead.Dead();
        Assert.False(_f.Manager.TryGetNearNpc(new Vector3(10f, 0f, 10f), out var none, out var distance));
        Assert.Null(none);
        // A failed search gives a null NPC with distance -1, and the position variant gives zero,
        // so callers must go by the returned bool.
        Assert.Equal(-1f, distance);
        Assert.False(_f.Manager.TryGetNearNpcPosition(new Vector3(10f, 0f, 10f), out var position));
        Assert.Equal(Vector3.Zero, position);

        // At x = 13 and x = 7 both are exactly 3 from the search point, which leaves only the
        // spawn order to decide.
        var first = _f.Spawn(info, new Vector3(13f, 0f, 10f));
        _f.Spawn(info, new Vector3(7f, 0f, 10f));
        Assert.True(_f.Manager.TryGetNearNpc(new Vector3(10f, 0f, 10f), out var near, out distance));
        Assert.Same(first, near);
        Assert.Equal(3f, distance, 4);
        // Four were spawned in all; the kicked one no longer counts as live, nor does the dead
        // one.
        Assert.Equal(2, _f.Manager.GetLiveNpcsCount());
    }

    [Fact]
    public void EveryDeathIsReportedOnceWithABloodBurstAndABuzz()
    {
        var buzz = new Buzzer();
        _f.Engine.GetModule<VibratorService>().SetDevice(buzz);
        var deaths = 0;
        _f.Manager.NpcDead += () => deaths++;
        var npc = _f.Spawn(_f.Info(NpcType.Civil), new Vector3(10f, 0f, 10f));
        // Counted after the spawn, so that the difference below comes from the death alone.
        var before = _f.EffectsAlive;

        npc.Dead();
        // The second call must change nothing: no further event, buzz or effect.
        npc.Dead();

        Assert.Equal(1, deaths);
        Assert.Equal([NpcManager.DeathVibrationMilliseconds], buzz.Calls);
        // The burst, and the puddle under a body killed where it stood.
        Assert.Equal(before + 2, _f.EffectsAlive);
        Assert.False(npc.Model!.MainCollider!.Enabled);
    }

    [Fact]
    public void PooledNpcsComeBackCleanOverSeveralRetries()
    {
        _f.SetupLevel(new Vector2(30f, 30f), new LevelNpcInfo(NpcType.Civil, 4), new LevelNpcInfo(NpcType.Revolver, 3));
        _f.Frames(3);
        // Gathers the distinct bodies seen over all rounds; presenters are reference objects that
        // the pool hands out again.
        var bodies = _f.Manager.NpcPresenters.ToHashSet();
        for (var retry = 0; retry < 4; retry++)
        {
            // Kick one, kill one, leave the rest running, then retry the level.
            _f.Manager.NpcPresenters[0].BeginKick(new Vector3(20f, 0f, 0f));
            _f.Manager.NpcPresenters[1].Dead();
            // Five frames leave the retry to clear up NPCs in mixed states: one kicked, one dead
            // and five running.
            _f.Frames(5);
            // The lists of presenters, behaviours and paths must be empty as soon as this returns,
            // while the new NPCs again take three frames to appear.
            _f.Manager.RespawnNpcs();
            Assert.Empty(_f.Manager.NpcPresenters);
            Assert.Empty(_f.Npcs.BehaviourManager.Containers);
            Assert.Empty(_f.Npcs.PathManager.PathInfos);
            _f.Frames(3);

            Assert.Equal(7, _f.Manager.NpcPresenters.Count);
            Assert.Equal(7, _f.Manager.GetLiveNpcsCount());
            bodies.UnionWith(_f.Manager.NpcPresenters);
            foreach (var npc in _f.Manager.NpcPresenters)
            {
                // The manager's begin and end handlers and the behaviour's kick handler: one each.
                Assert.Equal(3, npc.KickSubscriberCount);
                Assert.Equal(Vector3.Zero, npc.Rigidbody!.Velocity);
                Assert.False(npc.WasKicked);
                Assert.True(npc.Model!.MainCollider!.Enabled, $"retry {retry} npc {_f.Manager.NpcPresenters.IndexOf(npc)} alive {npc.IsAlive} model {npc.Model.SceneObject.Name} {npc.Model.MainCollider.SceneObject.Name} {ReferenceEquals(npc.Model.MainCollider.SceneObject, npc.Model.SceneObject)}");
                Assert.Equal(NpcPresenter.WalkingConstraints, npc.Rigidbody.Constraints);
            }

            Assert.Equal(4, _f.Npcs.Civil.Count);
            Assert.Equal(3, _f.Npcs.Revolver.Count);
            Assert.Empty(_f.Npcs.Kicked.Infos);
        }

        // The retries were served by the same pooled bodies over and over.
        Assert.True(bodies.Count < 7 * 5, $"{bodies.Count} bodies");
    }

    [Fact]
    public void EveryPooledNpcCarriesExactlyOneModelOfItsKindWhateverTheSpawnOrder()
    {
        // Levels of growing and shrinking mixes, so that the pool runs dry and tops its
        // collections up between them while bodies and models are out in play.
        (int Civil, int Revolver)[] levels = [(3, 0), (0, 4), (6, 2), (1, 7), (9, 9), (2, 1), (5, 12), (12, 3)];
        // One list serves all the searches; the search replaces its contents, or the single-model
        // assertions would fail from the second NPC on.
        var models = new List<NpcModel>();
        foreach (var (civil, revolver) in levels)
        {
            _f.SetupLevel(new Vector2(30f, 30f), new LevelNpcInfo(NpcType.Civil, civil), new LevelNpcInfo(NpcType.Revolver, revolver));
            _f.Frames(4);
            Assert.Equal(civil + revolver, _f.Manager.NpcPresenters.Count);
            foreach (var npc in _f.Manager.NpcPresenters)
            {
                // Inactive children are included, so a leftover model that is merely hidden under
                // the body is found too.
                npc.SceneObject.GetComponentsInChildren(models, includeInactive: true);
                var model = Assert.Single(models);
                Assert.Same(npc.Model, model);
                Assert.Equal(npc.NpcInfo!.Model.SceneObject.Name, model.SceneObject.Name);
            }

            // Kill every one, kicked or where it stands, and let the flights land.
            for (var i = 0; i < _f.Manager.NpcPresenters.Count; i++)
            {
                var npc = _f.Manager.NpcPresenters[i];
                // Even indices are kicked and odd ones die in place, so both ways of dying return
                // bodies to the pool in each level.
                if (i % 2 == 0)
                {
                    npc.BeginKick(new Vector3(8f, 0f, 0f));
                }
                else
                {
                    npc.Dead();
                }
            }

            _f.Frames(60);
            Assert.Equal(0, _f.Manager.GetLiveNpcsCount());
            foreach (var npc in _f.Manager.NpcPresenters)
            {
                // A body lying dead blocks nothing: no collider of any model under it is on.
                npc.SceneObject.GetComponentsInChildren(models, includeInactive: true);
                Assert.Single(models);
                Assert.All(models, m => Assert.False(m.MainCollider!.Enabled));
            }
        }

        // Back in the pool every model is idle: none stays active anywhere in the scene.
        _f.Manager.RemoveAllNpcs();
        foreach (var root in _f.Engine.Roots)
        {
            // Only active models are asked for, so pooled ones may remain in the scene as long as
            // they are switched off.
            root.GetComponentsInChildren(models, includeInactive: false);
            Assert.Empty(models);
        }
    }

    /// <summary>
    /// Records the vibrations asked for. A pattern is noted as -1, so a death that used one instead
    /// of a single buzz would not match the expected duration.
    /// </summary>
    private sealed class Buzzer : IVibrator
    {
        public List<long> Calls { get; } = new();

        public bool HasVibrator => true;

        public void Vibrate(long milliseconds) => Calls.Add(milliseconds);

        public void Vibrate(long[] pattern, int repeat) => Calls.Add(-1);

        public void Cancel()
        {
        }
    }
}
