using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Navigation;

/// <summary>
/// The navigation service of one engine: agent types and their build settings, the build of
/// navigation mesh data from sources, the set of active meshes, and the queries over them
/// (nearest point, path). Queries allocate nothing once warm. Reached as <c>engine.Navigation</c>.
/// </summary>
public sealed class NavigationSystem : EngineModule
{
    /// <summary>The agent type every engine starts with.</summary>
    public const int DefaultAgentTypeId = 0;

    /// <summary>The number of recent paths kept for the debug overlay.</summary>
    public const int RecentPathCapacity = 16;

    /// <summary>
    /// The largest coordinate a query takes, in world units. Beyond it floats are too coarse
    /// for the nearest-point search (and their squares overflow): a point outside the range is
    /// refused as a NaN is.
    /// </summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>No area costs less than this per unit of length (<see cref="SetAreaCost"/> refuses less), which keeps the straight distance a lower bound of any cost.</summary>
    private const float MinAreaCost = 1f;

    private readonly List<NavMeshBuildSettings> _agentTypes = new();
    private readonly List<Instance> _instances = new();
    private readonly NavMeshBuilder _builder = new();
    private readonly NavMeshQuery _query = new();
    private readonly NavMeshSourceCollector _collector;
    private readonly float[] _areaCost = new float[NavMeshArea.Count];
    private readonly NavMeshPath[] _recent = new NavMeshPath[RecentPathCapacity];
    private readonly NavMeshPath _scratch = new();
    private readonly List<NavMeshModifier> _modifiers = new();
    private readonly List<NavMeshModifierVolume> _volumes = new();
    private readonly List<NavMeshAgent> _agents = new();
    private int _recentNext;
    private int _recentCount;
    private int _nextInstanceId = 1;
    private int _nextAgentTypeId = 1;

    public NavigationSystem()
    {
        _agentTypes.Add(DefaultSettings(DefaultAgentTypeId));
        Array.Fill(_areaCost, 1f);
        _areaCost[NavMeshArea.Jump] = 2f;
        for (var i = 0; i < _recent.Length; i++)
        {
            _recent[i] = new NavMeshPath();
        }

        _collector = new NavMeshSourceCollector(this);
    }

    /// <summary>Moves on whenever a mesh is added or removed; agents re-plan when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The number of active mesh instances.</summary>
    public int InstanceCount => _instances.Count;

    /// <summary>Every enabled navigation modifier, in the order they were enabled (the live list).</summary>
    public IReadOnlyList<NavMeshModifier> ActiveModifiers => _modifiers;

    /// <summary>Every enabled navigation modifier volume, in the order they were enabled (the live list).</summary>
    public IReadOnlyList<NavMeshModifierVolume> ActiveModifierVolumes => _volumes;

    // ----- agent types -----

    /// <summary>The settings a new agent type starts from: radius 0.5, height 2, climb 0.75, slope 45 degrees.</summary>
    public static NavMeshBuildSettings DefaultSettings(int agentTypeId) => new()
    {
        AgentTypeId = agentTypeId,
        AgentRadius = 0.5f,
        AgentHeight = 2f,
        AgentClimb = 0.75f,
        AgentSlope = 45f,
        MinRegionArea = 2f,
        TileSize = 256,
        VoxelSize = 0.25f,
    };

    /// <summary>The number of agent types.</summary>
    public int SettingsCount => _agentTypes.Count;

    /// <summary>The settings of the agent type at <paramref name="index"/> (0 to <see cref="SettingsCount"/> - 1).</summary>
    public NavMeshBuildSettings GetSettingsByIndex(int index) => _agentTypes[index];

    /// <summary>
    /// The build settings of an agent type. For an id the system does not know, the default
    /// settings come back with agent type -1, so the caller can tell and still build.
    /// </summary>
    public NavMeshBuildSettings GetSettingsByID(int agentTypeId)
    {
        var i = IndexOfAgentType(agentTypeId);
        return i >= 0 ? _agentTypes[i] : DefaultSettings(-1);
    }

    /// <summary>Adds an agent type with the default settings and a new id; returns its settings.</summary>
    public NavMeshBuildSettings CreateSettings()
    {
        while (IndexOfAgentType(_nextAgentTypeId) >= 0)
        {
            _nextAgentTypeId++;
        }

        var settings = DefaultSettings(_nextAgentTypeId++);
        _agentTypes.Add(settings);
        return settings;
    }

