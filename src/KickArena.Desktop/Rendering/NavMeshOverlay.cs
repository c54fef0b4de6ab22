using System.Numerics;
using KickArena.Desktop.Input;
using KickArena.Desktop.Layers;
using KickArena.Platform.Navigation;
using Raylib_cs;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// The navigation debug view toggled by F4: the polygons of every active navigation mesh, tinted
/// by area and outlined, and the last paths computed, with their corners. Drawn in the 3D pass
/// straight from the navigation system's data, without allocating.
/// </summary>
public sealed class NavMeshOverlay : DesktopLayer
{
    /// <summary>Height above the mesh at which the overlay is drawn, so it does not flicker into the floor.</summary>
    private const float Lift = 0.03f;

    private static readonly Raylib_cs.Color Walkable = new(40, 200, 255, 70);
    private static readonly Raylib_cs.Color Jump = new(255, 160, 40, 90);
    private static readonly Raylib_cs.Color OtherArea = new(200, 90, 255, 90);
    private static readonly Raylib_cs.Color Outline = new(20, 120, 170, 200);
    private static readonly Raylib_cs.Color PathColor = new(255, 240, 60, 255);
    private static readonly Raylib_cs.Color CornerColor = new(255, 80, 60, 255);

    /// <summary>True while the overlay is shown.</summary>
    public bool Visible { get; set; }

    protected override void Attach() => Visible = App.Options.NavOverlay;

    public override void BeforeTick(float realDelta)
    {
        if (App.HasWindow && KeyPressLatch.IsPressed(KeyboardKey.F4))
        {
            Visible = !Visible;
        }
    }

    public override void Draw3D(in RenderView view)
    {
        if (!Visible || App.Engine.FindModule<NavigationSystem>() is not { } nav)
        {
            return;
        }

        // The fills are translucent and written without depth, the outlines lie a lift above
        // them: outlines at the fills' own depth lose the depth test at every other pixel and
        // break into dashes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawPolygons(nav, fill: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawPolygons(nav, fill: false);

        for (var i = 0; i < nav.RecentPathCount; i++)
        {
            var path = nav.GetRecentPath(i);
            for (var k = 0; k < path.Length; k++)
            {
                var a = path[k] + new Vector3(0f, 3f * Lift, 0f);
                Raylib.DrawSphere(a, 0.12f, CornerColor);
                if (k > 0)
                {
                    Raylib.DrawLine3D(path[k - 1] + new Vector3(0f, 3f * Lift, 0f), a, PathColor);
                }
            }
        }
    }

    private static void DrawPolygons(NavigationSystem nav, bool fill)
    {
        Span<Vector3> corners = stackalloc Vector3[NavMeshData.MaxPolygonVertices];
        var lift = new Vector3(0f, fill ? Lift : 2f * Lift, 0f);
        for (var i = 0; i < nav.InstanceCount; i++)
        {
            var data = nav.GetInstanceData(i, out var toWorld);
            for (var p = 0; p < data.PolygonCount; p++)
            {
                var count = data.GetPolygonCorners(p, corners);
                for (var k = 0; k < count; k++)
                {
                    corners[k] = Vector3.Transform(corners[k], toWorld) + lift;
                }

                if (!fill)
                {
                    for (var k = 0; k < count; k++)
                    {
                        Raylib.DrawLine3D(corners[k], corners[(k + 1) % count], Outline);
                    }

                    continue;
                }

                var colour = data.GetArea(p) switch
                {
                    NavMeshArea.Walkable => Walkable,
                    NavMeshArea.Jump => Jump,
                    _ => OtherArea,
                };

                // The polygon is convex: a fan from its first corner fills it.
                for (var k = 2; k < count; k++)
                {
                    Raylib.DrawTriangle3D(corners[0], corners[k - 1], corners[k], colour);
                }
            }
        }
    }
}
