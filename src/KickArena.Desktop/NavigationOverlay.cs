/*
 * Shows navigation meshes and, when the options name a level, the preview's walking path and
 * caption. BeforeTick flips Visible, which Draw3D checks before drawing meshes and path; Draw2D
 * does not check it, so the caption stays when the meshes are hidden. AfterTick finds the preview
 * that both drawing passes read and builds the caption from it. Both passes test that the preview
 * is not destroyed before using it.
 */
using System.Numerics;
using System.Text;
using KickArena.Game;
using Raylib_cs;

namespace KickArena.Desktop;

/// <summary>
/// The navigation overlay toggled by F4 (on from the start with --nav-overlay): the active
/// navigation meshes drawn over the scene, and in the --level preview the walker's path and a
/// caption saying what is shown.
/// </summary>
public sealed class NavigationOverlay : DesktopLayer
{
    private static readonly Raylib_cs.Color MeshFill = new(40, 220, 255, 70);
    private static readonly Raylib_cs.Color MeshEdge = new(20, 110, 190, 230);
    private static readonly Raylib_cs.Color PathLine = new(255, 230, 40, 255);
    private static readonly Vector3 Lift = new(0f, 0.08f, 0f);
    /// <summary>
    /// Reused for each polygon, so drawing allocates no array; the contents hold only until the
    /// next GetPolygonCorners call.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector3[] _path = new Vector3[256];
    private LevelPreview? _preview;
    /// <summary>
    /// UTF-8 ending in a zero byte, as Raylib expects of a C string; a lone terminator until a
    /// level is found.
    /// </summary>
    private byte[] _caption = [0];

    /// <summary>True while the meshes are drawn.</summary>
    public bool Visible { get; set; }

    protected override void Attach() => Visible = App.Options.NavOverlay;

    public override void BeforeTick(float realDelta)
    {
        if (App.HasWindow && Raylib.IsKeyPressed(KeyboardKey.F4))
        {
            Visible = !Visible;
        }
    }

    public override void AfterTick()
    {
        // A live preview is kept, so the search and the caption's text are not repeated each tick;
        // once it is destroyed, the search starts again.
        if (_preview is { IsDestroyed: false } || App.Options.Level is null)
        {
            return;
        }

        _preview = LevelPreview.Find(App.Engine);
        if (_preview?.Arena.MapManager.CurrentLevel is { } level)
        {
            var text = $"Level {_preview.LevelNumber}: {_preview.MapName}, {level.TileSize.X} x {level.TileSize.Y} tiles, {level.NpcCount} NPCs. Click the floor to walk there; F4 shows the navigation mesh.";
            _caption = Encoding.UTF8.GetBytes(text + "\0");
        }
    }

    public override void Draw3D(in RenderView view)
    {
        if (!Visible)
        {
            return;
        }

        var navigation = App.Engine.Navigation;
        for (var i = 0; i < navigation.InstanceCount; i++)
        {
            var data = navigation.GetInstanceData(i, out var toWorld);
            for (var p = 0; p < data.PolygonCount; p++)
            {
                data.GetPolygonCorners(p, _corners);
                for (var c = 0; c < 4; c++)
                {
                    // Just above the surface, so that the floor does not hide the overlay.
                    _corners[c] = Vector3.Transform(_corners[c], toWorld) + Lift;
                }

                Raylib.DrawTriangle3D(_corners[0], _corners[1], _corners[2], MeshFill);
                Raylib.DrawTriangle3D(_corners[0], _corners[2], _corners[3], MeshFill);
                for (var c = 0; c < 4; c++)
                {
                    Raylib.DrawLine3D(_corners[c], _corners[(c + 1) % 4], MeshEdge);
                }
            }
        }

        if (_preview is { IsDestroyed: false })
        {
            var count = _preview.Walker.GetPathCorners(_path);
            // Joins neighbouring corners, so 3 corners give 2 lines, and 0 or 1 give none.
            for (var c = 0; c + 1 < count; c++)
            {
                // Three lifts, 0.24 units, keep the path above the mesh drawn at 0.08.
                Raylib.DrawLine3D(_path[c] + (Lift * 3f), _path[c + 1] + (Lift * 3f), PathLine);
            }
        }
    }

    public override unsafe void Draw2D(int width, int height)
    {
        if (_preview is not { IsDestroyed: false } || App.Window is null)
        {
            return;
        }

        const float size = 20f;
        var font = App.Window.Font.Font;
        // Pinned so that the garbage collector cannot move the array while Raylib reads it through
        // the pointer.
        fixed (byte* p = _caption)
        {
            var text = (sbyte*)p;
            var extent = Raylib.MeasureTextEx(font, text, size, 1f);
            // Placed up from the bottom edge: with height 720 and text 20 high, y is 686 and the
            // box spans 682 to 710.
            var y = height - (int)extent.Y - 14;
            Raylib.DrawRectangle(6, y - 4, (int)extent.X + 12, (int)extent.Y + 8, new Raylib_cs.Color(0, 0, 0, 160));
            Raylib.DrawTextEx(font, text, new Vector2(12f, y), size, 1f, Raylib_cs.Color.White);
        }
    }
}
