/*
 * Shows a one-line caption at the bottom left of the window while a level preview is alive.
 * AfterTick finds the preview and encodes its text once; Draw2D measures and paints those cached
 * bytes each frame.
 */
using System.Numerics;
using System.Text;
using KickArena.Desktop.Layers;
using KickArena.Scenes;
using Raylib_cs;

namespace KickArena.Desktop.Samples;

/// <summary>The caption of the --level preview: which level, map and size are shown, and what the mouse and F4 do.</summary>
public sealed class LevelPreviewCaption : DesktopLayer
{
    private LevelPreview? _preview;
    private byte[] _caption = [0];

    public override void AfterTick()
    {
        // A destroyed preview fails this pattern, so the search runs again for its successor.
        if (_preview is { IsDestroyed: false } || App.Options.Preview is null)
        {
            return;
        }

        _preview = LevelPreview.Find(App.Engine);
        if (_preview?.Arena.MapManager.CurrentLevel is { } level)
        {
            var text = $"Level {_preview.LevelNumber}: {_preview.MapName}, {level.TileSize.X} x {level.TileSize.Y} tiles, {level.NpcCount} NPCs. Click the floor to walk there; F4 shows the navigation mesh.";
            // Raylib reads up to the first zero byte, so the terminator is encoded with the text.
            _caption = Encoding.UTF8.GetBytes(text + "\0");
        }
    }

    public override unsafe void Draw2D(int width, int height)
    {
        if (_preview is not { IsDestroyed: false } || App.Window is null)
        {
            return;
        }

        const float size = 20f;
        var font = App.Window.TextFont;
        fixed (byte* p = _caption)
        {
            var text = (sbyte*)p;
            var extent = Raylib.MeasureTextEx(font, text, size, 1f);
            // Text 20 high in a 720 window gives y = 686; the box spans 682 to 710.
            var y = height - (int)extent.Y - 14;
            Raylib.DrawRectangle(6, y - 4, (int)extent.X + 12, (int)extent.Y + 8, new Raylib_cs.Color(0, 0, 0, 160));
            Raylib.DrawTextEx(font, text, new Vector2(12f, y), size, 1f, Raylib_cs.Color.White);
        }
    }
}
