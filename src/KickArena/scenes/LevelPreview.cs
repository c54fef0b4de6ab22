using System.Numerics;
using KickArena.Content;
using KickArena.Core;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Navigation;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Scenes;

/// <summary>
/// A preview of one level's arena: the arena and its navigation mesh built as the game builds
/// them, a camera that frames the whole arena, and a walker standing at the player's start that
/// a click on the floor sends along its path.
/// </summary>
public sealed class LevelPreview : Component
{
    /// <summary>Pitch of the preview camera over a square arena, degrees below the horizon.</summary>
    public const float CameraPitch = 58f;

    /// <summary>Pitch of the preview camera over an arena twice as deep as wide or deeper.</summary>
    public const float DeepCameraPitch = 72f;

    /// <summary>How far a click may land from the mesh and still count, world units.</summary>
    public const float ClickReach = 1.5f;

    private float _framedAspect = -1f;

    /// <summary>The level number asked for (before the repeating block is applied).</summary>
    public int LevelNumber { get; private set; }

    /// <summary>The arena's managers.</summary>
    public ArenaSetup Arena { get; private set; } = null!;

    /// <summary>The preview camera.</summary>
    public Platform.Rendering.Camera Camera { get; private set; } = null!;

    /// <summary>The walker sent around by clicks.</summary>
    public Mover Walker { get; private set; } = null!;

    /// <summary>The name of the map look of the level shown.</summary>
    public string MapName { get; private set; } = string.Empty;

