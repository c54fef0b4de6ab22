using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using KickArena.Core;
using KickArena.Device;
using KickArena.Effects;
using KickArena.Effects.Pointer;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Sound;

namespace KickArena.Characters.Npc;

/// <summary>
/// The NPC population of the current level: works out where NPCs may appear and which the level
/// has when its map is built, spawns them from the pool a few frames later, keeps the list of
/// them (alive or dead, in spawn order), answers which live NPC is nearest to a point, counts the
/// live ones, reports every death and kick, and shows blood where an NPC is kicked, dies or lands.
/// </summary>
public sealed class NpcManager : Component, INpcManager, INpcLocator
{
    /// <summary>The grid cells nearest the player's start that never receive an NPC.</summary>
    public const int SupportSpawnPointCount = 4;

    /// <summary>The late callbacks counted after a spawn request before the spawn (it happens in the third).</summary>
    public const int SpawnDelayFrames = 2;

    /// <summary>Most rows per column of the spawn grid: keeps a sliver of a map from asking for millions of cells.</summary>
    public const int MaxRatio = 1024;

    /// <summary>How long the device buzzes at an NPC's death, milliseconds.</summary>
    public const long DeathVibrationMilliseconds = 150;

    /// <summary>How far in front of a kicked body's middle the blow lands, world units (about a body's radius).</summary>
    public const float BlowDepth = 0.35f;

    /// <summary>The current level's NPC mix.</summary>
    public readonly List<SpawnContainer> LevelSpawnNpcDatabase = new();

    /// <summary>The working copy of the mix, consumed while spawning.</summary>
    public readonly List<SpawnContainer> CurrentSpawnNpcDatabase = new();

    /// <summary>The current level's spawn points, nearest to the start first.</summary>
    public readonly List<Vector3> LevelSpawnPoints = new();

    /// <summary>The working copy of the points, consumed while spawning.</summary>
    public readonly List<Vector3> SpawnPoints = new();

    /// <summary>Each grid point's distance to the player's start.</summary>
    public readonly Dictionary<Vector3, float> SpawnPointDistances = new();

    /// <summary>Every NPC spawned for the level, alive or dead, in spawn order.</summary>
    public readonly List<NpcPresenter> NpcPresenters = new();

    /// <summary>The template every NPC character is a pool clone of.</summary>
    [Authored]
    public NpcPresenter? npcPresenterTemplate;

    /// <summary>The navigation agent type whose radius validates spawn positions.</summary>
    [Authored]
    public int npcAgentId;

    /// <summary>The NPC catalogue.</summary>
    [Authored]
    public NpcDatabase? npcDatabase;

    [Authored]
    public PoolManager? poolManager;

    [Authored]
    public MapManager? mapManager;

    [Authored]
    public ObjectPlaceController? placeController;

    [Authored]
    public NpcBehaviourManager? npcBehaviourManager;

    [Authored]
    public EffectManager? effectManager;

    /// <summary>Height above the floor where a kick lands on a body, world units (0: at its feet).</summary>
    [Authored]
    public float blowHeight;

    /// <summary>Plays the kick and the body's landing; none plays nothing.</summary>
    [Authored]
    public SoundManager? soundManager;

    private readonly DistanceComparer SpawnPointComparer = new();

    private readonly Action<CharacterPresenter> _deadHandler;
    private readonly Action<NpcPresenter, Vector3> _beginKickHandler;
    private readonly Action<NpcPresenter> _endKickHandler;
    private readonly Action<LevelConfig, Vector2> _setupLevelNpcs;

    private MapManager? _subscribedMap;
    private bool needRespawn;
    private int countSpawn;

    public NpcManager()
    {
        // The handlers are made once: subscribing a method group anew at every spawn would
        // allocate a delegate per NPC and per spawn.
        _deadHandler = DeadHandler;
        _beginKickHandler = BeginKickHandler;
        _endKickHandler = EndKickHandler;
        _setupLevelNpcs = SetupLevelNpcs;
        SpawnPointComparer.SpawnPointDistances = SpawnPointDistances;
    }

    /// <summary>Raised once for every NPC death, after the dead NPC counts as dead.</summary>
    public event Action? NpcDead;

    /// <summary>
    /// Raised at the contact of every kick, with the NPC and the kick (its length the flight
    /// speed), before the NPC answers it. Whoever shows the blow (its blood, its spark) listens.
    /// </summary>
    public event Action<NpcPresenter, Vector3>? NpcKicked;

    /// <summary>How many NPCs the current level spawns in all; it holds for the whole level, retries included.</summary>
    public int AllSpawnCount { get; private set; }

