/*
 * Drives buttons and sliders with a simulated mouse and checks their values, events and looks,
 * with a few direct checks of UiEvent and Image. Each scene is built in a UiFixture callback, and
 * Click or Mouse then plays the pointer at a screen position. No scaler is added here, so one
 * canvas unit is one pixel and the expected slider values can be worked out from the pointer
 * position. Several slider tests share HorizontalSlider, which hands the fixture to the caller to
 * dispose.
 */
using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.UI;

namespace KickArena.Platform.Tests.UI;

public sealed class ControlTests
{
    [Fact]
    public void ButtonClicksOnlyWhileInteractable()
    {
        Button? button = null;
        using var ui = new UiFixture(build: f => button = f.Button("Play", new Vector2(200, 200), new Vector2(120, 60)));
        var clicks = 0;
        button!.onClick.AddListener(() => clicks++);

        ui.Click(new Vector2(200, 200));
        Assert.Equal(1, clicks);

        // While the button is disabled a click must raise no event, and the graphic takes the
        // disabled tint. Enabling it again is enough for the same listener to be called.
        button.interactable = false;
        ui.Click(new Vector2(200, 200));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.tintColor);

        button.interactable = true;
        ui.Click(new Vector2(200, 200));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ButtonLooksPressedWhileHeldAndHoveredAfterwards()
    {
        Button? button = null;
        using var ui = new UiFixture(build: f => button = f.Button("Play", new Vector2(200, 200), new Vector2(120, 60)));
        var image = (Image)button!.targetGraphic!;
        image.color = new Color(0.5f, 1f, 1f);

        ui.Mouse(new Vector2(200, 200), held: true);
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        // The pressed tint is multiplied with the image's own colour rather than replacing it, so
        // red becomes 0.5 × 0.78 = 0.39. The color property itself stays as set, which lets the
        // normal state return to it below.
        Assert.Equal(new Color(0.5f * 0.78f, 0.78f, 0.78f), image.drawColor);

        // Letting go while still over the button leaves it highlighted; it takes a move off the
        // button to make it normal.
        ui.Mouse(new Vector2(200, 200), held: false);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);

