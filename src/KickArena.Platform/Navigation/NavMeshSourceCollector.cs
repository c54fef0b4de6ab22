/*
 * Gathers what a navigation mesh is built from by turning scene components into build sources.
 * Collect indexes the markups by their root object, then Visit recurses through the hierarchy,
 * passing down the markup in force. For each enabled component, TryMakeSource decides whether it
 * yields a source, and Add drops those outside the optional world box before appending to the
 * caller's list. The markup index is instance state that is filled and emptied within one Collect,
 * so calls on the same collector must not overlap.
 */
using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Physics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Walks the scene depth first, in child order, and turns the enabled colliders or renderers of
/// active objects into build sources. A markup applies to its root and everything under it; a
/// nearer markup replaces a farther one.
/// </summary>
internal sealed class NavMeshSourceCollector
{
    private readonly NavigationSystem _system;
    /// <summary>
    /// Filled only while Collect runs. Keys compare by reference, so a markup applies to that exact
    /// object.
    /// </summary>
    private readonly Dictionary<SceneObject, NavMeshBuildMarkup> _markups = new(ReferenceEqualityComparer.Instance);

    public NavMeshSourceCollector(NavigationSystem system) => _system = system;

    /// <summary>
    /// A null root walks every root of the engine, and a null box keeps sources wherever they lie.
    /// Sources are appended: existing entries in the results list stay, and so do those added
    /// before an exception.
    /// </summary>
    public void Collect(SceneObject? root, Bounds? worldBox, int layerMask, NavMeshCollectGeometry geometry, int defaultArea, IReadOnlyList<NavMeshBuildMarkup>? markups, List<NavMeshBuildSource> results)
    {
        // Checked before any state changes, so a bad area leaves the results untouched.
        if (defaultArea is < 0 or >= NavMeshArea.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(defaultArea), defaultArea, "Areas are 0 to 31.");
        }

        _markups.Clear();
        if (markups is not null)
        {
            for (var i = 0; i < markups.Count; i++)
            {
                var m = markups[i];
                if (m.Root is not null)
                {
                    // A later markup on the same root wins, as if applied over the earlier.
                    _markups[m.Root] = m;
                }
            }
        }