    /// <summary>Adds or replaces the agent type <see cref="NavMeshBuildSettings.AgentTypeId"/> of <paramref name="settings"/>.</summary>
    public void SetSettings(NavMeshBuildSettings settings)
    {
        if (settings.AgentTypeId < 0)
        {
            throw new ArgumentException($"An agent type id must not be negative, not {settings.AgentTypeId}.", nameof(settings));
        }

        ValidateAgent(settings);
        var i = IndexOfAgentType(settings.AgentTypeId);
        if (i >= 0)
        {
            _agentTypes[i] = settings;
        }
        else
        {
            _agentTypes.Add(settings);
        }
    }

    /// <summary>Removes an agent type (the default one stays); returns whether it existed.</summary>
    public bool RemoveSettings(int agentTypeId)
    {
        var i = IndexOfAgentType(agentTypeId);
        if (i < 0 || agentTypeId == DefaultAgentTypeId)
        {
            return false;
        }

        _agentTypes.RemoveAt(i);
        return true;
    }

    private int IndexOfAgentType(int id)
    {
        for (var i = 0; i < _agentTypes.Count; i++)
        {
            if (_agentTypes[i].AgentTypeId == id)
            {
                return i;
            }
        }

        return -1;
    }

    private static void ValidateAgent(NavMeshBuildSettings s)
    {
        if (!(s.AgentHeight > 0f) || !(s.AgentRadius >= 0f) || !(s.AgentClimb >= 0f) || !(s.AgentSlope >= 0f && s.AgentSlope <= 90f)
            || float.IsInfinity(s.AgentHeight) || float.IsInfinity(s.AgentRadius) || float.IsInfinity(s.AgentClimb))
        {
            throw new ArgumentException(
                $"Agent type {s.AgentTypeId}: the height must be positive, the radius and climb finite and not negative, the slope 0 to 90 degrees.",
                nameof(s));
        }
    }

    // ----- areas -----

    /// <summary>The cost per unit of length of crossing an area (1 for walkable, 2 for jump by default).</summary>
    public float GetAreaCost(int area) => _areaCost[CheckArea(area)];

    /// <summary>Sets the cost per unit length of an area; it must be at least 1 so the search stays exact.</summary>
    public void SetAreaCost(int area, float cost)
    {
        if (!(cost >= MinAreaCost) || float.IsInfinity(cost))
        {
            throw new ArgumentOutOfRangeException(nameof(cost), cost, "An area cost must be a finite number of at least 1.");
        }

        _areaCost[CheckArea(area)] = cost;
    }

    private static int CheckArea(int area) =>
        area is >= 0 and < NavMeshArea.Count ? area : throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are 0 to 31.");

    // ----- sources -----

    /// <summary>
    /// Appends to <paramref name="results"/> the build sources of <paramref name="root"/> and its
    /// descendants (the whole scene when <paramref name="root"/> is none): enabled components on
    /// active objects whose layer is in <paramref name="includedLayerMask"/>. Each source gets
    /// <paramref name="defaultArea"/> unless the markup of its nearest marked ancestor overrides
    /// it or leaves it out. Colliders give box, sphere and capsule sources; renderers give mesh
    /// sources of their primitive. Enabled carving obstacles add a not-walkable box.
    /// </summary>
    public void CollectSources(SceneObject? root, int includedLayerMask, NavMeshCollectGeometry geometry, int defaultArea, IReadOnlyList<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _collector.Collect(root, null, includedLayerMask, geometry, defaultArea, markups, results);
    }

    /// <summary>As <see cref="CollectSources(SceneObject?, int, NavMeshCollectGeometry, int, IReadOnlyList{NavMeshBuildMarkup}?, List{NavMeshBuildSource})"/>, over the whole scene, keeping the sources whose world box meets <paramref name="includedWorldBounds"/>.</summary>
    public void CollectSources(Bounds includedWorldBounds, int includedLayerMask, NavMeshCollectGeometry geometry, int defaultArea, IReadOnlyList<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _collector.Collect(null, includedWorldBounds, includedLayerMask, geometry, defaultArea, markups, results);
    }

    // ----- build and activation -----

    /// <summary>
    /// Builds mesh data for an agent from sources. <paramref name="localBounds"/> is the box to
    /// build in, in the frame given by <paramref name="position"/> and <paramref name="rotation"/>;
    /// the data's polygons are in that frame. Bad settings or bounds fail with an argument error.
    /// </summary>
    public NavMeshData BuildNavMeshData(NavMeshBuildSettings buildSettings, IReadOnlyList<NavMeshBuildSource> sources, Bounds localBounds, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ValidateAgent(buildSettings);
        return _builder.Build(buildSettings, sources, localBounds, position, Quaternion.Normalize(rotation));
    }

