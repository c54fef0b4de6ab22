/*
 * Checks the path of a raised value from a caller through InputManager to its subscribers:
 * scaling, clamping, dropping of repeats and the last value kept per channel. Most tests use
 * ManagerRig, which has one plain caller and records the horizontal channel; the standalone test
 * uses the full InputRig with its stick, touch pad, button and keys. Raises are delivered
 * synchronously, so results are checked without stepping a frame.
 */
using System.Numerics;
using KickArena.Input;
using KickArena.Platform.Input;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Input;

public sealed class InputManagerTests
{
    /// <summary>
    /// Scaling comes before clamping: 0.9 at sensitivity 2 becomes 1.8 and is heard as 1. A channel
    /// starts at 0, so raising 0 is no change and is not heard. Infinities count as rest and are
    /// not clamped to 1 or -1.
    /// </summary>
    public static TheoryData<float, float, float[]> Raises => new()
    {
        // sensitivity, raw values raised in turn -> what the subscriber hears
        { 1f, 0f, [] },
        { 1f, 0.5f, [0.5f] },
        { 1f, 1.7f, [1f] },
        { 2f, 0.4f, [0.8f] },
        { 2f, 0.9f, [1f] },
        { 1f, -3f, [-1f] },
        { 1f, float.NaN, [] },
        { 1f, float.PositiveInfinity, [] },
        { 1f, float.NegativeInfinity, [] },
    };

    [Theory]
    [MemberData(nameof(Raises))]
    public void AValueIsScaledClampedAndDeliveredOnlyWhenItChanges(float sensitivity, float raw, float[] heard)
    {
        using var rig = new ManagerRig();
        rig.Caller.sensitivity = sensitivity;

        rig.Caller.RaiseInput(InputType.HorizontalMove, raw);
        // The same raw value again must add nothing to what was heard.
        rig.Caller.RaiseInput(InputType.HorizontalMove, raw);

        Assert.Equal(heard, rig.Heard);
        Assert.True(float.IsFinite(rig.Manager.GetLastValue(InputType.HorizontalMove)));
    }

    [Fact]
    public void ANonFiniteValueAfterARealOneBringsTheChannelToRest()
    {
        using var rig = new ManagerRig();
        rig.Caller.RaiseInput(InputType.HorizontalMove, 0.6f);
        rig.Caller.RaiseInput(InputType.HorizontalMove, float.NaN);
        // NaN becomes 0, which is heard here because the channel stood at 0.6.
        Assert.Equal([0.6f, 0f], rig.Heard);
    }

    [Fact]
    public void AnOnOffRaiseIgnoresSensitivity()
    {
        using var rig = new ManagerRig();
        rig.Caller.sensitivity = 5f;
        rig.Caller.RaiseInput(InputType.HorizontalMove, true);
        rig.Caller.RaiseInput(InputType.HorizontalMove, false);
        Assert.Equal([1f, 0f], rig.Heard);
    }

    [Fact]
    public void ALateSubscriberAskingForTheLastValueIsCalledAtOnceAndAloneAndChannelsAreSeparate()
    {
        using var rig = new ManagerRig();
        rig.Caller.RaiseInput(InputType.HorizontalMove, 0.5f);
        var late = new List<float>();
        var vertical = new List<float>();

        // Only the new subscriber gets the replayed 0.5; the rig's own listener must not hear it
        // twice. The vertical channel was never raised, so its replay gives 0.
        rig.Manager.SubscribeToInputEvent(InputType.HorizontalMove, late.Add, callWithLastInput: true);
        rig.Manager.SubscribeToInputEvent(InputType.VerticalMove, vertical.Add, callWithLastInput: true);

        Assert.Equal([0.5f], late);
        Assert.Equal([0f], vertical);
        Assert.Equal([0.5f], rig.Heard);

        rig.Caller.RaiseInput(InputType.VerticalMove, -0.25f);
        Assert.Equal([0.5f], late);
        Assert.Equal([0f, -0.25f], vertical);
    }

