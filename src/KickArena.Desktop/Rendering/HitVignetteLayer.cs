using KickArena.Characters.Player;
using KickArena.Desktop.Layers;
using KickArena.Desktop.UI;
using KickArena.Scenes;
using Raylib_cs;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// A red vignette at the window's edges over the game's picture (under its screens): it deepens
/// and widens with the share of hit points the player has lost, and a hit adds a pulse that
/// fades on game time, so a shot that lands is seen even with no sound.
/// </summary>
public sealed class HitVignetteLayer : DesktopLayer
{
    private GameScene? _scene;

    /// <summary>The vignette's opacity at the edge in the last frame drawn (0: none).</summary>
    public float LastDepth { get; private set; }

    /// <summary>The vignette's opacity at the edge for <paramref name="player"/> now (0: none).</summary>
    public static float Depth(PlayerPresenter player, PlayerHitInfo info, float gameTime)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(info);
        var max = Math.Max(player.MaxHp, 1);
        var lost = Math.Clamp((max - player.CurrentHp) / (float)max, 0f, 1f);
        var age = gameTime - player.LastHitTime;
        var pulse = age >= 0f && age < info.VignettePulseTime ? info.VignettePulse * (1f - (age / info.VignettePulseTime)) : 0f;
        return Math.Clamp((lost * info.VignetteDepth) + pulse, 0f, 1f);
    }

    public override void Draw2D(int width, int height)
    {
        LastDepth = 0f;
        var scene = _scene is { IsDestroyed: false } known ? known : _scene = GameScene.Find(App.Engine);
        if (scene?.Player?.CurrentPlayer is not { } player)
        {
            return;
        }

        var info = App.Content.Player.Hit;
        var depth = Depth(player, info, App.Engine.Time.GameTime);
        LastDepth = depth;
        if (depth <= 0f)
        {
            return;
        }

        // Reaches further in as it deepens: a first hit tints the rim, a last one closes in.
        var reach = (int)(Math.Min(width, height) * info.VignetteReach * (0.6f + (0.4f * depth)));
        if (reach <= 0)
        {
            return;
        }

        var rim = UiDrawer.ToRaylib(info.VignetteColor with { A = depth });
        var clear = UiDrawer.ToRaylib(info.VignetteColor with { A = 0f });
        Raylib.DrawRectangleGradientV(0, 0, width, reach, rim, clear);
        Raylib.DrawRectangleGradientV(0, height - reach, width, reach, clear, rim);
        Raylib.DrawRectangleGradientH(0, 0, reach, height, rim, clear);
        Raylib.DrawRectangleGradientH(width - reach, 0, reach, height, clear, rim);
    }
}