    /// <summary>
    /// As <see cref="BuildNavMeshData(NavMeshBuildSettings, IReadOnlyList{NavMeshBuildSource}, Bounds, Vector3, Quaternion)"/>,
    /// writing the mesh into <paramref name="reuse"/>, which must not be active (a mesh in use
    /// never changes under its queries); its arrays are kept where they are large enough, so
    /// rebuilding an arena of a size seen before allocates nothing for the mesh. Returns it.
    /// </summary>
    public NavMeshData BuildNavMeshData(NavMeshBuildSettings buildSettings, IReadOnlyList<NavMeshBuildSource> sources, Bounds localBounds, Vector3 position, Quaternion rotation, NavMeshData reuse)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(reuse);
        ValidateAgent(buildSettings);
        if (IsActive(reuse))
        {
            throw new ArgumentException("The mesh data to build into is active: remove its instance first.", nameof(reuse));
        }

        return _builder.Build(buildSettings, sources, localBounds, position, Quaternion.Normalize(rotation), reuse);
    }

    /// <summary>Makes data active where it was built; returns its handle.</summary>
    public NavMeshDataInstance AddNavMeshData(NavMeshData data) =>
        AddNavMeshData(data, data?.Position ?? Vector3.Zero, data?.Rotation ?? Quaternion.Identity);

    /// <summary>Makes data active with its frame placed at <paramref name="position"/> and <paramref name="rotation"/>; returns its handle.</summary>
    public NavMeshDataInstance AddNavMeshData(NavMeshData data, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(data);
        rotation = Quaternion.Normalize(rotation);
        var toWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(toWorld, out var toLocal);
        var instance = new Instance
        {
            Id = _nextInstanceId++,
            Data = data,
            Position = position,
            Rotation = rotation,
            ToWorld = toWorld,
            ToLocal = toLocal,
            IsIdentity = position == Vector3.Zero && rotation == Quaternion.Identity,
        };
        _instances.Add(instance);
        Version++;
        return new NavMeshDataInstance(this, instance.Id);
    }

    /// <summary>Takes an instance out of the active set; an empty or already removed handle is ignored.</summary>
    public void RemoveNavMeshData(NavMeshDataInstance handle)
    {
        if (!ReferenceEquals(handle.System, this))
        {
            return;
        }

        var i = IndexOfInstance(handle.Id);
        if (i >= 0)
        {
            _instances.RemoveAt(i);
            Version++;
        }
    }

    /// <summary>Removes every instance whose owner is <paramref name="owner"/>; returns how many.</summary>
    public int RemoveNavMeshDataOwnedBy(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var removed = _instances.RemoveAll(x => ReferenceEquals(x.Owner, owner));
        if (removed > 0)
        {
            Version++;
        }

        return removed;
    }

    /// <summary>Removes every active instance.</summary>
    public void RemoveAllNavMeshData()
    {
        if (_instances.Count > 0)
        {
            _instances.Clear();
            Version++;
        }
    }

    /// <summary>True while an active instance queries <paramref name="data"/>.</summary>
    public bool IsActive(NavMeshData data)
    {
        for (var i = 0; i < _instances.Count; i++)
        {
            if (ReferenceEquals(_instances[i].Data, data))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The data of the active instance at <paramref name="index"/> and where it stands.</summary>
    public NavMeshData GetInstanceData(int index, out Matrix4x4 toWorld)
    {
        toWorld = _instances[index].ToWorld;
        return _instances[index].Data;
    }

    internal bool IsActive(int id) => IndexOfInstance(id) >= 0;

    internal object? GetOwner(int id)
    {
        var i = IndexOfInstance(id);
        return i >= 0 ? _instances[i].Owner : null;
    }

    internal void SetOwner(int id, object? owner)
    {
        var i = IndexOfInstance(id);
        if (i >= 0)
        {
            _instances[i].Owner = owner;
        }
    }

    private int IndexOfInstance(int id)
    {
        for (var i = 0; i < _instances.Count; i++)
        {
            if (_instances[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    // ----- queries -----

    /// <summary>
    /// Finds the point of the active meshes nearest to <paramref name="sourcePosition"/> within
    /// <paramref name="maxDistance"/> on the areas of <paramref name="areaMask"/>. False, with an
    /// empty hit, when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        SamplePosition(sourcePosition, out hit, maxDistance, new NavMeshQueryFilter(NavMeshQueryFilter.AnyAgentType, areaMask));

    /// <summary>As <see cref="SamplePosition(Vector3, out NavMeshHit, float, int)"/>, on the meshes and areas the filter lets through.</summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, NavMeshQueryFilter filter)
    {
        hit = default;
        hit.Distance = float.PositiveInfinity;
        if (!(maxDistance >= 0f) || !InRange(sourcePosition))
        {
            return false;
        }

        var found = false;
        for (var i = 0; i < _instances.Count; i++)
        {
            var inst = _instances[i];
            if (!Matches(inst, filter))
            {
                continue;
            }

            var local = inst.ToLocalPoint(sourcePosition);
            var limit = found ? MathF.Min(maxDistance, hit.Distance) : maxDistance;
            var p = inst.Data.FindNearest(local, limit, filter.AreaMask, float.PositiveInfinity, out var nearest, out var distance);
            if (p >= 0 && (!found || distance < hit.Distance))
            {
                found = true;
                hit.Position = inst.ToWorldPoint(nearest);
                hit.Normal = inst.IsIdentity ? Vector3.UnitY : Vector3.TransformNormal(Vector3.UnitY, inst.ToWorld);
                hit.Distance = distance;
                hit.Mask = NavMeshArea.Mask(inst.Data.Polys[p].Area);
                hit.Hit = true;
            }
        }

        if (!found)
        {
            hit = default;
            hit.Distance = float.PositiveInfinity;
        }

        return found;
    }

    /// <summary>
    /// Computes the path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/>
    /// into <paramref name="path"/>. The start must lie on a mesh (within the agent's radius
    /// across and its height up or down); otherwise the result is false and the path has no
    /// corners. A target off the mesh or out of reach gives a partial path to the reachable point
    /// nearest it, and true.
    /// </summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        CalculatePath(sourcePosition, targetPosition, new NavMeshQueryFilter(NavMeshQueryFilter.AnyAgentType, areaMask), path);

    /// <summary>As <see cref="CalculatePath(Vector3, Vector3, int, NavMeshPath)"/>, on the meshes and areas the filter lets through.</summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshQueryFilter filter, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Reset();
        if (!InRange(sourcePosition) || !InRange(targetPosition))
        {
            return false;
        }

        // The start picks the mesh: the nearest polygon to it among the meshes that match.
        Instance? best = null;
        var bestPoly = -1;
        var bestStart = Vector3.Zero;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _instances.Count; i++)
        {
            var inst = _instances[i];
            if (!Matches(inst, filter))
            {
                continue;
            }

            var local = inst.ToLocalPoint(sourcePosition);
            var p = NearestInReach(inst.Data, local, filter.AreaMask, out var nearest, out var horizontal, out var inReach);
            if (p >= 0 && inReach && horizontal < bestDistance)
            {
                best = inst;
                bestPoly = p;
                bestStart = nearest;
                bestDistance = horizontal;
            }
        }

        if (best is null)
        {
            return false;
        }

        var data = best.Data;
        var localTarget = best.ToLocalPoint(targetPosition);
        var goal = NearestInReach(data, localTarget, filter.AreaMask, out var end, out _, out var onMesh);
        if (goal < 0)
        {
            // Far off the mesh: aim at the nearest polygon anywhere; the path is partial at best.
            goal = data.FindNearest(localTarget, float.PositiveInfinity, filter.AreaMask, float.PositiveInfinity, out end, out _);
        }

        var query = new PathQuery
        {
            StartPoly = bestPoly,
            Start = bestStart,
            GoalPoly = goal,
            End = goal >= 0 ? end : localTarget,
            Target = localTarget,
            AreaMask = filter.AreaMask,
            AreaCost = _areaCost,
            MinCost = MinAreaCost,
        };
        var reachedGoal = _query.FindPath(data, query, path, out _);
        if (!best.IsIdentity)
        {
            for (var i = 0; i < path.CornerCount; i++)
            {
                path.SetCorner(i, best.ToWorldPoint(path.Corners[i]));
            }
        }

        path.Status = reachedGoal && onMesh ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        Remember(path);
        return true;
    }

    /// <summary>The number of recent paths kept (up to <see cref="RecentPathCapacity"/>).</summary>
    public int RecentPathCount => _recentCount;

    /// <summary>A recent path, 0 being the latest; the view is valid until the next query.</summary>
    public ReadOnlySpan<Vector3> GetRecentPath(int index)
    {
        if ((uint)index >= (uint)_recentCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        var slot = (_recentNext - 1 - index + (2 * RecentPathCapacity)) % RecentPathCapacity;
        return _recent[slot].Corners;
    }

    /// <summary>Forgets the recent paths.</summary>
    public void ClearRecentPaths()
    {
        _recentCount = 0;
        _recentNext = 0;
    }

    private void Remember(NavMeshPath path)
    {
        var slot = _recent[_recentNext];
        slot.Reset();
        for (var i = 0; i < path.CornerCount; i++)
        {
            slot.Add(path.Corners[i]);
        }

        slot.Status = path.Status;
        _recentNext = (_recentNext + 1) % RecentPathCapacity;
        _recentCount = Math.Min(_recentCount + 1, RecentPathCapacity);
    }

    /// <summary>Scratch path of the system (for agents that need a throw-away query).</summary>
    internal NavMeshPath Scratch => _scratch;

    internal NavMeshQuery Query => _query;

    /// <summary>
    /// The polygon of a mesh nearest a point (mesh frame) within its agent's reach, or -1:
    /// searched within the agent's height up or down, and <paramref name="inReach"/> when it
    /// also lies within the agent's radius across, and never less than two voxels (the mesh's
    /// edge may lie a voxel or so inside the floor). <paramref name="horizontal"/> is the
    /// distance across.
    /// </summary>
    private static int NearestInReach(NavMeshData data, Vector3 local, int areaMask, out Vector3 nearest, out float horizontal, out bool inReach)
    {
        var s = data.BuildSettings;
        var reach = MathF.Max(s.AgentRadius, 2f * data.VoxelSize);
        var p = data.FindNearest(local, MathF.Max(reach, s.AgentHeight), areaMask, s.AgentHeight, out nearest, out _);
        horizontal = p >= 0 ? HorizontalDistance(nearest, local) : float.PositiveInfinity;
        inReach = horizontal <= reach;
        return p;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private static bool Matches(Instance inst, NavMeshQueryFilter filter) =>
        filter.AgentTypeId == NavMeshQueryFilter.AnyAgentType || inst.Data.AgentTypeId == filter.AgentTypeId;

    /// <summary>Whether every coordinate of <paramref name="v"/> is a number within <see cref="MaxCoordinate"/> of zero.</summary>
    public static bool InRange(Vector3 v) =>
        MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate && MathF.Abs(v.Z) <= MaxCoordinate;

    // ----- components -----

    internal void Register(NavMeshModifier modifier) => _modifiers.Add(modifier);

    internal void Unregister(NavMeshModifier modifier) => _modifiers.RemoveFromEnds(modifier);

    internal void Register(NavMeshModifierVolume volume) => _volumes.Add(volume);

    internal void Unregister(NavMeshModifierVolume volume) => _volumes.Remove(volume);

    internal void Register(NavMeshAgent agent) => _agents.Add(agent);

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    /// <summary>The enabled agents, in the order they were enabled.</summary>
    public IReadOnlyList<NavMeshAgent> ActiveAgents => _agents;

    // ----- engine hooks -----

    /// <summary>Agents walk after the frame's Update, so destinations set there take effect in the same frame.</summary>
    protected internal override void OnAfterUpdate()
    {
        var dt = Engine.Time.GameDeltaTime;
        for (var i = 0; i < _agents.Count; i++)
        {
            _agents[i].Step(dt);
        }
    }

    /// <summary>
    /// A mesh whose owning component or object has been destroyed goes with it (checked once a
    /// frame, so the owner's own OnDestroy may still remove it first).
    /// </summary>
    protected internal override void OnEndOfFrame()
    {
        for (var i = _instances.Count - 1; i >= 0; i--)
        {
            if (_instances[i].Owner is Component { IsDestroyed: true } or SceneObject { IsDestroyed: true })
            {
                _instances.RemoveAt(i);
                Version++;
            }
        }
    }

    /// <summary>Meshes belong to the scene that built them, unless their owner is kept across scenes.</summary>
    protected internal override void OnSceneUnloading()
    {
        var removed = _instances.RemoveAll(x => !KeptAcrossScenes(x.Owner));
        if (removed > 0)
        {
            Version++;
        }

        ClearRecentPaths();
    }

    private static bool KeptAcrossScenes(object? owner) => owner switch
    {
        Component c => !c.IsDestroyed && c.SceneObject.Root.KeptAcrossScenes,
        SceneObject o => !o.IsDestroyed && o.Root.KeptAcrossScenes,
        _ => false,
    };

    private sealed class Instance
    {
        public int Id;
        public NavMeshData Data = null!;
        public Vector3 Position;
        public Quaternion Rotation;
        public Matrix4x4 ToWorld;
        public Matrix4x4 ToLocal;
        public bool IsIdentity;
        public object? Owner;

        public Vector3 ToLocalPoint(Vector3 world) => IsIdentity ? world : Vector3.Transform(world, ToLocal);

        public Vector3 ToWorldPoint(Vector3 local) => IsIdentity ? local : Vector3.Transform(local, ToWorld);
    }
}
