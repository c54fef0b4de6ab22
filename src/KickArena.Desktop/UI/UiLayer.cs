using KickArena.Desktop.Layers;
using KickArena.Platform.UI;

namespace KickArena.Desktop.UI;

/// <summary>Draws the engine's UI canvases over the 3D picture (window only).</summary>
public sealed class UiLayer : DesktopLayer
{
    private UiFontSet? _fonts;
    private UiDrawer? _drawer;

    protected override void Attach()
    {
        if (!App.HasWindow)
        {
            return;
        }

        // Only reads the font file; each size's atlas is made when first asked for.
        _fonts = UiFontSet.Find(App.Engine.Log);
        App.Engine.Log.Info($"UI font: {_fonts.Source}");
        _drawer = new UiDrawer(_fonts);
    }

    /// <summary>The UI's fonts, once attached to a window (the ads overlay draws with them too).</summary>
    internal UiFontSet? Fonts => _fonts;

    public override void Draw2D(int width, int height) => _drawer?.Draw(App.Engine.UI, height);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _fonts?.Dispose();
            _fonts = null;
            // Dropped with the fonts it draws from, so a later Draw2D does nothing.
            _drawer = null;
        }
    }
}
