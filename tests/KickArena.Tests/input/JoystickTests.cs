/*
 * Drives an on-screen stick with scripted pointer frames and checks the channel values, the thumb
 * and the held flag that follow. Each test builds its own InputRig, presses with held true, drags
 * by sending further positions and lets go with held false. Channels gives the current value of
 * both axes, while Heard keeps the raised events in order, so a test can check the final state as
 * well as how it was reached. Two tests end a hold without a release, by loss of focus and by
 * disabling the stick.
 */
using System.Numerics;
using KickArena.Input;

namespace KickArena.Tests.Input;

public sealed class JoystickTests
{
    /// <summary>
    /// One over the square root of two: each component of a unit vector at 45 degrees.
    /// </summary>
    private const float D = 0.70710677f;

    /// <summary>
    /// Offsets inside the circle are divided by its radius of 100, so 50 gives 0.5. Longer ones are
    /// cut to length 1 first: (300, -400) is 500 long and gives (0.6, -0.8).
    /// </summary>
    public static TheoryData<float, float, float, float> Presses => new()
    {
        // pointer offset from the centre -> channel values
        { 50f, 0f, 0.5f, 0f },
        { 0f, -25f, 0f, -0.25f },
        { 30f, 40f, 0.3f, 0.4f },
        // Far outside the circle: the thumb sits on its edge, in the pointer's direction.
        { 400f, 0f, 1f, 0f },
        { 300f, -400f, 0.6f, -0.8f },
        // On the edge at 45 degrees: about 0.71 each, not 1.
        { 100f * D, 100f * D, D, D },
        { 500f, 500f, D, D },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void TheThumbFollowsThePointerInsideTheCircleAndItsOffsetIsTheValue(float dx, float dy, float x, float y)
    {
        using var rig = new InputRig();

        // Pressed on the stick, then dragged to the offset.
        rig.Mouse(InputRig.StickCentre, held: true);
        rig.Mouse(InputRig.StickCentre + new Vector2(dx, dy), held: true);

        Assert.Equal(x, rig.Channels.X, 4);
        Assert.Equal(y, rig.Channels.Y, 4);
        var thumb = rig.Joystick.thumb!.LocalPosition;
        // The thumb moves in the pointer's units, so a value of 1 puts it 100 from its start, even
        // for a pointer 400 away.
        Assert.Equal(x * 100f, thumb.X, 2);
        Assert.Equal(y * 100f, thumb.Y, 2);
        // The small allowance covers float rounding on the circle's edge.
        Assert.True(rig.Channels.Length() <= 1f + 1e-5f);
    }

    [Fact]
    public void DraggingUpdatesTheValueAndLiftingReturnsTheThumbAndBothChannelsToRest()
    {
        using var rig = new InputRig();
        rig.Mouse(InputRig.StickCentre + new Vector2(20f, 0f), held: true);
        rig.Mouse(InputRig.StickCentre + new Vector2(0f, 200f), held: true);
        // The same position again must add no event; the list below holds a single vertical 1.
        rig.Mouse(InputRig.StickCentre + new Vector2(0f, 200f), held: true);
        Assert.Equal(new Vector2(0f, 1f), rig.Channels);
        Assert.True(rig.Joystick.IsHeld);

        rig.Mouse(InputRig.StickCentre + new Vector2(0f, 200f), held: false);

        Assert.Equal(Vector2.Zero, rig.Channels);
        Assert.Equal(rig.Joystick.ThumbStartPosition, rig.Joystick.thumb!.LocalPosition);
        Assert.False(rig.Joystick.IsHeld);
        // An axis is heard only when its value changes: the press raises no vertical 0, and the
        // release raises no second horizontal 0.
        Assert.Equal(
            [(InputType.HorizontalMove, 0.2f), (InputType.HorizontalMove, 0f), (InputType.VerticalMove, 1f), (InputType.VerticalMove, 0f)],
            rig.Heard);
    }

    [Fact]
    public void APressWithoutADragStillReturnsToRestOnRelease()
    {
        using var rig = new InputRig();
        // The press itself lands off-centre, so the value is -0.6 before any drag.
        rig.Mouse(InputRig.StickCentre + new Vector2(-60f, 0f), held: true);
        Assert.Equal(-0.6f, rig.Channels.X, 4);

        rig.Mouse(InputRig.StickCentre + new Vector2(-60f, 0f), held: false);

        Assert.Equal(Vector2.Zero, rig.Channels);
    }

    [Fact]
    public void AHeldStickGoesToRestWhenTheWindowLosesTheFocus()
    {
        using var rig = new InputRig();
        rig.Mouse(InputRig.StickCentre + new Vector2(0f, -80f), held: true);
        Assert.True(rig.Joystick.IsHeld);

        // The release never comes: the focus went elsewhere with the button still down.
        rig.Backend.SetFocus(false);
        rig.Host.Step();

        Assert.Equal(Vector2.Zero, rig.Channels);
        Assert.False(rig.Joystick.IsHeld);
        // Listeners that follow events alone also need to be told about rest.
        Assert.Equal((InputType.VerticalMove, 0f), rig.Heard[^1]);
    }

    [Fact]
    public void DisablingAHeldStickRaisesRest()
    {
        using var rig = new InputRig();
        rig.Mouse(InputRig.StickCentre + new Vector2(0f, -80f), held: true);

        // No frame is stepped after this, so rest has to be raised during the call itself.
        rig.Joystick.SceneObject.SetActive(false);

        Assert.Equal(Vector2.Zero, rig.Channels);
        Assert.False(rig.Joystick.IsHeld);
    }

    [Theory]
    [InlineData(false, true, 0.5f, -0.4f)]
    [InlineData(true, false, -0.5f, 0.4f)]
    public void InversionNegatesAnAxis(bool invertX, bool invertY, float x, float y)
    {
        using var rig = new InputRig(r => (r.Joystick.invertX, r.Joystick.invertY) = (invertX, invertY));
        // The offset (50, 40) would give (0.5, 0.4) without inversion; a flag flips the sign of
        // its own axis and leaves the other.
        rig.Mouse(InputRig.StickCentre + new Vector2(50f, 40f), held: true);
        Assert.Equal(x, rig.Channels.X, 4);
        Assert.Equal(y, rig.Channels.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AStickWithoutAUsableRangeStaysAtRestInsteadOfRaisingNaN(float range)
    {
        using var rig = new InputRig(r => r.Joystick.movementRange = range);
        rig.Mouse(InputRig.StickCentre + new Vector2(50f, 30f), held: true);
        // A second position makes sure that dragging, and not just pressing, copes with the bad
        // range.
        rig.Mouse(InputRig.StickCentre + new Vector2(70f, 30f), held: true);

        Assert.Equal(Vector2.Zero, rig.Channels);
        Assert.DoesNotContain(rig.Heard, h => !float.IsFinite(h.Value));
        Assert.True(float.IsFinite(rig.Joystick.thumb!.LocalPosition.X));
    }

    [Fact]
    public void DraggingTheStickAndSteeringWithKeysAllocateNothingPerFrame()
    {
        using var rig = new InputRig(log: false);
        rig.Mouse(InputRig.StickCentre, held: true);
        var frame = 0;

        // The delegate and its captured frame counter are created once, before the repetitions, so
        // they are no cost per frame.
        var bytes = Platform.Testing.AllocationProbe.SteadyBytes(() =>
        {
            frame++;
            rig.Backend.SetKey(Platform.Input.Key.D, frame % 4 == 0);
            // The offsets run from 30 to 150 across and 0 to 60 down, so the thumb is both inside
            // and on the edge. Each ninth frame releases the stick, which brings press and rest
            // into the measurement.
            rig.Mouse(InputRig.StickCentre + new Vector2(30f + (frame % 7 * 20f), frame % 5 * 15f), held: frame % 9 != 0);
        }, repetitions: 40);

        Assert.Equal(0, bytes);
    }
}
