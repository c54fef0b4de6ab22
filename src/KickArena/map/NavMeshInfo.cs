using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Scene;

namespace KickArena.Map;

/// <summary>
/// The navigation build settings of one arena builder and everything the platform's builder
/// needs from them: the build settings of the agent type, the build sources with the
/// navigation modifiers applied, and the box those sources fill.
/// </summary>
public sealed class NavMeshInfo
{
    /// <summary>How far the box of the sources is grown on every side, so flat sources are not clipped.</summary>
    public const float BoundsGrowth = 0.05f;

    /// <summary>The agent type whose build settings are used.</summary>
    public int agentTypeId;

    /// <summary>The area given to every collected source that no modifier overrides.</summary>
    public int defaultArea;

    /// <summary>Whether <see cref="tileSize"/> replaces the agent type's tile size.</summary>
    public bool overrideTileSize;

    /// <summary>Tile size in voxels, used when <see cref="overrideTileSize"/> is on.</summary>
    public int tileSize = 256;

    /// <summary>Whether <see cref="voxelSize"/> replaces the agent type's voxel size.</summary>
    public bool overrideVoxelSize;

    /// <summary>Voxel size in world units, used when <see cref="overrideVoxelSize"/> is on.</summary>
    public float voxelSize;

    /// <summary>Only objects on these layers are collected; only modifiers on these layers take effect.</summary>
    public int layerMask;

    /// <summary>Drop sources whose object carries a navigation agent.</summary>
    public bool ignoreAgentSources;

    /// <summary>Drop sources whose object carries a navigation obstacle.</summary>
    public bool ignoreObstacleSources;

    public int AgentTypeId => agentTypeId;

    public int DefaultArea => defaultArea;

    public bool OverrideTileSize => overrideTileSize;

    public int TileSize => tileSize;

    public bool OverrideVoxelSize => overrideVoxelSize;

    public float VoxelSize => voxelSize;

    /// <summary>The platform's build settings of <see cref="agentTypeId"/> with this record's overrides; an unknown type is warned about and built with the platform's fallback values.</summary>
    public NavMeshBuildSettings GetBuildSettings(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var settings = engine.Navigation.GetSettingsByID(agentTypeId);
        if (settings.AgentTypeId == -1)
        {
            engine.Log.Warning("No build settings for agent type ID " + agentTypeId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            settings.AgentTypeId = agentTypeId;
        }

        if (overrideTileSize)
        {
            settings.OverrideTileSize = true;
            settings.TileSize = tileSize;
        }

        if (overrideVoxelSize)
        {
            settings.OverrideVoxelSize = true;
            settings.VoxelSize = voxelSize;
        }

        return settings;
    }

    /// <summary>
    /// Builds a mesh over the colliders under <paramref name="owner"/>'s object, in the frame of
    /// the world origin, and makes it active at the object's pose with <paramref name="owner"/>
    /// as the instance's owner; the arena builders' last step. With a <paramref name="cache"/>
    /// (one per builder: this record is shared), its lists and its retired mesh data are reused,
    /// so rebuilding an arena allocates next to nothing.
    /// </summary>
    public NavMeshDataInstance BuildAndAdd(Component owner, out NavMeshData data, NavMeshBuildCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var root = owner.SceneObject;
        var navigation = owner.Engine.Navigation;
        var sources = cache?.Sources ?? new List<NavMeshBuildSource>();
        CollectSourcesFromChildren(root, NavMeshCollectGeometry.PhysicsColliders, sources, cache);
        var bounds = CalculateWorldBounds(root, sources);
        var settings = GetBuildSettings(owner.Engine);
        var spare = cache?.Data is { } retired && !navigation.IsActive(retired) ? retired : null;
        data = spare is null
            ? navigation.BuildNavMeshData(settings, sources, bounds, Vector3.Zero, Quaternion.Identity)
            : navigation.BuildNavMeshData(settings, sources, bounds, Vector3.Zero, Quaternion.Identity, spare);

        // The sources name the arena's pieces: let them go with the build.
        sources.Clear();
        if (cache is not null)
        {
            cache.Data = data;
        }

        var instance = navigation.AddNavMeshData(data, root.Position, root.Rotation);
        instance.Owner = owner;
        return instance;
    }

    /// <summary>The sources of <paramref name="root"/> and its descendants, with the modifiers under it applied and its modifier volumes appended.</summary>
    public List<NavMeshBuildSource> CollectSourcesFromChildren(SceneObject root, NavMeshCollectGeometry geometry)
    {
        var sources = new List<NavMeshBuildSource>();
        CollectSourcesFromChildren(root, geometry, sources, null);
        return sources;
    }

    private void CollectSourcesFromChildren(SceneObject root, NavMeshCollectGeometry geometry, List<NavMeshBuildSource> sources, NavMeshBuildCache? cache)
    {
        ArgumentNullException.ThrowIfNull(root);
        sources.Clear();
        var modifiers = cache?.Modifiers ?? new List<NavMeshModifier>();
        var markups = cache?.Markups ?? new List<NavMeshBuildMarkup>();
        var volumes = cache?.Volumes ?? new List<NavMeshModifierVolume>();
        FillModifiersFromChildren(root, modifiers);
        FillMarkups(modifiers, markups);
        modifiers.Clear();
        root.Engine.Navigation.CollectSources(root, layerMask, geometry, defaultArea, markups, sources);
        markups.Clear();
        SelectSources(ref sources);
        FillModifierVolumesFromChildren(root, volumes);
        AppendModifierVolumes(volumes, ref sources);
        volumes.Clear();
    }

    /// <summary>The sources inside a box (in the frame of <paramref name="localToWorld"/>), with every active modifier and volume.</summary>
    public List<NavMeshBuildSource> CollectSourcesFromVolume(Engine engine, Bounds bounds, Matrix4x4 localToWorld, NavMeshCollectGeometry geometry)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var sources = new List<NavMeshBuildSource>();
        var markups = CreateMarkups(GetAllModifiers(engine));
        engine.Navigation.CollectSources(GetWorldBounds(localToWorld, bounds), layerMask, geometry, defaultArea, markups, sources);
        SelectSources(ref sources);
        AppendModifierVolumes(GetAllModifierVolumes(engine), ref sources);
        return sources;
    }