        ui.Mouse(new Vector2(700, 500), held: false);
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
        Assert.Equal(image.color, image.drawColor);
    }

    [Fact]
    public void ListenerAddedDuringAClickHearsOnlyTheNextOne()
    {
        var evt = new UiEvent();
        var late = 0;
        // The listener adds another one each time it runs. The first Invoke must not call the one
        // it has just gained; the second calls that one but not the one added during the second,
        // so the count is 1.
        evt.AddListener(() => evt.AddListener(() => late++));
        evt.Invoke();
        Assert.Equal(0, late);
        evt.Invoke();
        Assert.Equal(1, late);
    }

    /// <summary>
    /// Builds a slider with a range of 0 to 10 and a value of 5, so 40 pixels are one unit of
    /// value. The caller must dispose the returned fixture.
    /// </summary>
    private static (UiFixture Ui, Slider Slider) HorizontalSlider(bool wholeNumbers = false)
    {
        Slider? slider = null;
        var ui = new UiFixture(build: f =>
        {
            // A 400 × 40 slider from x = 100 to 500; the handle area is the whole slider.
            var root = UiFixture.Element(f.Engine, "Slider", f.Canvas.SceneObject, new Vector2(300, 100), new Vector2(400, 40));
            f.Image("Background", new Vector2(200, 20), new Vector2(400, 40), root.SceneObject);
            var fillArea = f.Engine.CreateObject("Fill Area", root.SceneObject).AddComponent<RectTransform>();
            fillArea.anchorMin = Vector2.Zero;
            fillArea.anchorMax = Vector2.One;
            fillArea.sizeDelta = Vector2.Zero;
            var fill = f.Engine.CreateObject("Fill", fillArea.SceneObject).AddComponent<RectTransform>();
            fill.sizeDelta = Vector2.Zero;
            fill.SceneObject.AddComponent<Image>();
            var handleArea = f.Engine.CreateObject("Handle Area", root.SceneObject).AddComponent<RectTransform>();
            handleArea.anchorMin = Vector2.Zero;
            handleArea.anchorMax = Vector2.One;
            handleArea.sizeDelta = Vector2.Zero;
            var handle = f.Engine.CreateObject("Handle", handleArea.SceneObject).AddComponent<RectTransform>();
            handle.sizeDelta = new Vector2(20, 0);
            handle.SceneObject.AddComponent<Image>().shape = ImageShape.Circle;

            slider = root.SceneObject.AddComponent<Slider>();
            slider.fillRect = fill;
            slider.handleRect = handle;
            slider.minValue = 0;
            slider.maxValue = 10;
            slider.wholeNumbers = wholeNumbers;
            slider.value = 5;
        });
        // Runs once so that the handle and the fill have their places before a test aims at them.
        ui.Host.Step();
        return (ui, slider!);
    }

    [Fact]
    public void SliderIsDraggedByItsHandleKeepingTheGrabOffset()
    {
        var (ui, slider) = HorizontalSlider();
        using var _ = ui;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);
        // Value 5 is half the range, so the handle is centred at 100 + 0.5 × 400 = 300. At 20
        // pixels wide it reaches from 290 to 310.
        Assert.Equal(300f, slider.handleRect!.worldRect.center.X, 3);

        // Grab the handle 4 px right of its centre: the value must not jump.
        ui.Mouse(new Vector2(304, 100), held: true);
        Assert.Equal(5f, slider.value, 4);
        Assert.Empty(changes);

        // The grab offset of 4 is taken off, so the handle's centre goes to 344 - 4 = 340. That is
        // 240 of 400 pixels, hence the value 6 and a fill 240 wide.
        ui.Mouse(new Vector2(344, 100), held: true); // 40 px = one tenth of the range
        Assert.Equal(6f, slider.value, 3);
        Assert.Equal(340f, slider.handleRect.worldRect.center.X, 2);
        Assert.Equal(240f, slider.fillRect!.worldRect.width, 2);

        ui.Mouse(new Vector2(900, 100), held: true); // far past the end
        Assert.Equal(10f, slider.value);
        ui.Mouse(new Vector2(900, 100), held: false);
        Assert.Equal(10f, changes[^1]);
    }

    [Fact]
    public void PressingTheTrackJumpsAndWholeNumbersRound()
    {
        var (ui, slider) = HorizontalSlider(wholeNumbers: true);
        using var _ = ui;
        // The handle is centred at 300, so this press lands on the bare track and the value jumps
        // to the pointer instead of keeping an offset. 87 / 400 × 10 = 2.175 rounds to 2.
        ui.Mouse(new Vector2(187, 100), held: true); // 87 px in: 2.175
        Assert.Equal(2f, slider.value);
        ui.Mouse(new Vector2(187, 100), held: false);

        slider.interactable = false;
        // An enabled slider would go to 350 / 400 × 10 = 8.75, rounded to 9, so an unchanged 2
        // shows that the press was ignored.
        ui.Click(new Vector2(450, 100));
        Assert.Equal(2f, slider.value);
    }

    /// <summary>
    /// Each press is 100 pixels from the centre towards the end where the value is highest, which
    /// is 300 of 400 pixels from the low end, or 0.75. For RightToLeft that is (500 - 200) / 400.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 400f, 300f)]
    [InlineData(SliderDirection.RightToLeft, 200f, 300f)]
    [InlineData(SliderDirection.BottomToTop, 300f, 400f)]
    [InlineData(SliderDirection.TopToBottom, 300f, 200f)]
    public void SlidersGrowTheirWay(SliderDirection direction, float x, float y)
    {
        Slider? slider = null;
        using var ui = new UiFixture(build: f =>
        {
            // A 400 × 400 slider from (100, 100) to (500, 500), its fill the whole slider.
            var root = f.Image("Slider", new Vector2(300, 300), new Vector2(400, 400));
            var fill = f.Engine.CreateObject("Fill", root.SceneObject).AddComponent<RectTransform>();
            fill.sizeDelta = Vector2.Zero;
            slider = root.SceneObject.AddComponent<Slider>();
            slider.fillRect = fill;
            slider.direction = direction;
        });

        ui.Mouse(new Vector2(x, y), held: true);
        Assert.Equal(0.75f, slider!.value, 4);

        // The fill covers the three quarters on the side the value grows from.
        var r = slider.fillRect!.worldRect;
        // Mirrors the press to a point 150 pixels beyond the centre on the low side. For
        // LeftToRight that is (150, 300), inside a fill from 100 to 400; a fill grown from the
        // wrong end would span 200 to 500 and miss it.
        var covered = new Vector2(x, y) - ((new Vector2(x, y) - new Vector2(300, 300)) * 2.5f);
        Assert.True(r.Contains(covered), $"{direction}: fill {r} misses {covered}");
        Assert.Equal(300f * 400f, r.width * r.height, 1f);
    }

    /// <summary>
    /// Values outside the range go to the nearer end, and NaN, which compares false with
    /// everything, must end up at the minimum.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(12f, 10f)]
    [InlineData(float.NaN, 0f)]
    public void SliderValueStaysInItsRange(float input, float expected)
    {
        var (ui, slider) = HorizontalSlider();
        using var _ = ui;
        slider.value = input;
        Assert.Equal(expected, slider.value);
        Assert.Equal(expected / 10f, slider.normalizedValue);
    }

    /// <summary>
    /// The fill amount has the same rule with the fixed range 0 to 1. The image needs no scene
    /// object for this.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountStaysWithinZeroAndOne(float input, float expected)
    {
        var image = new Image { fillAmount = input };
        Assert.Equal(expected, image.fillAmount);
    }
}
