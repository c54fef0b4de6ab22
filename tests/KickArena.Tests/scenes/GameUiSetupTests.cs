/*
 * Drives the real game UI with a scripted mouse and keyboard, then reads the steering channels and
 * the stick's opacity back. Each test hands its own backend to the engine's input before the UI is
 * built, so the scripted devices are in place from the first frame. A change made on the backend
 * reaches the UI when the host steps, which is why each press, drag or key is followed by a step
 * before anything is asserted.
 */
using System.Numerics;
using KickArena.Input;
using KickArena.Platform.Input;
using KickArena.Platform.Testing;
using KickArena.Platform.UI;
using KickArena.Scenes;
using KickArena.UI;

namespace KickArena.Tests.Scenes;

public sealed class GameUiSetupTests
{
    /// <summary>A press anywhere on the arena, given as fractions of the window, in windows of three shapes.</summary>
    [Theory]
    [InlineData(1280, 720, 0.7f, 0.55f)]
    [InlineData(640, 360, 0.15f, 0.2f)]
    [InlineData(400, 700, 0.5f, 0.85f)]
    [InlineData(1280, 720, 0.97f, 0.12f)] // near a corner: the ring runs off the screen, the value does not change
    public void APressAnywhereOnTheArenaPutsTheStickThereAndItsDragSteersUntilAnotherPanelTakesOver(int width, int height, float fx, float fy)
    {
        var backend = new ScriptedInputBackend(width, height);
        using var host = new TestHost();
        host.Engine.Input.SetBackend(backend);
        GameUi ui = null!;
        host.Build(engine => ui = GameUiSetup.Create(engine));
        host.Step();

        Assert.Equal(PanelType.Game, ui.Panels.ActivateType);
        Assert.False(ui.Panels.PanelsDictionary[PanelType.Fail].SceneObject.ActiveSelf);
        var fade = ui.Joystick.SceneObject.GetComponent<StickFade>()!;
        Assert.Equal(0f, fade.Shown);

        // The stick's centre goes where the press lands; the press alone steers nowhere.
        var press = new Vector2(fx * width, fy * height);
        // Half the sum of the logs is the geometric mean of the width and height ratios. A window
        // twice as wide and half as tall as the reference gives exp((ln 2 + ln 0.5) / 2) = 1, so
        // the stick's range in pixels stays as it is there.
        var scale = MathF.Exp((MathF.Log(width / GameUiSetup.ReferenceResolution.X) + MathF.Log(height / GameUiSetup.ReferenceResolution.Y)) * 0.5f);
        var range = GameUiSetup.JoystickRange * scale;
        backend.MoveMouse(press);
        backend.SetMouseButton(0, true);
        host.Step();
        // The centre is read from the thumb's parent in window pixels, the units of the press, and
        // compared to two decimals.
        var centre = ui.Joystick.thumb!.Parent!.GetComponent<RectTransform>()!.worldRect.center;
        Assert.Equal(press.X, centre.X, 2);
        Assert.Equal(press.Y, centre.Y, 2);
        Assert.Equal((0f, 0f), (ui.Input.GetLastValue(InputType.HorizontalMove), ui.Input.GetLastValue(InputType.VerticalMove)));

        // A small drag steers at once (no drag threshold); one past the range gives a full value.
        backend.MoveMouse(press + new Vector2(-0.05f, 0.05f) * range);
        host.Step();
        Assert.Equal(-0.05f, ui.Input.GetLastValue(InputType.HorizontalMove), 3);
        Assert.Equal(0.05f, ui.Input.GetLastValue(InputType.VerticalMove), 3);
        // Drags are measured from the press, not from the last position: three ranges to the right
        // clamps to 1, and the earlier vertical offset is gone.
        backend.MoveMouse(press + new Vector2(3f * range, 0f));
        host.Step();
        Assert.Equal(1f, ui.Input.GetLastValue(InputType.HorizontalMove), 4);
        Assert.Equal(0f, ui.Input.GetLastValue(InputType.VerticalMove), 4);
        host.StepSeconds(0.2f);
        Assert.Equal(1f, fade.Shown);

        // The mouse button is still down here, so the channel must drop to 0 because the panel
        // changed, with no release to reset it.
        Assert.True(ui.Panels.TryShow(PanelType.Fail, PanelTransitionType.Consistent, false));
        host.Step(2);

        Assert.Equal(PanelType.Fail, ui.Panels.ActivateType);
        Assert.False(ui.Joystick.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, ui.Input.GetLastValue(InputType.HorizontalMove));
    }

