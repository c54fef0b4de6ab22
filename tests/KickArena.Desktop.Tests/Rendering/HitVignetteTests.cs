using KickArena.Content;
using KickArena.Desktop.Rendering;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;

namespace KickArena.Desktop.Tests.Rendering;

public class HitVignetteTests
{
    private static readonly PlayerContent s_player = PlayerContentLoader.Load();

    // Hit points lost of 3, game seconds since the last hit, the opacity at the edge.
    [Theory]
    [InlineData(0, -1f, 0f)]            // never hit: no vignette
    [InlineData(1, 10f, 0.8f / 3f)]     // one lost long ago: a third of the full depth
    [InlineData(2, 10f, 0.8f * 2f / 3f)] // deeper with each point lost
    [InlineData(1, 0f, (0.8f / 3f) + 0.35f)] // at the moment of the hit, the pulse on top
    [InlineData(1, 0.25f, (0.8f / 3f) + 0.175f)] // halfway through the pulse
    [InlineData(3, 0f, 1f)]             // all lost, at the hit: no more than fully opaque
    public void TheVignetteDeepensWithTheHitPointsLostAndPulsesAtAHit(int lost, float since, float depth)
    {
        var hit = s_player.Hit with { VignetteDepth = 0.8f, VignettePulse = 0.35f, VignettePulseTime = 0.5f };
        using var host = new TestHost(new EngineOptions { Seed = 1 });
        KickArena.Characters.Player.PlayerPresenter player = null!;
        host.Build(engine =>
        {
            var templates = PlayerTemplates.Build(engine, s_player);
            player = engine.Instantiate(templates.Presenter);
            player.InstallModel(engine.Instantiate(templates.Model));
            player.Setup(3);
        });
        host.Step();
        player.Resurrect();
        for (var i = 0; i < lost; i++)
        {
            player.Hit();
        }

        var now = lost > 0 ? player.LastHitTime + since : host.Engine.Time.GameTime;

        Assert.Equal(depth, HitVignetteLayer.Depth(player, hit, now), 4);
    }
}
