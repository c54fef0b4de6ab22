/*
 * Checks that the frame-time readout fits between the game's top bar and a 30-pixel banner at five
 * window sizes. The real game UI is built in a test host and stepped once, then the bar's measured
 * edges are compared with the place the overlay computes.
 */
using KickArena.Desktop.UI;
using KickArena.Platform.Input;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;
using KickArena.Platform.UI;
using KickArena.Scenes;

namespace KickArena.Desktop.Tests.UI;

public sealed class FrameTimeOverlayTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(480, 270)]
    [InlineData(400, 700)]
    [InlineData(2560, 1440)]
    public void TheReadoutSitsBetweenTheTopBarAndTheBanner(int width, int height)
    {
        using var host = new TestHost();
        host.Engine.Input.SetScreen(width, height);
        GameUi ui = null!;
        host.Build(engine => ui = GameUiSetup.Create(engine));
        host.Step();

        // The lowest edge of the top bar's pieces, in pixels from the window's top.
        var lowest = 0f;
        foreach (var name in (string[])["Current level", "Next level", "II button"])
        {
            var piece = Find(ui.Panels.SceneObject.Children, name) ?? throw new InvalidOperationException($"no '{name}' in the game's UI");
            // World rectangles count y upwards from the window's bottom, so the flip makes the
            // largest value the lowest edge: yMin 650 in a 720-pixel window gives 70.
            lowest = MathF.Max(lowest, height - piece.GetComponent<RectTransform>()!.worldRect.yMin);
        }

        // Two lines of text and their margins, over a 30-pixel banner.
        var (bottom, text) = FrameTimeOverlay.Place(width, height, 30f);
        // At the smallest accepted text, 12 px, the block is 28.8 + 8 = 36.8 px tall.
        var top = bottom - (2.4f * text) - 8f;
        Assert.True(bottom <= height - 30, $"the readout reaches {bottom} px, into the banner from {height - 30} px");
        Assert.True(top >= lowest, $"the readout starts at {top} px, above the top bar's lowest edge at {lowest} px");
        Assert.InRange(text, 12f, 30f);
    }

    /// <summary>
    /// Searches depth first, a parent before its children, and returns the first match; null makes
    /// the caller throw.
    /// </summary>
    private static SceneObject? Find(IReadOnlyList<SceneObject> objects, string name)
    {
        foreach (var o in objects)
        {
            if (o.Name == name)
            {
                return o;
            }

            if (Find(o.Children, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