    [Fact]
    public void AnUnsubscribedActionHearsNothingMore()
    {
        using var rig = new ManagerRig();
        var heard = new List<float>();
        Action<float> action = heard.Add;
        rig.Manager.SubscribeToInputEvent(InputType.VerticalMove, action, false);
        rig.Caller.RaiseInput(InputType.VerticalMove, 0.3f);

        rig.Manager.UnsubscribeFromInputEvent(InputType.VerticalMove, action);
        // Removing an action that is no longer subscribed must do no harm.
        rig.Manager.UnsubscribeFromInputEvent(InputType.VerticalMove, action);
        rig.Caller.RaiseInput(InputType.VerticalMove, 0.6f);

        Assert.Equal([0.3f], heard);
        // The manager keeps the last value even when nobody listens, so a later subscriber can
        // still ask for it.
        Assert.Equal(0.6f, rig.Manager.GetLastValue(InputType.VerticalMove));
    }

    [Fact]
    public void StandaloneModeIgnoresOnScreenSticksButNotButtonsKeysOrAPadActiveInIt()
    {
        using var rig = new InputRig(r => r.Manager.useStandaloneInputs = true);
        // This offset would read as 0.5 on the horizontal channel if the stick were let through.
        rig.Mouse(InputRig.StickCentre + new Vector2(50f, 0f), held: true);
        Assert.Equal(Vector2.Zero, rig.Channels);
        rig.Mouse(InputRig.StickCentre + new Vector2(50f, 0f), held: false);

        rig.TouchPad.RaiseInputs(new Vector2(0.25f, 0f));
        Assert.Equal(0f, rig.Channels.X);
        // The same raise that was ignored above gets through once the pad is marked as active in
        // standalone mode.
        rig.TouchPad.activeInStandalone = true;
        rig.TouchPad.RaiseInputs(new Vector2(0.25f, 0f));
        Assert.Equal(0.25f, rig.Channels.X);

        rig.Button.RaiseValue(true);
        Assert.Equal(1f, rig.Channels.Y);

        rig.Backend.SetKey(Key.A, true);
        rig.Host.Step();
        Assert.Equal(-1f, rig.Channels.X);
    }

    [Fact]
    public void RaisingAfterTheManagerIsDestroyedReachesNoOne()
    {
        using var rig = new ManagerRig();
        rig.Host.Engine.Destroy(rig.Manager);
        // A frame is run after Destroy so that the raise comes once the manager is gone.
        rig.Host.Step();

        rig.Caller.RaiseInput(InputType.HorizontalMove, 0.5f);

        Assert.Empty(rig.Heard);
    }

    [Fact]
    public void RaisingAValueAllocatesNothing()
    {
        // No listener is attached, because the growth of its list would be counted as allocation.
        using var rig = new ManagerRig(listen: false);
        var v = 0f;
        var bytes = AllocationProbe.SteadyBytes(() =>
        {
            // The value climbs by 0.1 until it passes 0.5 and then drops to 0, so each call brings
            // a change and takes the full delivery path, not the early exit for repeats.
            v = v > 0.5f ? 0f : v + 0.1f;
            rig.Caller.RaiseInput(InputType.HorizontalMove, v);
        }, repetitions: 100);
        Assert.Equal(0, bytes);
    }

    /// <summary>A manager with one plain caller and a subscriber to the horizontal channel.</summary>
    private sealed class ManagerRig : IDisposable
    {
        public ManagerRig(bool listen = true)
        {
            Host = new TestHost().Build(engine =>
            {
                var obj = engine.CreateObject("Input");
                // The object stays inactive until the caller list is filled, so the manager
                // doesn't become active without its caller.
                obj.SetActive(false);
                Caller = obj.AddComponent<InputCaller>();
                Manager = obj.AddComponent<InputManager>();
                Manager.callers = [Caller];
                obj.SetActive(true);
            });
            // Subscribing without the last value keeps Heard empty until the first real change.
            if (listen)
            {
                Manager.SubscribeToInputEvent(InputType.HorizontalMove, Heard.Add, callWithLastInput: false);
            }
        }

        public TestHost Host { get; }

        public InputManager Manager { get; private set; } = null!;

        public InputCaller Caller { get; private set; } = null!;

        public List<float> Heard { get; } = new();

        public void Dispose() => Host.Dispose();
    }
}