        var context = new Context(worldBox, layerMask, geometry, defaultArea, results);
        try
        {
            if (root is not null)
            {
                if (root.Engine != _system.Engine)
                {
                    throw new ArgumentException("The root belongs to another engine.", nameof(root));
                }

                // Markups above the root still apply to it.
                NavMeshBuildMarkup? inherited = null;
                // The search starts at the parent because Visit looks up the root's own markup
                // itself. It climbs upwards, so the first hit is the nearest and ends the search.
                for (var p = root.Parent; p is not null; p = p.Parent)
                {
                    if (_markups.TryGetValue(p, out var m))
                    {
                        inherited = m;
                        break;
                    }
                }

                Visit(root, inherited, ref context);
            }
            else
            {
                var roots = _system.Engine.Roots;
                for (var i = 0; i < roots.Count; i++)
                {
                    Visit(roots[i], null, ref context);
                }
            }
        }
        finally
        {
            // Also runs when the walk throws, so the collector does not keep scene objects
            // referenced between calls.
            _markups.Clear();
        }
    }

    /// <summary>
    /// The markup is passed by value, so replacing it for one subtree does not affect siblings.
    /// </summary>
    private void Visit(SceneObject obj, NavMeshBuildMarkup? markup, ref Context ctx)
    {
        // Ends the walk for the whole subtree, not just this object.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // The nearer markup replaces the inherited one whole; their fields are not merged. Under
        // an ignored parent, a child markup with IgnoreFromBuild false brings its subtree back,
        // and one without OverrideArea returns it to the default area.
        if (_markups.TryGetValue(obj, out var own))
        {
            markup = own;
        }

        // Masking with 31 keeps the shift within the 32 bits of the mask: layer 3 tests bit value
        // 8. An ignored object contributes nothing, carving obstacles included.
        if (markup is not { IgnoreFromBuild: true } && (ctx.LayerMask & (1 << (obj.Layer & 31))) != 0)
        {
            var area = markup is { OverrideArea: true } m ? m.Area : ctx.DefaultArea;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (TryMakeSource(c, ctx.Geometry, area, out var source))
                {
                    Add(ref ctx, source);
                }
            }
        }

        // Children are visited even when this object was ignored or its layer left out, since they
        // may have their own layer or markup.
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], markup, ref ctx);
        }
    }

    private static void Add(ref Context ctx, in NavMeshBuildSource source)
    {
        // Tests the source's world bounds, so an object outside the box can still contribute if
        // its shape reaches in.
        if (ctx.WorldBox is { } box && !box.Intersects(source.GetWorldBounds()))
        {
            return;
        }

        ctx.Results.Add(source);
    }

    /// <summary>
    /// Returns false for a component that gives no source under the chosen geometry. The obstacle
    /// case comes first and does not test the geometry.
    /// </summary>
    private static bool TryMakeSource(Component c, NavMeshCollectGeometry geometry, int area, out NavMeshBuildSource source)
    {
        source = default;
        var obj = c.SceneObject;
        switch (c)
        {
            case NavMeshObstacle { Carving: true } obstacle:
                // Carving cuts the footprint out whatever the geometry kind; the cut belongs to
                // no component, so filters that drop obstacles' own geometry keep it.
                source = obstacle.Shape == NavMeshObstacleShape.Box
                    ? BoxSource(obj, obstacle.Center, obstacle.Size)
                    : CapsuleSource(obj, obstacle.Center, obstacle.Radius, obstacle.Height);
                source.Area = NavMeshArea.NotWalkable;
                source.SourceObject = obstacle;
                // Returns early because the shared ending below would overwrite the not-walkable
                // area and set Component.
                return true;
            case BoxCollider box when geometry == NavMeshCollectGeometry.PhysicsColliders:
                source = BoxSource(obj, box.Center, box.Size);
                break;
            case SphereCollider sphere when geometry == NavMeshCollectGeometry.PhysicsColliders:
                {
                    var s = Vector3.Abs(obj.LossyScale);
                    // The largest axis scale keeps the sphere round, and absolute values handle
                    // mirrored objects. Radius 0.5 at scale (1, -3, 2) gives a diameter of 3.
                    var d = 2f * sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                    source.Shape = NavMeshBuildSourceShape.Sphere;
                    source.Transform = Matrix4x4.CreateTranslation(obj.TransformPoint(sphere.Center));
                    source.Size = new Vector3(d);
                    break;
                }

            case CapsuleCollider capsule when geometry == NavMeshCollectGeometry.PhysicsColliders:
                source = CapsuleSource(obj, capsule.Center, capsule.Radius, capsule.Height);
                break;
            // Renderers whose primitive is Mesh fall through to the default case and give no
            // source. Size stays unset here, as the object's matrix carries the scale.
            case MeshRenderer renderer when geometry == NavMeshCollectGeometry.RenderMeshes && renderer.Primitive != PrimitiveKind.Mesh:
                source.Shape = NavMeshBuildSourceShape.Mesh;
                source.Transform = obj.LocalToWorldMatrix;
                source.Primitive = renderer.Primitive;
                source.SourceObject = renderer;
                break;
            default:
                return false;
        }

        source.Area = area;
        source.Component = c;
        return true;
    }

    /// <summary>
    /// Size stays unscaled because the matrix already holds the object's scale and rotation. The
    /// centre offset is multiplied in first, so it applies in the object's own space.
    /// </summary>
    private static NavMeshBuildSource BoxSource(SceneObject obj, Vector3 center, Vector3 size) => new()
    {
        Shape = NavMeshBuildSourceShape.Box,
        Transform = Matrix4x4.CreateTranslation(center) * obj.LocalToWorldMatrix,
        Size = size,
    };

    /// <summary>Capsules stand upright in the world whatever their object's tilt, as the physics has them.</summary>
    private static NavMeshBuildSource CapsuleSource(SceneObject obj, Vector3 center, float radius, float height)
    {
        var s = Vector3.Abs(obj.LossyScale);
        var r = radius * MathF.Max(s.X, s.Z);
        // The height never drops below the diameter, so the capsule shrinks to a sphere at the
        // least. Radius 0.5 and height 1 at scale (2, 1, 1) give r = 1 and h = max(1, 2) = 2.
        var h = MathF.Max(height * s.Y, 2f * r);
        return new NavMeshBuildSource
        {
            Shape = NavMeshBuildSourceShape.Capsule,
            Transform = Matrix4x4.CreateTranslation(obj.TransformPoint(center)),
            Size = new Vector3(2f * r, h, 2f * r),
        };
    }

    /// <summary>
    /// The settings of one Collect call, passed by reference through the recursion to avoid copying
    /// the struct at each level.
    /// </summary>
    private struct Context
    {
        public Context(Bounds? worldBox, int layerMask, NavMeshCollectGeometry geometry, int defaultArea, List<NavMeshBuildSource> results)
        {
            WorldBox = worldBox;
            LayerMask = layerMask;
            Geometry = geometry;
            DefaultArea = defaultArea;
            Results = results;
        }

        public Bounds? WorldBox;
        public int LayerMask;
        public NavMeshCollectGeometry Geometry;
        public int DefaultArea;
        public List<NavMeshBuildSource> Results;
    }
}