    /// <summary>Every source of the scene, with every active modifier and volume.</summary>
    public List<NavMeshBuildSource> CollectAllSources(Engine engine, NavMeshCollectGeometry geometry)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var sources = new List<NavMeshBuildSource>();
        var markups = CreateMarkups(GetAllModifiers(engine));
        engine.Navigation.CollectSources(null, layerMask, geometry, defaultArea, markups, sources);
        SelectSources(ref sources);
        AppendModifierVolumes(GetAllModifierVolumes(engine), ref sources);
        return sources;
    }

    /// <summary>
    /// The box the sources fill, in <paramref name="transform"/>'s frame without its scale. It
    /// always holds that frame's origin and is grown by 0.1 so that flat sources are not clipped.
    /// </summary>
    public Bounds CalculateWorldBounds(SceneObject transform, List<NavMeshBuildSource> sources)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(sources);
        var frame = Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);
        Matrix4x4.Invert(frame, out var toLocal);
        var result = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var source in sources)
        {
            // Row vectors: local-to-world first, then world-to-builder.
            var mat = source.Transform * toLocal;
            switch (source.Shape)
            {
                case NavMeshBuildSourceShape.Mesh:
                    result.Encapsulate(GetWorldBounds(mat, source.GetLocalBounds()));
                    break;
                case NavMeshBuildSourceShape.Terrain:
                    // A terrain's pivot is its lower corner.
                    result.Encapsulate(GetWorldBounds(mat, new Bounds(source.Size * 0.5f, source.Size)));
                    break;
                case NavMeshBuildSourceShape.Box:
                case NavMeshBuildSourceShape.Sphere:
                case NavMeshBuildSourceShape.Capsule:
                case NavMeshBuildSourceShape.ModifierBox:
                    result.Encapsulate(GetWorldBounds(mat, new Bounds(Vector3.Zero, source.Size)));
                    break;
                default:
                    break;
            }
        }

        result.Size += new Vector3(2f * BoundsGrowth);
        return result;
    }

    /// <summary>The active, enabled modifiers on <paramref name="container"/> and its active descendants, in the order found.</summary>
    public List<NavMeshModifier> GetModifiersFromChildren(SceneObject container)
    {
        var list = new List<NavMeshModifier>();
        FillModifiersFromChildren(container, list);
        return list;
    }

    private static void FillModifiersFromChildren(SceneObject container, List<NavMeshModifier> list)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.GetComponentsInChildren(list);
        list.RemoveAll(m => !(m.Enabled && m.SceneObject.ActiveInHierarchy));
    }

    /// <summary>The platform's own list of enabled modifiers (not a copy).</summary>
    public static IReadOnlyList<NavMeshModifier> GetAllModifiers(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Navigation.ActiveModifiers;
    }

    /// <summary>The active, enabled modifier volumes on <paramref name="container"/> and its active descendants, in the order found.</summary>
    public static List<NavMeshModifierVolume> GetModifierVolumesFromChildren(SceneObject container)
    {
        var list = new List<NavMeshModifierVolume>();
        FillModifierVolumesFromChildren(container, list);
        return list;
    }

    private static void FillModifierVolumesFromChildren(SceneObject container, List<NavMeshModifierVolume> list)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.GetComponentsInChildren(list);
        list.RemoveAll(m => !(m.Enabled && m.SceneObject.ActiveInHierarchy));
    }

    /// <summary>The platform's own list of enabled modifier volumes (not a copy).</summary>
    public static IReadOnlyList<NavMeshModifierVolume> GetAllModifierVolumes(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Navigation.ActiveModifierVolumes;
    }

    /// <summary>One markup per modifier on a layer of <see cref="layerMask"/> that affects <see cref="agentTypeId"/>.</summary>
    public List<NavMeshBuildMarkup> CreateMarkups(IReadOnlyList<NavMeshModifier> modifiers)
    {
        var markups = new List<NavMeshBuildMarkup>();
        FillMarkups(modifiers, markups);
        return markups;
    }

    private void FillMarkups(IReadOnlyList<NavMeshModifier> modifiers, List<NavMeshBuildMarkup> markups)
    {
        ArgumentNullException.ThrowIfNull(modifiers);
        markups.Clear();
        for (var i = 0; i < modifiers.Count; i++)
        {
            var modifier = modifiers[i];
            if (!InLayerMask(modifier.SceneObject.Layer) || !modifier.AffectsAgentType(agentTypeId))
            {
                continue;
            }

            markups.Add(new NavMeshBuildMarkup
            {
                Root = modifier.SceneObject,
                OverrideArea = modifier.OverrideArea,
                Area = modifier.Area,
                IgnoreFromBuild = modifier.IgnoreFromBuild,
            });
        }
    }

    /// <summary>Drops the sources of agents, then those of obstacles, as the ignore flags ask; sources with no component stay.</summary>
    public void SelectSources(ref List<NavMeshBuildSource> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        if (ignoreAgentSources)
        {
            sources.RemoveAll(s => s.Component is { } c && c.SceneObject.GetComponent<NavMeshAgent>() is not null);
        }

        if (ignoreObstacleSources)
        {
            sources.RemoveAll(s => s.Component is { } c && c.SceneObject.GetComponent<NavMeshObstacle>() is not null);
        }
    }

    /// <summary>Appends a modifier-box source for every volume on a layer of <see cref="layerMask"/> that affects <see cref="agentTypeId"/>.</summary>
    public void AppendModifierVolumes(IReadOnlyList<NavMeshModifierVolume> modifiers, ref List<NavMeshBuildSource> sources)
    {
        ArgumentNullException.ThrowIfNull(modifiers);
        ArgumentNullException.ThrowIfNull(sources);
        for (var i = 0; i < modifiers.Count; i++)
        {
            var volume = modifiers[i];
            var obj = volume.SceneObject;
            if (!InLayerMask(obj.Layer) || !volume.AffectsAgentType(agentTypeId))
            {
                continue;
            }

            var center = obj.TransformPoint(volume.Center);
            var s = obj.LossyScale;
            var size = new Vector3(MathF.Abs(s.X) * volume.Size.X, MathF.Abs(s.Y) * volume.Size.Y, MathF.Abs(s.Z) * volume.Size.Z);
            sources.Add(new NavMeshBuildSource
            {
                Shape = NavMeshBuildSourceShape.ModifierBox,
                Transform = Matrix4x4.CreateFromQuaternion(obj.Rotation) * Matrix4x4.CreateTranslation(center),
                Size = size,
                Area = volume.Area,
            });
        }
    }

    /// <summary>(|x|, |y|, |z|).</summary>
    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The axis-aligned box that encloses <paramref name="bounds"/> carried by <paramref name="mat"/> (row vectors).</summary>
    public static Bounds GetWorldBounds(Matrix4x4 mat, Bounds bounds)
    {
        var ax = Abs(Vector3.TransformNormal(Vector3.UnitX, mat));
        var ay = Abs(Vector3.TransformNormal(Vector3.UnitY, mat));
        var az = Abs(Vector3.TransformNormal(Vector3.UnitZ, mat));
        var center = Vector3.Transform(bounds.Center, mat);
        var size = (ax * bounds.Size.X) + (ay * bounds.Size.Y) + (az * bounds.Size.Z);
        return new Bounds(center, size);
    }

    private bool InLayerMask(int layer) => (layerMask & (1 << (layer & 31))) != 0;
}
