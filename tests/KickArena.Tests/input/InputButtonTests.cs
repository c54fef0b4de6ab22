/*
 * Presses an on-screen button with the scripted mouse and checks what it raises on the vertical
 * channel and when it reads as held.
 */
using System.Numerics;

namespace KickArena.Tests.Input;

public sealed class InputButtonTests
{
    private static readonly Vector2 s_button = new(500f, 100f);

    [Theory]
    [InlineData(true, new[] { 1f, 0f }, 0f)]
    [InlineData(false, new[] { 1f }, 1f)]
    public void APressRaisesOneAndAReleaseRaisesZeroOnlyWhenAsked(bool raiseOnUp, float[] heard, float after)
    {
        using var rig = new InputRig(r =>
        {
            r.Button.raiseOnUp = raiseOnUp;
            // A press must still be heard as 1, whatever the sensitivity.
            r.Button.sensitivity = 4f;
        });

        rig.Mouse(s_button, held: true);
        Assert.True(rig.Button.IsHeld);
        rig.Mouse(s_button, held: false);

        Assert.Equal(heard, rig.Heard.Select(h => h.Value));
        // Without raiseOnUp nothing resets the channel, so it stays at 1 after the release.
        Assert.Equal(after, rig.Channels.Y);
        Assert.False(rig.Button.IsHeld);
    }

    [Fact]
    public void AButtonDisabledWhileHeldActsAsReleased()
    {
        using var rig = new InputRig(r => r.Button.raiseOnUp = true);
        rig.Mouse(s_button, held: true);

        // The mouse is still down, so the zero must come from disabling the button.
        rig.Button.Enabled = false;

        Assert.Equal(0f, rig.Channels.Y);
        Assert.False(rig.Button.IsHeld);
    }
}
