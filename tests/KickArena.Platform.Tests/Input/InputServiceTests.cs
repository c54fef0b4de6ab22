/*
 * Drives the input service through a scripted back end and checks what a game would read after a
 * host step. A test changes the back end first and then calls Step, and the change shows up in the
 * frame that this step runs. Down and up flags, touch phases and mouse deltas describe the
 * difference from the frame before, so several tests step again without a change to see them
 * settle. The last tests cover a missing back end and screen values that cannot be used.
 */
using System.Numerics;
using KickArena.Platform.Input;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Input;

public sealed class InputServiceTests
{
    /// <summary>
    /// The back end is set before Build, so the first Step already reads it. The caller owns the
    /// returned host and has to dispose it.
    /// </summary>
    private static (TestHost Host, ScriptedInputBackend Backend) Scripted()
    {
        var backend = new ScriptedInputBackend(1024, 768, 144f);
        var host = new TestHost();
        host.Engine.Input.SetBackend(backend);
        host.Build(_ => { });
        return (host, backend);
    }

    [Fact]
    public void KeyDownAndUpHoldForExactlyTheFrameOfTheChange()
    {
        var (host, backend) = Scripted();
        using var _ = host;
        var input = host.Engine.Input;

        backend.SetKey(Key.W, true);
        host.Step();
        Assert.True(input.GetKey(Key.W) && input.GetKeyDown(Key.W) && !input.GetKeyUp(Key.W));

        // Nothing changes in this step: the key stays held, but its down flag lasted one frame.
        host.Step();
        Assert.True(input.GetKey(Key.W));
        Assert.False(input.GetKeyDown(Key.W));

        backend.SetKey(Key.W, false);
        host.Step();
        Assert.False(input.GetKey(Key.W));
        Assert.True(input.GetKeyUp(Key.W));

        host.Step();
        Assert.False(input.GetKeyUp(Key.W));
        // Values outside the real keys answer false instead of throwing, at both ends of the enum
        // and below zero.
        Assert.False(input.GetKey(Key.None) || input.GetKey(Key.Count) || input.GetKey((Key)(-4)));
    }

    [Fact]
    public void TouchesGoThroughBeganMovedStationaryAndEndedOnce()
    {
        var (host, backend) = Scripted();
        using var _ = host;
        var input = host.Engine.Input;

        backend.SetTouch(7, new Vector2(10, 10));
        host.Step();
        Assert.Equal(new Touch(7, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));

        backend.SetTouch(7, new Vector2(15, 12));
        host.Step();
        Assert.Equal(new Touch(7, new Vector2(15, 12), new Vector2(5, 2), TouchPhase.Moved), input.GetTouch(0));

        host.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);

        // A lifted finger stays listed for one more frame as Ended, with its last position and no
        // delta, and the step after that drops it.
        backend.ReleaseTouch(7);
        host.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Touch(7, new Vector2(15, 12), Vector2.Zero, TouchPhase.Ended), input.GetTouch(0));

        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void MouseGamepadAndScreenComeFromTheBackEnd()
    {
        var (host, backend) = Scripted();
        using var _ = host;
        var input = host.Engine.Input;

        backend.MoveMouse(new Vector2(100, 50));
        backend.SetMouseButton(1, true);
        backend.SetGamepadAxis(GamepadAxis.LeftStickY, 0.75f);
        backend.SetGamepadButton(GamepadButton.South, true);
        host.Step();
        backend.MoveMouse(new Vector2(110, 40));
        // The second step gives the mouse a previous position: 110 - 100 and 40 - 50 make the
        // delta (10, -10). It also ages the button press, so button 1 is held but no longer newly
        // down.
        host.Step();

        Assert.Equal(new Vector2(110, 40), input.MousePosition);
        Assert.Equal(new Vector2(10, -10), input.MouseDelta);
        Assert.True(input.GetMouseButton(1));
        Assert.False(input.GetMouseButtonDown(1));
        Assert.False(input.GetMouseButton(0) || input.GetMouseButton(9));
        Assert.True(input.GamepadConnected);
        Assert.Equal(0.75f, input.GetGamepadAxis(GamepadAxis.LeftStickY));
        Assert.True(input.GetGamepadButton(GamepadButton.South));
        Assert.Equal(1024, host.Engine.Screen.Width);
        Assert.Equal(768, host.Engine.Screen.Height);
        Assert.Equal(144f, host.Engine.Screen.Dpi);
    }

    [Fact]
    public void WithoutABackEndNothingIsHeldAndTheScreenKeepsItsSize()
    {
        using var host = new TestHost().Build(_ => { });
        var input = host.Engine.Input;
        // NaN is no usable density, so DefaultDpi is reported, while the size set by hand survives
        // the two steps.
        input.SetScreen(640, 360, dpi: float.NaN);
        host.Step(2);

        Assert.IsType<NullInputBackend>(input.Backend);
        Assert.False(input.MousePresent);
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.GamepadConnected);
        Assert.Equal(0f, input.GetGamepadAxis(GamepadAxis.LeftStickX));
        Assert.Equal(640, host.Engine.Screen.Width);
        Assert.Equal(360, host.Engine.Screen.Height);
        Assert.Equal(ScreenInfo.DefaultDpi, host.Engine.Screen.Dpi);
    }

    [Fact]
    public void BadScreenValuesFromABackEndAreKeptSane()
    {
        var (host, backend) = Scripted();
        using var _ = host;
        // This step takes in the good 144 dpi, which gives the later bad value something to fall
        // back on.
        host.Step();
        backend.SetScreen(-5, 300, dpi: 0f);
        host.Step();
        // Width, height and dpi are judged separately: -5 becomes 0, 300 passes unchanged and a
        // dpi of 0 is ignored.
        Assert.Equal(0, host.Engine.Screen.Width);
        Assert.Equal(300, host.Engine.Screen.Height);
        Assert.Equal(144f, host.Engine.Screen.Dpi); // the last good value stays
    }
}