    /// <summary>Whether a spawn is pending (for tests and diagnostics).</summary>
    internal bool NeedRespawn => needRespawn;

    /// <summary>True from a spawn request (a level built, continued or retried) until the NPCs are spawned.</summary>
    public bool SpawnPending => needRespawn;

    /// <summary>The number of NPCs alive.</summary>
    public int GetLiveNpcsCount()
    {
        var count = 0;
        for (var i = 0; i < NpcPresenters.Count; i++)
        {
            if (NpcPresenters[i].IsAlive)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// The live, unkicked NPC nearest to <paramref name="targetPosition"/> (straight-line distance;
    /// at equal distances the one spawned first); false with none and -1 when there is none.
    /// </summary>
    public bool TryGetNearNpc(Vector3 targetPosition, [NotNullWhen(true)] out NpcPresenter? npcPresenter, out float minDistance)
    {
        minDistance = -1f;
        npcPresenter = null;
        for (var i = 0; i < NpcPresenters.Count; i++)
        {
            var npc = NpcPresenters[i];
            if (!npc.IsAlive || npc.WasKicked)
            {
                continue;
            }

            var d = Vector3.Distance(npc.SceneObject.Position, targetPosition);
            if (minDistance < 0f || d < minDistance)
            {
                minDistance = d;
                npcPresenter = npc;
            }
        }

        return minDistance >= 0f;
    }

    /// <summary>The position of the NPC <see cref="TryGetNearNpc"/> finds; false with the zero vector when there is none.</summary>
    public bool TryGetNearNpcPosition(Vector3 targetPosition, out Vector3 nearPosition)
    {
        if (TryGetNearNpc(targetPosition, out var npc, out _))
        {
            nearPosition = npc.SceneObject.Position;
            return true;
        }

        nearPosition = Vector3.Zero;
        return false;
    }

    /// <summary>Removes every NPC and spawns the current level's mix again at newly drawn points, three late callbacks from now.</summary>
    public void RespawnNpcs()
    {
        RemoveAllNpcs();
        RequestSpawn();
    }

    /// <summary>Hands every NPC and its model back to the pool, clean: no subscription, no behaviour.</summary>
    internal void RemoveAllNpcs()
    {
        for (var i = NpcPresenters.Count - 1; i >= 0; i--)
        {
            var npc = NpcPresenters[i];
            npc.OnDead -= _deadHandler;
            npc.OnBeginKicked -= _beginKickHandler;
            npc.OnEndKicked -= _endKickHandler;
            npcBehaviourManager?.RemoveControllableObject(npc);
            npc.UninstallModel(out var model);
            if (model is not null)
            {
                poolManager?.ReturnToPool(model);
            }

            poolManager?.ReturnToPool(npc);
        }

        NpcPresenters.Clear();
    }

    /// <summary>Spawns the whole level mix at once, the kinds interleaved at random, each NPC at a different random point.</summary>
    internal void SpawnNpcs()
    {
        SpawnPoints.Clear();
        SpawnPoints.AddRange(LevelSpawnPoints);
        CurrentSpawnNpcDatabase.Clear();
        CurrentSpawnNpcDatabase.AddRange(LevelSpawnNpcDatabase);
        var random = Engine.Random;
        while (CurrentSpawnNpcDatabase.Count > 0)
        {
            var index = random.Range(0, CurrentSpawnNpcDatabase.Count);
            var entry = CurrentSpawnNpcDatabase[index];
            if (entry.Count <= 0 || SpawnPoints.Count == 0)
            {
                // No point left cannot happen with a grid of at least AllSpawnCount free cells;
                // should it, the rest of the mix is dropped rather than stacked on one spot.
                CurrentSpawnNpcDatabase.RemoveAt(index);
                continue;
            }

            var left = entry.Count - 1;
            CurrentSpawnNpcDatabase[index] = entry with { Count = left };
            var pointIndex = random.Range(0, SpawnPoints.Count);
            var position = SpawnPoints[pointIndex];
            SpawnPoints.RemoveAt(pointIndex);
            if (placeController is { } place && place.TryValidatePosition(position, npcAgentId, out var validated))
            {
                position = validated;
            }

            SpawnNpc(entry.NpcInfo, position);
            if (left == 0)
            {
                CurrentSpawnNpcDatabase.RemoveAt(index);
            }
        }
    }

    /// <summary>Works out the level's mix and spawn points and schedules the spawn; subscribed to the map's level load.</summary>
    internal void SetupLevelNpcs(LevelConfig levelConfig, Vector2 mapSize)
    {
        ArgumentNullException.ThrowIfNull(levelConfig);
        CalculateSpawnNpcDatabase(levelConfig);
        CalculatePoints(mapSize, mapManager?.StartPosition ?? Vector3.Zero);
        RemoveAllNpcs();

        // Every body of the level leaves a blood pool that stays to the level's end: made now, with
        // the one the pool keeps idle beyond them.
        effectManager?.Reserve(EffectType.BloodyPuddle, AllSpawnCount + 1);
        RequestSpawn();
    }

    /// <summary>The level's mix, in authored order; a kind the catalogue lacks is skipped and not counted.</summary>
    internal void CalculateSpawnNpcDatabase(LevelConfig levelConfig)
    {
        ArgumentNullException.ThrowIfNull(levelConfig);
        AllSpawnCount = 0;
        LevelSpawnNpcDatabase.Clear();
        var npcs = levelConfig.SpawnNpcs;
        for (var i = 0; i < npcs.Count; i++)
        {
            var entry = npcs[i];
            if (npcDatabase is { } database && database.TryGetInfo(entry.Npc, out var info))
            {
                AllSpawnCount += entry.Count;
                LevelSpawnNpcDatabase.Add(new SpawnContainer(info, entry.Count));
            }
        }
    }

    /// <summary>
    /// The spawn points: the centres of a grid of at least <see cref="AllSpawnCount"/> + 4 equal
    /// cells over the map, rows along z, nearest to <paramref name="startPoint"/> first, without
    /// the <see cref="SupportSpawnPointCount"/> nearest.
    /// </summary>
    internal void CalculatePoints(Vector2 mapSize, Vector3 startPoint)
    {
        LevelSpawnPoints.Clear();
        SpawnPointDistances.Clear();
        var ratio = Ratio(mapSize);
        var columns = (int)MathF.Ceiling(MathF.Sqrt((AllSpawnCount + SupportSpawnPointCount) / (float)ratio));
        var rows = columns * ratio;
        var width = mapSize.X / columns;
        var depth = mapSize.Y / rows;
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                var point = new Vector3((width / 2f) + (width * i), 0f, (depth / 2f) + (depth * j));
                SpawnPointDistances[point] = Vector3.Distance(point, startPoint);
                LevelSpawnPoints.Add(point);
            }
        }

        LevelSpawnPoints.Sort(SpawnPointComparer);
        LevelSpawnPoints.RemoveRange(0, Math.Min(SupportSpawnPointCount, LevelSpawnPoints.Count));
    }

