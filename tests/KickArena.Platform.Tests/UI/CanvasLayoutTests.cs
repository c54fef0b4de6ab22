/*
 * Exercises canvas scaling, layout and draw order through a UiFixture, whose build callback
 * creates the scene and whose Host.Step runs it. The tests fill captured locals inside the
 * callback and read them once the fixture is constructed, so those locals start as null. After a
 * change of screen size they call Step before asserting anything. Values of worldRect are screen
 * pixels with y growing upwards, while sizeDelta and anchoredPosition are canvas units, so an
 * expected rectangle is the units times the canvas scale.
 */
using System.Numerics;
using KickArena.Platform.UI;

namespace KickArena.Platform.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Compares to three decimals, since scaled positions are floats and need not come out exact.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    /// <summary>
    /// The expected scale blends width / 800 and height / 600 by match in log space: 0 takes the
    /// width ratio, 1 the height ratio. For 1280 × 720 those are 1.6 and 1.2. For 1600 × 300 they
    /// are 2 and 0.5, whose logs cancel to a scale of 1, where a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, 0.5f, 2f)]
    [InlineData(1280, 720, 0f, 1.6f)]
    [InlineData(1280, 720, 1f, 1.2f)]
    [InlineData(1600, 300, 0.5f, 1f)] // twice as wide, half as high: the log blend cancels out
    [InlineData(400, 300, 0.5f, 0.5f)]
    public void ScaleWithScreenSizeFollowsTheWindow(int width, int height, float match, float expectedScale)
    {
        RectTransform? corner = null;
        using var ui = new UiFixture(width, height, f =>
        {
            var scaler = f.Canvas.SceneObject.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new Vector2(800, 600);
            scaler.matchWidthOrHeight = match;

            // 100 × 50 units, its top-right corner 10 units in from the screen's top right.
            corner = f.Engine.CreateObject("Corner", f.Canvas.SceneObject).AddComponent<RectTransform>();
            corner.anchorMin = corner.anchorMax = Vector2.One;
            corner.pivot = Vector2.One;
            corner.sizeDelta = new Vector2(100, 50);
            corner.anchoredPosition = new Vector2(-10, -10);
        });

        Assert.Equal(expectedScale, ui.Canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(width, height), ui.Canvas.pixelSize);
        Assert.Equal(width / expectedScale, ui.Canvas.size.X, 2);
        Assert.Equal(height / expectedScale, ui.Canvas.size.Y, 2);
        var s = expectedScale;
        // The element's left edge is 10 + 100 = 110 units from the right of the screen and its
        // bottom 10 + 50 = 60 units from the top. At 1600 × 1200 and scale 2 that makes 200 × 100
        // pixels at (1380, 1080).
        AssertRect(new Rect(width - (110 * s), height - (60 * s), 100 * s, 50 * s), corner!.worldRect);
    }

    [Fact]
    public void ResizingTheWindowReLaysTheCanvasOut()
    {
        RectTransform? bar = null;
        using var ui = new UiFixture(800, 600, f =>
        {
            var scaler = f.Canvas.SceneObject.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new Vector2(800, 600);
            scaler.matchWidthOrHeight = 1f;

            // A strip along the bottom, stretched across the width, 40 units high.
            bar = f.Engine.CreateObject("Bar", f.Canvas.SceneObject).AddComponent<RectTransform>();
            bar.anchorMin = Vector2.Zero;
            bar.anchorMax = new Vector2(1, 0);
            bar.pivot = new Vector2(0.5f, 0);
            bar.sizeDelta = new Vector2(0, 40);
        });

        AssertRect(new Rect(0, 0, 800, 40), bar!.worldRect);
        // With match at 1 the height alone sets the scale, here 1200 / 600 = 2. The strip's 40
        // units become 80 pixels and the canvas stays 600 units high, while the anchors keep the
        // strip as wide as the window.
        ui.Backend.SetScreen(1920, 1200);
        ui.Host.Step();
        AssertRect(new Rect(0, 0, 1920, 80), bar.worldRect);
        Assert.Equal(600f, ui.Canvas.size.Y, 3);
    }

    [Fact]
    public void MinimisedWindowHitsNothingAndLeavesTheLayoutFinite()
    {
        RectTransform? element = null;
        using var ui = new UiFixture(build: f =>
        {
            f.Canvas.SceneObject.AddComponent<CanvasScaler>();
            element = f.Image("A", new Vector2(100, 100), new Vector2(50, 50)).rectTransform;
        });

        // A zero size is the edge case of the scale: both ratios are 0, which has no finite
        // logarithm.
        ui.Backend.SetScreen(0, 0);
        ui.Host.Step();
        Assert.Null(ui.Engine.UI.Raycast(new Vector2(100, 100)));
        Assert.Empty(ui.Canvas.graphics);
        var r = element!.worldRect;
        Assert.True(float.IsFinite(r.x) && float.IsFinite(r.width));

        // The empty state must not stick: the same element is hit again once the window has a
        // size.
        ui.Backend.SetScreen(800, 600);
        ui.Host.Step();
        Assert.NotNull(ui.Engine.UI.Raycast(new Vector2(100, 100)));
    }

    [Fact]
    public void MovingAnElementByItsWorldPositionMovesItsAnchoredPosition()
    {
        RectTransform? thumb = null;
        using var ui = new UiFixture(1600, 1200, f =>
        {
            var scaler = f.Canvas.SceneObject.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new Vector2(800, 600);
            var stick = UiFixture.Element(f.Engine, "Stick", f.Canvas.SceneObject, new Vector2(200, 150), new Vector2(200, 200));
            thumb = f.Engine.CreateObject("Thumb", stick.SceneObject).AddComponent<RectTransform>();
            thumb.sizeDelta = new Vector2(60, 60);
        });

        // The stick's centre is at (400, 300) pixels; the pointer is 100 pixels to its right.
        thumb!.SceneObject.Position = new Vector3(500, 300, 0);
        // The scale is 2, so 100 pixels are 50 units in the stick's space. This holds before any
        // Step.
        Assert.Equal(50f, thumb.SceneObject.LocalPosition.X, 3);
        Assert.Equal(new Vector2(50, 0), thumb.anchoredPosition);

        // The move must survive a layout pass, which it does because it was stored as the anchored
        // position.
        ui.Host.Step();
        Assert.Equal(new Vector2(50, 0), thumb.anchoredPosition);
        Assert.Equal(500f, thumb.worldRect.center.X, 3);

        // The other direction works at once too: the world position follows without a Step.
        thumb.anchoredPosition = Vector2.Zero;
        Assert.Equal(400f, thumb.SceneObject.Position.X, 3);
    }

    [Fact]
    public void LaterSiblingsAreDrawnOverEarlierOnesAndInactiveOnesAreNotDrawn()
    {
        using var ui = new UiFixture(build: f =>
        {
            var panel = f.Image("Panel", new Vector2(400, 300), new Vector2(800, 600));
            f.Image("Child", new Vector2(10, 10), new Vector2(10, 10), panel.SceneObject);
            f.Image("Hidden", new Vector2(10, 10), new Vector2(10, 10)).SceneObject.SetActive(false);
            f.Image("Last", new Vector2(10, 10), new Vector2(10, 10));
        });

        var names = new List<string>();
        foreach (var g in ui.Canvas.graphics)
        {
            names.Add(g.SceneObject.Name);
        }

        // A parent comes first, then its children, then its next sibling.
        Assert.Equal(["Panel", "Child", "Last"], names);
    }
}
