/*
 * Checks that the on-screen stick and the keyboard feed the same movement channels of the game's
 * UI. Each test installs a scripted input back end before the UI is built, sets device state,
 * steps the host so that the state is read, and then looks at the channels' last values.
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
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    public void TheJoystickOnTheGamePanelSteersUntilAnotherPanelTakesOverAndThenRests(int width, int height)
    {
        var backend = new ScriptedInputBackend(width, height);
        using var host = new TestHost();
        host.Engine.Input.SetBackend(backend);
        GameUi ui = null!;
        host.Build(engine => ui = GameUiSetup.Create(engine));
        host.Step();

        Assert.Equal(PanelType.Game, ui.Panels.ActivateType);
        Assert.False(ui.Panels.PanelsDictionary[PanelType.Fail].SceneObject.ActiveSelf);

        // The stick sits at its place above the banner's strip (50 points at 96 dpi: 30 units).
        var scale = width / GameUiSetup.ReferenceResolution.X;
        var centre = (GameUiSetup.JoystickCentre + new Vector2(0f, 30f)) * scale;
        Assert.Equal(centre, ui.Joystick.SceneObject.GetComponent<RectTransform>()!.worldRect.center);

        // Press on the stick's centre and drag to the right, past its range.
        backend.MoveMouse(centre);
        backend.SetMouseButton(0, true);
        // This frame lets the press land on the stick before the pointer leaves it. Without it,
        // press and drag would arrive together, 300 units to the right of the centre.
        host.Step();
        backend.MoveMouse(centre + new Vector2(300f * scale, 0f));
        host.Step();
        Assert.Equal(1f, ui.Input.GetLastValue(InputType.HorizontalMove), 4);
        Assert.Equal(0f, ui.Input.GetLastValue(InputType.VerticalMove), 4);

        Assert.True(ui.Panels.TryShow(PanelType.Fail, PanelTransitionType.Consistent, false));
        host.Step(2);

        Assert.Equal(PanelType.Fail, ui.Panels.ActivateType);
        Assert.False(ui.Joystick.SceneObject.ActiveInHierarchy);
        // The mouse button is still down and the pointer still far right, so the zero comes from
        // the panel change and not from a release.
        Assert.Equal(0f, ui.Input.GetLastValue(InputType.HorizontalMove));
    }

    [Fact]
    public void KeysReachTheSameChannelsAsTheStick()
    {
        var backend = new ScriptedInputBackend();
        using var host = new TestHost();
        host.Engine.Input.SetBackend(backend);
        GameUi ui = null!;
        host.Build(engine => ui = GameUiSetup.Create(engine));

        backend.SetKey(Key.W, true);
        host.Step();

        Assert.Equal(1f, ui.Input.GetLastValue(InputType.VerticalMove));
    }
}
