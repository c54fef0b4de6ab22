/*
 * Drives a headless UI with scripted keys, gamepad and mouse, and checks which control holds the
 * focus and which buttons report a click. Most tests build the same four-control menu with `Menu`,
 * send input through the fixture's backend and run frames with `Host.Step`, since input set on the
 * backend is seen when a frame runs. They then read `Engine.UI.Selected` and the shared `clicks`
 * list, where each listener adds its button's name. The positions given to the menu decide the
 * expected moves, so changing a coordinate can change the results.
 */
using System.Numerics;
using KickArena.Platform.Input;
using KickArena.Platform.UI;

namespace KickArena.Platform.Tests.UI;

public sealed class NavigationTests
{
    /// <summary>Three buttons in a column (Top, Middle, Bottom; Middle the main one) and a slider on the right of the middle.</summary>
    private static (UiFixture Ui, Button Top, Button Middle, Button Bottom, Slider Slider, List<string> Clicks) Menu()
    {
        var clicks = new List<string>();
        // These are filled by the build callback, which the `UiFixture` constructor runs before it
        // returns. That is why they start as null and can be returned with `!`.
        Button? top = null, middle = null, bottom = null;
        Slider? slider = null;
        var ui = new UiFixture(800, 600, f =>
        {
            // Heights count up from the canvas's bottom left, so 400 is above 300. The three
            // buttons share x = 200, which leaves sideways moves to the slider alone.
            top = f.Button("Top", new Vector2(200, 400), new Vector2(160, 50));
            middle = f.Button("Middle", new Vector2(200, 300), new Vector2(160, 50));
            bottom = f.Button("Bottom", new Vector2(200, 200), new Vector2(160, 50));
            middle.isDefault = true;
            // The fixture has no slider helper, so the element is placed first and the component
            // added to it. `f.Canvas` can be used here because the fixture creates it before
            // calling back. At y = 300 the slider is level with Middle.
            slider = UiFixture.Element(f.Engine, "Slider", f.Canvas.SceneObject, new Vector2(500, 300), new Vector2(200, 30)).SceneObject.AddComponent<Slider>();
            top.onClick.AddListener(() => clicks.Add("Top"));
            middle.onClick.AddListener(() => clicks.Add("Middle"));
            bottom.onClick.AddListener(() => clicks.Add("Bottom"));
        });
        return (ui, top!, middle!, bottom!, slider!, clicks);
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up. The second frame lets the same key
    /// count as a new press the next time, which tests that press a key twice in a row depend on.
    /// </summary>
    private static void Press(UiFixture ui, Key key)
    {
        ui.Backend.SetKey(key, true);
        ui.Host.Step();
        ui.Backend.SetKey(key, false);
        ui.Host.Step();
    }

    /// <summary>
    /// With no focus, Enter falls back to the button marked `isDefault`, presses it and leaves the
    /// focus there.
    /// </summary>
    [Fact]
    public void EnterWithNothingFocusedPressesTheMainButton()
    {
        var (ui, _, middle, _, _, clicks) = Menu();
        using (ui)
        {
            Assert.Null(ui.Engine.UI.Selected);
            Press(ui, Key.Enter);

            Assert.Equal(["Middle"], clicks);
            Assert.Same(middle, ui.Engine.UI.Selected);
        }
    }

    /// <summary>
    /// With nothing focused the move is measured from Middle, so Down gives Bottom rather than Top,
    /// the first control in the column.
    /// </summary>
    [Theory]
    [InlineData(Key.DownArrow, "Bottom")]
    [InlineData(Key.UpArrow, "Top")]
    [InlineData(Key.RightArrow, "Slider")]
    [InlineData(Key.LeftArrow, "Middle")] // nothing that way: the ring shows on the main button
    public void TheFirstArrowMovesFromTheMainButton(Key key, string expected)
    {
        var (ui, _, _, _, _, _) = Menu();
        using (ui)
        {
            Press(ui, key);
            Assert.Equal(expected, ui.Engine.UI.Selected?.SceneObject.Name);
        }
    }

    /// <summary>
    /// The path is Bottom, Bottom, Middle, Top, Slider. The last move shows that the target need
    /// not be level with the start: the slider lies 300 to the right of Top and 100 below it.
    /// </summary>
    [Fact]
    public void ArrowsMoveTheFocusToTheNearestInTheirDirection()
    {
        var (ui, top, middle, bottom, slider, clicks) = Menu();
        using (ui)
        {
            Press(ui, Key.DownArrow);
            Assert.Same(bottom, ui.Engine.UI.Selected);
            Press(ui, Key.DownArrow); // nothing further down: the focus stays
            Assert.Same(bottom, ui.Engine.UI.Selected);
            Press(ui, Key.UpArrow);
            Assert.Same(middle, ui.Engine.UI.Selected);
            Press(ui, Key.UpArrow);
            Assert.Same(top, ui.Engine.UI.Selected);
            Press(ui, Key.RightArrow);
            Assert.Same(slider, ui.Engine.UI.Selected);
            // The clicks stay empty, so Enter on a focused slider does not fall back to the main
            // button either.
            Press(ui, Key.Enter); // a slider is not pressed
            Assert.Empty(clicks);
        }
    }

    /// <summary>
    /// Five presses over four controls take the focus past the end of the order and back to the
    /// first control reached, in both directions.
    /// </summary>
    [Fact]
    public void TabAndShiftTabStepThroughTheControlsInReadingOrderRoundAndRound()
    {
        var (ui, _, _, _, _, _) = Menu();
        using (ui)
        {
            // Reading order: Top; Middle and the slider on its right; Bottom. Nothing focused
            // counts as the main button, Middle.
            var forward = new List<string>();
            for (var i = 0; i < 5; i++)
            {
                Press(ui, Key.Tab);
                forward.Add(ui.Engine.UI.Selected!.SceneObject.Name);
            }

            Assert.Equal(["Slider", "Bottom", "Top", "Middle", "Slider"], forward);

            // Clears the focus so that the backward run starts from Middle again and not from
            // Slider, where the forward run ended. Shift then stays down for all five presses.
            ui.Engine.UI.Select(null);
            var backward = new List<string>();
            ui.Backend.SetKey(Key.LeftShift, true);
            for (var i = 0; i < 5; i++)
            {
                Press(ui, Key.Tab);
                backward.Add(ui.Engine.UI.Selected!.SceneObject.Name);
            }

            Assert.Equal(["Top", "Bottom", "Slider", "Middle", "Top"], backward);
        }
    }

    /// <summary>
    /// The first Down goes from the main button to Bottom and the second finds nothing lower, so
    /// South presses Bottom. Each button is released for a frame, because the second Down must be a
    /// new press.
    /// </summary>
    [Fact]
    public void TheDpadAndTheSouthButtonDoWhatArrowsAndEnterDo()
    {
        var (ui, _, _, bottom, _, clicks) = Menu();
        using (ui)
        {
            ui.Backend.SetGamepadConnected(true);
            foreach (var button in new[] { GamepadButton.DpadDown, GamepadButton.DpadDown, GamepadButton.South })
            {
                ui.Backend.SetGamepadButton(button, true);
                ui.Host.Step();
                ui.Backend.SetGamepadButton(button, false);
                ui.Host.Step();
            }

            Assert.Same(bottom, ui.Engine.UI.Selected);
            Assert.Equal(["Bottom"], clicks);
        }
    }

    /// <summary>
    /// A negative Y means down: -0.9 takes the focus from Middle to Bottom. The frame at zero
    /// brings the stick back to the centre before the opposite flick returns the focus to Middle.
    /// </summary>
    [Fact]
    public void AFlickOfTheLeftStickStepsTheFocusOnceUntilTheStickComesBack()
    {
        var (ui, _, middle, bottom, _, _) = Menu();
        using (ui)
        {
            ui.Backend.SetGamepadConnected(true);
            ui.Engine.UI.Select(middle);
            ui.Backend.SetGamepadAxis(GamepadAxis.LeftStickY, -0.9f);
            ui.Host.Step(10); // held down: one step only
            Assert.Same(bottom, ui.Engine.UI.Selected);

            ui.Backend.SetGamepadAxis(GamepadAxis.LeftStickY, 0f);
            ui.Host.Step();
            ui.Backend.SetGamepadAxis(GamepadAxis.LeftStickY, 0.9f);
            ui.Host.Step();
            Assert.Same(middle, ui.Engine.UI.Selected);
        }
    }

    /// <summary>
    /// The value goes 0.5, 0.6, 0.7, 0.6, with one notification for each press. Left changes the
    /// value even though Middle lies that way, so the focus stays on the slider. The comparison is
    /// to four decimals because the steps are float sums.
    /// </summary>
    [Fact]
    public void LeftAndRightOnAFocusedSliderMoveItsValueInTenths()
    {
        var (ui, _, _, _, slider, _) = Menu();
        using (ui)
        {
            slider.value = 0.5f;
            var values = new List<float>();
            slider.onValueChanged.AddListener(values.Add);
            ui.Engine.UI.Select(slider);
            Press(ui, Key.RightArrow);
            Press(ui, Key.RightArrow);
            Press(ui, Key.LeftArrow);

            Assert.Equal(0.6f, slider.value, 4);
            Assert.Equal(3, values.Count);
            Assert.Same(slider, ui.Engine.UI.Selected);
        }
    }

    [Fact]
    public void APointerPressDropsTheFocusAndHiddenOrDisabledControlsLoseIt()
    {
        var (ui, top, middle, _, _, _) = Menu();
        using (ui)
        {
            ui.Engine.UI.Select(middle);
            // This point is outside all four controls, so the press lands on none of them and
            // still clears the focus.
            ui.Click(new Vector2(700, 50));
            Assert.Null(ui.Engine.UI.Selected);

            ui.Engine.UI.Select(top);
            // Disabling or hiding a control is followed by a frame before the check. Each part
            // selects a control again, since the one before has left nothing focused.
            top.interactable = false;
            ui.Host.Step();
            Assert.Null(ui.Engine.UI.Selected);

            ui.Engine.UI.Select(middle);
            middle.SceneObject.SetActive(false);
            ui.Host.Step();
            Assert.Null(ui.Engine.UI.Selected);
        }
    }

    /// <summary>
    /// The menu stays active under the overlay, yet its controls are out of reach of the keys. The
    /// final list holds Ok alone, which also proves that the first Enter did not press Middle, the
    /// main button of the canvas below.
    /// </summary>
    [Fact]
    public void OnlyTheTopMostCanvasWithControlsIsInReach()
    {
        var (ui, _, _, _, _, clicks) = Menu();
        using (ui)
        {
            var overlay = ui.Engine.CreateObject("Overlay").AddComponent<Canvas>();
            overlay.sortingOrder = 10;
            var ok = ui.Button("Ok", new Vector2(400, 300), new Vector2(100, 40), overlay.SceneObject);
            ok.onClick.AddListener(() => clicks.Add("Ok"));
            ui.Host.Step();

            Press(ui, Key.Enter); // no main button on the overlay: nothing focused, nothing pressed
            // Without a main button to start from, the arrow puts the focus on the overlay's one
            // control, and the next Enter presses it.
            Press(ui, Key.DownArrow);
            Press(ui, Key.Enter);

            Assert.Equal(["Ok"], clicks);
            Assert.Equal([ok], ui.Engine.UI.ControlsInReach);
        }
    }

    /// <summary>
    /// Middle is still marked as the main button here, but with `navigable` off Enter does not
    /// press it.
    /// </summary>
    [Fact]
    public void ControlsForPointersOnlyAreNeverFocusedAndACanvasOfThemIsOutOfReach()
    {
        var (ui, top, middle, bottom, slider, clicks) = Menu();
        using (ui)
        {
            foreach (var s in new Selectable[] { top, middle, bottom, slider })
            {
                s.navigable = false;
            }

            ui.Host.Step();
            Press(ui, Key.DownArrow);
            Press(ui, Key.Enter);

            Assert.Null(ui.Engine.UI.Selected);
            Assert.Empty(ui.Engine.UI.ControlsInReach);
            Assert.Empty(clicks);
        }
    }

    /// <summary>
    /// Goes through three states: paused with no canvas that may run, paused with the pause canvas
    /// shown, and running again.
    /// </summary>
    [Fact]
    public void WhilePausedOnlyCanvasesThatRunWhilePausedTakePointersAndKeys()
    {
        var (ui, _, _, _, _, clicks) = Menu();
        using (ui)
        {
            var pause = ui.Engine.CreateObject("Pause").AddComponent<Canvas>();
            pause.runsWhilePaused = true;
            var resume = ui.Button("Resume", new Vector2(600, 500), new Vector2(100, 40), pause.SceneObject);
            resume.onClick.AddListener(() => clicks.Add("Resume"));
            // Hidden at first, so that the first checks meet a pause in which no canvas takes
            // input and even a raycast at Middle finds nothing.
            pause.SceneObject.SetActive(false);
            ui.Host.Step();

            ui.Engine.Paused = true;
            ui.Click(new Vector2(200, 300)); // the game's button, under the pause
            Press(ui, Key.Enter); // the main button is on a canvas out of reach
            Assert.Empty(clicks);
            Assert.Null(ui.Engine.UI.Raycast(new Vector2(200, 300)));

            pause.SceneObject.SetActive(true);
            ui.Host.Step();
            ui.Click(new Vector2(600, 500));
            Assert.Equal(["Resume"], clicks);

            // The pause canvas is still active, but its button is far from (200, 300), so the
            // click reaches Middle beneath it.
            ui.Engine.Paused = false;
            ui.Click(new Vector2(200, 300));
            Assert.Equal(["Resume", "Middle"], clicks);
        }
    }

    /// <summary>
    /// The button is held by the mouse when the pause begins, and the recorder sits on the same
    /// object to list the pointer events it receives.
    /// </summary>
    [Fact]
    public void PausingLetsGoOfWhatAPointerHeld()
    {
        Button? held = null;
        using var ui = new UiFixture(800, 600, f => held = f.Button("Held", new Vector2(200, 300), new Vector2(160, 50)));
        var recorder = held!.SceneObject.AddComponent<PointerRecorder>();
        ui.Mouse(new Vector2(200, 300), held: true);
        Assert.Equal(SelectionState.Pressed, held.currentSelectionState);

        // No frame runs between this assignment and the checks, so the release has to happen while
        // `Paused` is being set.
        ui.Engine.Paused = true;

        Assert.Equal(["down", "potential", "up"], recorder.Events);
        Assert.NotEqual(SelectionState.Pressed, held.currentSelectionState);
    }
}