    /// <summary>Registers the preview of level <paramref name="level"/> as scene <paramref name="sceneIndex"/>.</summary>
    public static void Register(Engine engine, ArenaContent content, int level, int sceneIndex)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        engine.Scenes.Register(sceneIndex, e => Build(e, content, level));
    }

    /// <summary>The preview in the running scene, or none.</summary>
    public static LevelPreview? Find(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var root in engine.Roots)
        {
            if (root.GetComponent<LevelPreview>() is { } preview)
            {
                return preview;
            }
        }

        return null;
    }

    private static LevelPreview Build(Engine engine, ArenaContent content, int level)
    {
        var root = engine.CreateObject("Level preview");
        root.SetActive(false);
        var preview = root.AddComponent<LevelPreview>();
        preview.LevelNumber = level;

        var cameraObject = engine.CreateObject("Camera", root);
        preview.Camera = cameraObject.AddComponent<Platform.Rendering.Camera>();
        preview.Camera.BackgroundColor = new Color(0.55f, 0.72f, 0.9f);
        preview.Camera.FarClip = 1000f;

        var sun = engine.CreateObject("Sun", root);
        sun.EulerAngles = new Vector3(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1f;

        var pool = engine.CreateObject("Pool", root).AddComponent<PoolManager>();
        preview.Arena = ArenaSetup.Create(engine, content, pool, root);
        preview.Walker = CreateWalker(engine, root, content);
        root.SetActive(true);

        var map = preview.Arena.MapManager;
        map.GenerateMap(level);
        preview.MapName = FindMapName(map);
        var start = preview.Arena.PlaceController.TryValidatePosition(map.StartPosition, content.PlayerAgentId, out var free)
            ? free
            : map.StartPosition;
        preview.Walker.Warp(start);
        preview.Frame();
        return preview;
    }

    private static string FindMapName(MapManager map)
    {
        foreach (var config in map.mapConfigs)
        {
            foreach (var level in config.Levels)
            {
                if (ReferenceEquals(level, map.CurrentLevel))
                {
                    return config.Name;
                }
            }
        }

        return string.Empty;
    }

    private static Mover CreateWalker(Engine engine, SceneObject parent, ArenaContent content)
    {
        var walker = engine.CreateObject("Walker", parent);
        walker.Layer = GameLayers.Player;
        var body = engine.CreateObject("Body", walker);
        body.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.LocalScale = new Vector3(0.8f, 0.9f, 0.8f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveKind.Capsule;
        renderer.Color = new Color(0.95f, 0.3f, 0.25f);
        renderer.CastsBlobShadow = true;
        var nose = engine.CreateObject("Nose", walker);
        nose.LocalPosition = new Vector3(0f, 1.4f, 0.4f);
        nose.LocalScale = new Vector3(0.3f);
        nose.AddComponent<MeshRenderer>().Primitive = PrimitiveKind.Sphere;

        var agent = walker.AddComponent<NavMeshAgent>();
        // The walker walks the arena's mesh, which is built for the NPCs' agent type.
        agent.AgentTypeId = content.ArenaNavMesh.agentTypeId;
        agent.Speed = 6f;
        var mover = walker.AddComponent<Mover>();
        mover.agent = agent;
        return mover;
    }

    /// <summary>
    /// Sends the walker to the floor point under <paramref name="screenPoint"/> (pixels, origin
    /// bottom left); false when the point is off the floor or too far from the mesh.
    /// </summary>
    public bool TryWalkTo(Vector2 screenPoint)
    {
        var ray = Camera.ScreenPointToRay(screenPoint);
        if (ray.Direction.Y > -1e-4f)
        {
            return false;
        }

        var t = -ray.Origin.Y / ray.Direction.Y;
        var ground = ray.Origin + (ray.Direction * t);
        if (!Engine.Navigation.SamplePosition(ground, out var hit, ClickReach, NavMeshArea.AllAreas))
        {
            return false;
        }

        Walker.target = hit.Position;
        return true;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.MousePresent && input.GetMouseButtonDown(0))
        {
            TryWalkTo(input.MousePosition);
        }
    }

    protected override void LateUpdate()
    {
        // The window may change shape: frame the arena again for the new aspect.
        if (MathF.Abs(Camera.Aspect - _framedAspect) > 1e-3f)
        {
            Frame();
        }
    }

    /// <summary>Places the camera so that the whole arena, its walls included, fills the view.</summary>
    public void Frame()
    {
        _framedAspect = Camera.Aspect;
        var size = Arena.MapManager.Size;
        var center = new Vector3(size.X * 0.5f, 0f, size.Y * 0.5f);
        var cam = Camera.SceneObject;
        // Deep arenas are seen more from above, so that their far end does not shrink away.
        var depthRatio = size.X > 0f ? size.Y / size.X : 1f;
        cam.Rotation = MathUtil.Euler(MathUtil.Lerp(CameraPitch, DeepCameraPitch, depthRatio - 1f), 0f, 0f);
        var back = -cam.Forward;
        const float margin = 1.5f;
        Span<Vector3> corners =
        [
            new(-margin, 0f, -margin), new(size.X + margin, 0f, -margin),
            new(-margin, 0f, size.Y + margin), new(size.X + margin, 0f, size.Y + margin),
            new(-margin, 3f, -margin), new(size.X + margin, 3f, -margin),
            new(-margin, 3f, size.Y + margin), new(size.X + margin, 3f, size.Y + margin),
        ];

        // The farthest distance that still leaves a corner outside and the nearest that fits all.
        var near = 1f;
        var far = 1000f;
        for (var i = 0; i < 40; i++)
        {
            var mid = (near + far) * 0.5f;
            cam.Position = center + (back * mid);
            if (AllInView(corners))
            {
                far = mid;
            }
            else
            {
                near = mid;
            }
        }

        cam.Position = center + (back * far);
    }

    private bool AllInView(ReadOnlySpan<Vector3> points)
    {
        foreach (var p in points)
        {
            var v = Camera.WorldToViewportPoint(p);
            // A wider margin at the bottom keeps the arena clear of the caption drawn there.
            if (v.Z <= Camera.NearClip || v.X < 0.02f || v.X > 0.98f || v.Y < 0.08f || v.Y > 0.98f)
            {
                return false;
            }
        }

        return true;
    }
}