    /// <summary>
    /// Rows per column of the grid: the whole part of depth over width, and at least 1, so that an
    /// arena wider than deep still gets a square grid instead of a division by zero.
    /// </summary>
    internal static int Ratio(Vector2 mapSize)
    {
        var ratio = mapSize.X > 0f ? mapSize.Y / mapSize.X : 1f;
        return ratio >= 1f && float.IsFinite(ratio) ? (int)MathF.Min(ratio, MaxRatio) : 1;
    }

    /// <summary>One NPC of <paramref name="npcInfo"/>'s kind at <paramref name="position"/>, alive and in its default behaviour.</summary>
    internal void SpawnNpc(NpcInfo npcInfo, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(npcInfo);
        var pool = poolManager ?? throw new InvalidOperationException("The NPC manager has no pool.");
        var template = npcPresenterTemplate ?? throw new InvalidOperationException("The NPC manager has no NPC template.");
        var behaviours = npcBehaviourManager ?? throw new InvalidOperationException("The NPC manager has no NPC behaviour manager.");
        var npc = pool.GetFromPool(template, position, Quaternion.Identity, null);
        npc.InstallModel(pool.GetFromPool(npcInfo.Model));
        npc.Setup(npcInfo);
        npc.Resurrect();

        // Subscribed before the behaviour starts, so the manager hears every kick and death first.
        npc.OnDead += _deadHandler;
        npc.OnBeginKicked += _beginKickHandler;
        npc.OnEndKicked += _endKickHandler;
        NpcPresenters.Add(npc);
        behaviours.AddControllableObject(npc);
    }

