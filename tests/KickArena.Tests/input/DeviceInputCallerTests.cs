/*
 * Runs scripted keys, mouse and gamepad through the input rig and checks what reaches the two
 * movement channels. The backend only holds device state; keys and gamepad take effect when a
 * frame is stepped, while the mouse helper and direct calls on the manager or caller can be
 * checked at once. The main rule is that devices raise on a change, so an idle one leaves the
 * channels to others.
 */
using System.Numerics;
using KickArena.Input;
using KickArena.Platform.Input;

namespace KickArena.Tests.Input;

public sealed class DeviceInputCallerTests
{
    /// <summary>
    /// One over the square root of two: each component of a diagonal of length 1.
    /// </summary>
    private const float D = 0.70710677f;

    [Fact]
    public void KeysRaiseOnTheMovementChannelsOnlyWhenTheirReadingChanges()
    {
        using var rig = new InputRig();
        rig.Backend.SetKey(Key.W, true);
        rig.Backend.SetKey(Key.D, true);
        rig.Host.Step(3);
        Assert.Equal(new Vector2(D, D), rig.Channels);

        rig.Backend.SetKey(Key.W, false);
        rig.Host.Step(3);
        rig.Backend.SetKey(Key.D, false);
        rig.Host.Step(3);

        // Nine frames give only five raises. Letting go of W changes both channels, since X grows
        // from the diagonal share to 1; letting go of D changes X alone.
        Assert.Equal(
            [(InputType.HorizontalMove, D), (InputType.VerticalMove, D), (InputType.HorizontalMove, 1f), (InputType.VerticalMove, 0f), (InputType.HorizontalMove, 0f)],
            rig.Heard);
    }

    [Fact]
    public void AnIdleKeyboardNeverZeroesAJoystickHeldWithTheMouse()
    {
        using var rig = new InputRig();
        // An offset of 50 reads as 0.5 and one of 70 as 0.7, so full deflection is 100 units from
        // the centre.
        rig.Mouse(InputRig.StickCentre + new Vector2(0f, 50f), held: true);
        rig.Host.Step(5);
        Assert.Equal(new Vector2(0f, 0.5f), rig.Channels);

        // Keys pressed over the held stick steer; let go, they hand the channels back to it.
        rig.Backend.SetKey(Key.LeftArrow, true);
        rig.Host.Step();
        Assert.Equal(new Vector2(-1f, 0f), rig.Channels);
        rig.Backend.SetKey(Key.LeftArrow, false);
        rig.Host.Step();
        // Releasing the key raises no zero while the stick is held, so the last key value stands
        // until the stick moves again.
        Assert.Equal(new Vector2(-1f, 0f), rig.Channels);
        rig.Mouse(InputRig.StickCentre + new Vector2(0f, 60f), held: true);
        rig.Mouse(InputRig.StickCentre + new Vector2(0f, 70f), held: true);
        Assert.Equal(new Vector2(0f, 0.7f), rig.Channels);
    }

    [Fact]
    public void TheGamepadStickSteersWhenNoKeyDoesAndResetReleasesIt()
    {
        using var rig = new InputRig();
        rig.Backend.SetGamepadConnected(true);
        rig.Backend.SetGamepadAxis(GamepadAxis.LeftStickX, 0.5f);
        rig.Host.Step();
        Assert.Equal(new Vector2(0.5f, 0f), rig.Channels);

        rig.Manager.ResetCallers();

        // The gamepad axis is still at 0.5 and no frame has run, so the zero comes from the reset
        // itself.
        Assert.Equal(Vector2.Zero, rig.Channels);
    }

    [Fact]
    public void LosingTheDevicesReleasesWhatTheyHeldAndTheHeldStick()
    {
        using var rig = new InputRig();
        rig.Mouse(InputRig.StickCentre + new Vector2(40f, 0f), held: true);
        rig.Backend.SetKey(Key.S, true);
        rig.Host.Step();
        Assert.Equal(-1f, rig.Channels.Y);

        // What the window does when it loses the focus: nothing reads as held any more.
        rig.Backend.SetKey(Key.S, false);
        rig.Backend.SetMouseButton(0, false);
        rig.Host.Step();

        Assert.Equal(Vector2.Zero, rig.Channels);
        Assert.False(rig.Manager.IsAnyCallerHeld());
    }

    [Fact]
    public void ADisabledKeyboardRaisesRestAndReadsNothingMore()
    {
        using var rig = new InputRig();
        rig.Backend.SetKey(Key.D, true);
        rig.Host.Step();

        rig.Keys.Enabled = false;
        // Checked before any step: disabling raises the rest value itself. D stays down, so the
        // frames that follow would bring back 1 if the keyboard were still read.
        Assert.Equal(Vector2.Zero, rig.Channels);
        rig.Host.Step(2);
        Assert.Equal(Vector2.Zero, rig.Channels);
    }
}