    [Fact]
    public void TheStickFadesWhenLetGoAndWhileKeysSteer()
    {
        var backend = new ScriptedInputBackend();
        using var host = new TestHost();
        host.Engine.Input.SetBackend(backend);
        GameUi ui = null!;
        host.Build(engine => ui = GameUiSetup.Create(engine));
        host.Step();
        var fade = ui.Joystick.SceneObject.GetComponent<StickFade>()!;
        var thumb = ui.Joystick.thumb!.GetComponent<Image>()!;
        Assert.Equal(0f, thumb.color.A);

        // The mouse stays where it pressed for the whole test, so the stick itself contributes no
        // steering and the 1 read below comes from the W key.
        backend.MoveMouse(new Vector2(900f, 300f));
        backend.SetMouseButton(0, true);
        host.StepSeconds(0.2f);
        Assert.Equal(1f, fade.Shown);
        Assert.True(thumb.color.A > 0.5f, $"the thumb is drawn at opacity {thumb.color.A}");

        // Keys take over while the mouse still holds the stick: it fades; let go, it comes back.
        backend.SetKey(Key.W, true);
        host.StepSeconds(0.5f);
        Assert.Equal((0f, 0f), (fade.Shown, thumb.color.A));
        Assert.Equal(1f, ui.Input.GetLastValue(InputType.VerticalMove));
        backend.SetKey(Key.W, false);
        host.StepSeconds(0.2f);
        Assert.Equal(1f, fade.Shown);

        // Released: it fades out over a moment, not at once.
        backend.SetMouseButton(0, false);
        // One frame after the release the opacity must lie strictly between the ends: 0 would mean
        // a sudden cut, 1 a fade that has not begun.
        host.Step();
        Assert.InRange(fade.Shown, 0.01f, 0.99f);
        host.StepSeconds(0.5f);
        Assert.Equal((0f, 0f), (fade.Shown, thumb.color.A));
    }

    [Fact]
    public void APressOnTheOverlaysButtonIsTheButtonsNotTheSticks()
    {
        var backend = new ScriptedInputBackend();
        using var host = new TestHost();
        host.Engine.Input.SetBackend(backend);
        GameUi ui = null!;
        host.Build(engine => ui = GameUiSetup.Create(engine));
        host.Step();

        // The pause button in the top right corner.
        var pause = new Vector2(1280f - 56f, 720f - 52f);
        backend.MoveMouse(pause);
        backend.SetMouseButton(0, true);
        host.Step();
        // The button stays down while the pointer moves out over the open arena. The press belongs
        // to what it began on, so the stick must not pick it up on the way.
        backend.MoveMouse(pause - new Vector2(200f, 200f));
        host.Step(3);

        Assert.False(ui.Joystick.IsHeld);
        Assert.Equal((0f, 0f), (ui.Input.GetLastValue(InputType.HorizontalMove), ui.Input.GetLastValue(InputType.VerticalMove)));
    }

    [Fact]
    public void KeysReachTheSameChannelsAsTheStick()
    {
        var backend = new ScriptedInputBackend();
        using var host = new TestHost();
        host.Engine.Input.SetBackend(backend);
        GameUi ui = null!;
        host.Build(engine => ui = GameUiSetup.Create(engine));

        // The key goes down before the first frame has run, so a single step has to carry it
        // through to the channel.
        backend.SetKey(Key.W, true);
        host.Step();

        Assert.Equal(1f, ui.Input.GetLastValue(InputType.VerticalMove));
    }
}
