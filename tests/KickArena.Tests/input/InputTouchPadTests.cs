/*
 * Checks how a touch pad turns finger drags into channel values, from the first motion to release
 * or disabling. Tests build an InputRig, call Begin to bring a drag to its zero point, then move
 * fingers through the scripted backend, stepping the host after a change so that the pad sees it.
 * Expected values are distances divided by the longer screen side, 1280 unless a test changes the
 * screen.
 */
using System.Numerics;

namespace KickArena.Tests.Input;

public sealed class InputTouchPadTests
{
    // The drag begins at the first motion, here: displacements are measured from it.
    private static readonly Vector2 s_start = new(900f, 300f);

    /// <summary>
    /// Needs two frames: the first puts the finger down 10 units below the start, the second moves
    /// it to s_start. That motion opens the drag with zero displacement, so nothing has been
    /// delivered yet.
    /// </summary>
    private static void Begin(InputRig rig, int finger = 1)
    {
        rig.Backend.SetTouch(finger, s_start - new Vector2(0f, 10f));
        rig.Host.Step();
        rig.Backend.SetTouch(finger, s_start);
        rig.Host.Step();
    }

    [Fact]
    public void ADragIsItsDisplacementOverTheLongerScreenSideFromTheFirstMotion()
    {
        using var rig = new InputRig();
        Begin(rig);
        Assert.True(rig.TouchPad.IsHeld);
        Assert.Empty(rig.Heard);
        rig.Backend.SetTouch(1, s_start + new Vector2(64f, -128f));
        rig.Host.Step();
        // The value is the whole displacement, not the last step: 128 / 1280 = 0.1 across and -128
        // / 1280 = -0.1 down.
        rig.Backend.SetTouch(1, s_start + new Vector2(128f, -128f));
        rig.Host.Step();

        Assert.Equal(1280f, rig.TouchPad.MaxScreenSide);
        Assert.Equal(0.1f, rig.Channels.X, 5);
        Assert.Equal(-0.1f, rig.Channels.Y, 5);

        rig.Backend.ReleaseTouch(1);
        rig.Host.Step();
        Assert.Equal(Vector2.Zero, rig.Channels);
        Assert.False(rig.TouchPad.IsHeld);
    }

    [Fact]
    public void WithInterFrameOffsetAFingerThatStopsKeepsItsLastMotionUntilTheDragEnds()
    {
        using var rig = new InputRig(r => r.TouchPad.interFrameOffset = true);
        Begin(rig);
        rig.Backend.SetTouch(1, s_start + new Vector2(64f, 0f));
        rig.Host.Step();
        rig.Backend.SetTouch(1, s_start + new Vector2(96f, 0f));
        rig.Host.Step();
        // In this mode only the motion between two frames counts: 96 - 64 = 32 units, not 96.
        Assert.Equal(32f / 1280f, rig.Channels.X, 5);

        rig.Host.Step(3);
        Assert.Equal(32f / 1280f, rig.Channels.X, 5);

        rig.Backend.ReleaseTouch(1);
        rig.Host.Step();
        Assert.Equal(0f, rig.Channels.X);
    }

    [Fact]
    public void ASecondFingerIsIgnoredThroughoutItsDrag()
    {
        using var rig = new InputRig();
        Begin(rig);
        rig.Backend.SetTouch(1, s_start + new Vector2(128f, 0f));
        rig.Host.Step();

        // Both positions of the second finger, y 500 and y 700, lie on the pad, so it is ignored
        // because a drag is running and not because it misses.
        rig.Backend.SetTouch(2, s_start + new Vector2(0f, 200f));
        rig.Host.Step();
        rig.Backend.SetTouch(2, s_start + new Vector2(0f, 400f));
        rig.Host.Step();
        Assert.Equal(new Vector2(0.1f, 0f), rig.Channels);

        rig.Backend.ReleaseTouch(2);
        rig.Host.Step();
        Assert.Equal(new Vector2(0.1f, 0f), rig.Channels);
        Assert.True(rig.TouchPad.IsHeld);
    }

    [Fact]
    public void TheScaleIsTakenOnceAndAPadMadeWithoutAScreenTakesItAtItsFirstDrag()
    {
        using var rig = new InputRig(width: 0, height: 0);
        Assert.Equal(0f, rig.TouchPad.MaxScreenSide);

        rig.Backend.SetScreen(1000, 800);
        Begin(rig);
        rig.Backend.SetTouch(1, s_start + new Vector2(100f, 0f));
        rig.Host.Step();
        Assert.Equal(1000f, rig.TouchPad.MaxScreenSide);
        Assert.Equal(0.1f, rig.Channels.X, 5);

        // Later screen changes leave the scale alone.
        rig.Backend.SetScreen(2000, 800);
        rig.Host.Step();
        // 200 / 1000 = 0.2; had the scale followed the new width of 2000, the result would be 0.1.
        rig.Backend.SetTouch(1, s_start + new Vector2(200f, 0f));
        rig.Host.Step();
        Assert.Equal(0.2f, rig.Channels.X, 5);
    }

    [Fact]
    public void DisablingAPadMidDragRaisesRest()
    {
        using var rig = new InputRig();
        Begin(rig);
        rig.Backend.SetTouch(1, s_start + new Vector2(-128f, 0f));
        rig.Host.Step();

        // No frame is stepped afterwards: disabling must itself bring the channels to rest.
        rig.TouchPad.Enabled = false;

        Assert.Equal(Vector2.Zero, rig.Channels);
        Assert.False(rig.TouchPad.IsHeld);
    }
}
