/*
 * Takes a running game through a window of zero size and back, checking that divisions by width or
 * height leave no NaN or infinity behind. The window state is set on the scripted devices and,
 * separately, on the camera, which has its own pixel size. The game must pause meanwhile and run
 * again after an explicit resume.
 */
using System.Numerics;
using KickArena.Input;
using KickArena.Platform.UI;
using KickArena.Scenes;
using KickArena.UI.Screens;

namespace KickArena.Tests.Scenes;

public sealed class MinimisedWindowTests
{
    /// <summary>
    /// False as soon as one component is NaN or infinite.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void AZeroSizedWindowPausesAndLeavesNoNaNInTheCameraTheUiOrTheInput()
    {
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 0 });
        rig.Host.Step(10);

        // Minimised: the window reports no size and no focus, as the desktop's back end does.
        rig.Devices.SetScreen(0, 0);
        rig.Devices.SetFocus(false);
        rig.Scene.Camera.SetPixelSize(0, 0);
        rig.Devices.MoveMouse(new Vector2(100, 100));
        // A press during the zero-sized spell gives the pointer handling a position to work on
        // while there is no screen to scale it by.
        rig.Devices.SetMouseButton(0, true);
        rig.Host.Step(30);

        Assert.Equal(ShellPage.Pause, rig.Scene.Ui.Shell.Page);
        // Zero divided by zero would be NaN; the camera is expected to report a square aspect
        // instead.
        Assert.Equal(1f, rig.Scene.Camera.Aspect);
        Assert.True(Finite(rig.Scene.Camera.SceneObject.Position));
        Assert.True(float.IsFinite(rig.Scene.Ui.Input.GetLastValue(InputType.HorizontalMove)));
        Assert.True(float.IsFinite(rig.Scene.Ui.Input.GetLastValue(InputType.VerticalMove)));
        var ray = rig.Scene.Camera.ScreenPointToRay(new Vector2(10, 10));
        Assert.True(Finite(ray.Origin) && Finite(ray.Direction));

        // Restored and resumed: the game goes on from where it was, every value still a number.
        rig.Devices.SetMouseButton(0, false);
        rig.Devices.SetScreen(1280, 720);
        rig.Devices.SetFocus(true);
        rig.Scene.Camera.SetPixelSize(1280, 720);
        rig.Scene.Ui.Shell.Resume();
        rig.Host.Step(30);
        Assert.False(rig.Host.Engine.Paused);
        Assert.True(Finite(rig.Scene.Camera.SceneObject.Position));
        foreach (var canvas in rig.Host.Engine.UI.Canvases)
        {
            // Zero is finite too, so the sign is checked separately: a canvas left at scale 0
            // would otherwise pass.
            Assert.True(float.IsFinite(canvas.scaleFactor) && canvas.scaleFactor > 0f);
        }
    }
}