    protected override void Awake()
    {
        if (mapManager is { } map)
        {
            map.OnLoadLevel += _setupLevelNpcs;
            _subscribedMap = map;
            if (map.CurrentLevel is { } level)
            {
                SetupLevelNpcs(level, map.Size);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedMap is { } map)
        {
            map.OnLoadLevel -= _setupLevelNpcs;
            _subscribedMap = null;
        }
    }

    protected override void LateUpdate()
    {
        if (!needRespawn)
        {
            return;
        }

        countSpawn++;
        if (countSpawn > SpawnDelayFrames)
        {
            needRespawn = false;
            SpawnNpcs();
        }
    }

    private void RequestSpawn()
    {
        needRespawn = true;
        countSpawn = 0;
    }

    private void DeadHandler(CharacterPresenter presenter)
    {
        if (VibrationUtility.HasVibrator())
        {
            VibrationUtility.Vibrate(DeathVibrationMilliseconds);
        }

        if (presenter is NpcPresenter npc)
        {
            TraceNpc("npc_down", npc).Field("cause", npc.WasKicked ? "kick" : "struck").End();

            // A kicked NPC bleeds where the foot landed on it, not from the floor.
            BloodEffect(npc, npc.WasKicked ? Vector3.UnitY * blowHeight : Vector3.Zero);
            if (!npc.WasKicked)
            {
                // Killed where it stood (struck by a flying body): it lies here from now on.
                PuddleEffect(npc);
                soundManager?.Play(SoundType.BodyHit, npc.SceneObject.Position, 0f);
            }
        }

        NpcDead?.Invoke();
    }

    private void BeginKickHandler(NpcPresenter npcPresenter, Vector3 direction)
    {
        TraceNpc("kick", npcPresenter).Field("power", direction.Length()).End();
        BloodEffect(npcPresenter, BlowPoint(npcPresenter, direction) - npcPresenter.SceneObject.Position);
        NpcKicked?.Invoke(npcPresenter, direction);
        soundManager?.Play(SoundType.Kill, npcPresenter.SceneObject.Position, 0f);

        // A fixed text, so the line costs nothing to build: the log stamps it with its frame, which
        // is how a recorded run finds where the kick should sound.
        Engine.Log.Debug("npc: kicked");
    }

    private void EndKickHandler(NpcPresenter npcPresenter)
    {
        TraceNpc("npc_landed", npcPresenter).End();
        BloodEffect(npcPresenter);
        PuddleEffect(npcPresenter);
        soundManager?.Play(SoundType.BodyFall, npcPresenter.SceneObject.Position, 0f);
    }

    /// <summary>Begins a trace line about an NPC: its place in the spawn order and where it is (nothing when the trace is off).</summary>
    private Trace TraceNpc(string name, NpcPresenter npc)
    {
        var trace = Engine.Trace;
        if (trace.Enabled)
        {
            var position = npc.SceneObject.Position;
            trace.Begin(name).Field("npc", NpcPresenters.IndexOf(npc)).Field("x", position.X).Field("z", position.Z);
        }

        return trace;
    }

    /// <summary>
    /// Where a kick lands on <paramref name="npc"/>: at <see cref="blowHeight"/>, on the side of its
    /// body that faces the kicker (<paramref name="kick"/> points from the kicker to it).
    /// </summary>
    public Vector3 BlowPoint(NpcPresenter npc, Vector3 kick)
    {
        ArgumentNullException.ThrowIfNull(npc);
        var away = kick with { Y = 0f };
        var length = away.Length();
        var toKicker = length > 1e-5f ? -away / length : Vector3.Zero;
        return npc.SceneObject.Position + (Vector3.UnitY * blowHeight) + (toKicker * BlowDepth);
    }

    private void BloodEffect(NpcPresenter npcPresenter) => BloodEffect(npcPresenter, Vector3.Zero);

    private void BloodEffect(NpcPresenter npcPresenter, Vector3 offset)
    {
        var obj = npcPresenter.SceneObject;
        effectManager?.Create(EffectType.BloodyExplosion, obj.Position + offset, obj.Rotation);
    }

    /// <summary>A pool of blood under a body come to rest; it stays until the effects are cleared.</summary>
    private void PuddleEffect(NpcPresenter npcPresenter)
    {
        var obj = npcPresenter.SceneObject;
        effectManager?.Create(EffectType.BloodyPuddle, obj.Position, obj.Rotation);
    }

    /// <summary>What remains to be spawned of one kind.</summary>
    /// <param name="NpcInfo">The kind's record.</param>
    /// <param name="Count">How many NPCs of it remain to be spawned.</param>
    public readonly record struct SpawnContainer(NpcInfo NpcInfo, int Count);

    /// <summary>Orders grid points by their recorded distance to the start, nearest first.</summary>
    public sealed class DistanceComparer : IComparer<Vector3>
    {
        /// <summary>The recorded distances; the manager's own map.</summary>
        public Dictionary<Vector3, float> SpawnPointDistances { get; set; } = new();

        public int Compare(Vector3 x, Vector3 y) => SpawnPointDistances[x].CompareTo(SpawnPointDistances[y]);
    }
}
