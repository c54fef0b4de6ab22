/*
 * Pins down how a behaviour manager starts, ticks, swaps and stops the controllers in charge of
 * its characters. Each test builds a Fixture, adds plain objects as characters, steps the host and
 * compares the calls logged with the expected sequence. A controller asks for a successor by
 * storing a request, which the manager looks at after that controller's per-frame tick, so the
 * order of log entries within one frame is the contract. RemovingController covers the case where
 * a tick changes the manager's own list.
 */
using KickArena.Characters;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Characters;

public class BehaviourManagerTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Host = new TestHost().Build(engine =>
            {
                var root = engine.CreateObject("Behaviours");
                A = root.AddComponent<RecordingController>();
                B = root.AddComponent<RecordingController>();
                Typed = root.AddComponent<TypedController>();
                A.Label = "a";
                B.Label = "b";
                // Both controllers write into one list, so the order of calls between them shows,
                // such as a start of b before the stop of a.
                B.Log = A.Log;
                Manager = root.AddComponent<RecordingManager>();
                Manager.Default = A;
            });
        }

        public TestHost Host { get; }

        public RecordingController A { get; private set; } = null!;

        public RecordingController B { get; private set; } = null!;

        public TypedController Typed { get; private set; } = null!;

        public RecordingManager Manager { get; private set; } = null!;

        public List<string> Log => A.Log;

        /// <summary>One frame with no physics step, so only per-frame calls are logged.</summary>
        public void Frame()
        {
            // Clearing first leaves just this frame's calls in the log, which drops the start
            // logged when a character is added.
            Log.Clear();
            Host.Step(1, 0.001f);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheDefaultStartsAtOnceAndStaysInChargeEvenWhenItRefuses()
    {
        using var f = new Fixture();
        f.A.Refuse = true;
        var character = new object();

        f.Manager.AddControllableObject(character);
        // The start is logged before any frame has run, so adding a character calls its default
        // controller directly.
        Assert.Equal(["a.start(-) refused"], f.Log);

        f.Frame();
        Assert.Equal(["a.update"], f.Log);
        Assert.Same(f.A, f.Manager.GetCurrentBehaviourController(character));
    }

    [Fact]
    public void AHandOverStartsTheNewControllerBeforeStoppingTheOldAndTicksItFromTheNextFrame()
    {
        using var f = new Fixture();
        var character = new object();
        f.Manager.AddControllableObject(character);
        f.A.RequestOnUpdate.Add((f.B, "p"));

        f.Frame();
        Assert.Equal(["a.update", "b.start(p)", "a.stop"], f.Log);
        // An accepted request is used up; left in place, it would hand over again when a next took
        // charge.
        Assert.False(f.A.HasNextBehaviour(character));

        f.Frame();
        Assert.Equal(["b.update"], f.Log);
    }

    [Fact]
    public void ARefusedHandOverIsTriedAgainEveryFrameUntilAccepted()
    {
        using var f = new Fixture();
        var character = new object();
        f.Manager.AddControllableObject(character);
        f.B.Refuse = true;
        f.A.RequestOnUpdate.Add((f.B, null));

        f.Frame();
        f.Frame();
        // The log holds the second frame alone. RequestOnUpdate was emptied in the first, so this
        // new attempt comes from the request still stored on the controller.
        Assert.Equal(["a.update", "b.start(-) refused"], f.Log);

        f.B.Refuse = false;
        f.Frame();
        Assert.Equal(["a.update", "b.start(-)", "a.stop"], f.Log);
    }

    [Fact]
    public void ARequestNamingNoLiveControllerIsIgnoredButKeptUntilReplaced()
    {
        using var f = new Fixture();
        var character = new object();
        f.Manager.AddControllableObject(character);
        f.A.RequestOnUpdate.Add((null, 1));

        f.Frame();
        Assert.Equal(["a.update"], f.Log);
        // The lookup reports failure for a null controller yet still gives back the stored
        // parameter, which shows the request was kept.
        Assert.False(f.A.TryGetNextBehaviour(character, out var next, out var parameter));
        Assert.Null(next);
        Assert.Equal(1, parameter);

        f.Host.Engine.Destroy(f.Typed);
        f.Host.Step();
        f.A.SetNextBehaviour(character, f.Typed, 2);
        f.Frame();
        Assert.Equal(["a.update"], f.Log);
        // The destroyed controller is not started, but its request stays stored, so having a
        // request does not mean it can be carried out.
        Assert.True(f.A.HasNextBehaviour(character));
    }

    [Fact]
    public void OfTwoRequestsBeforeATickOnlyTheLastIsCarriedOut()
    {
        using var f = new Fixture();
        var character = new object();
        f.Manager.AddControllableObject(character);
        f.A.SetNextBehaviour(character, f.Typed, 7);
        // This request is made during the tick, after the one for Typed, and overwrites it: a
        // character has one pending request per controller.
        f.A.RequestOnUpdate.Add((f.B, "last"));

        f.Frame();

        Assert.Equal(["a.update", "b.start(last)", "a.stop"], f.Log);
        Assert.Empty(f.Typed.Started);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("text", false)]
    [InlineData(5, true)]
    public void ATypedControllerStartsOnlyWithAParameterOfItsType(object? parameter, bool accepted)
    {
        using var f = new Fixture();
        var character = new object();

        Assert.Equal(accepted, f.Typed.TryStartBehaviour(character, parameter));
        Assert.Equal(accepted ? [5] : [], f.Typed.Started);
    }

    [Fact]
    public void PhysicsStepsTickTheControllerInChargeAndLookAtNoRequest()
    {
        using var f = new Fixture();
        var character = new object();
        f.Manager.AddControllableObject(character);
        // The request is already waiting when the physics steps run, so two fixed ticks of a
        // before b starts show that they pass it by.
        f.A.SetNextBehaviour(character, f.B, null);
        f.Log.Clear();

        // A frame of exactly two fixed steps: both run before the frame's own tick.
        f.Host.Step(1, 0.04f);

        Assert.Equal(["a.fixed", "a.fixed", "a.update", "b.start(-)", "a.stop"], f.Log);
    }

    /// <summary>
    /// In "xyx" the first tick of x removes both its entries, giving two stops; the loop must then
    /// reach y without skipping it and without ticking the second x.
    /// </summary>
    [Theory]
    // The characters in the order they were added, and the one whose processing removes it.
    [InlineData("xyz", 'x', "x x.stop y z")]
    [InlineData("xyz", 'y', "x y y.stop z")]
    [InlineData("xyz", 'z', "x y z z.stop")]
    [InlineData("xyx", 'x', "x x.stop x.stop y")]
    public void ACharacterRemovedInItsOwnProcessingLeavesTheOthersTickedOnceEach(string order, char removed, string log)
    {
        using var f = new Fixture();
        var remover = f.Host.Engine.CreateObject("Remover").AddComponent<RemovingController>();
        remover.Manager = f.Manager;
        remover.Removed = removed.ToString();
        f.Manager.Default = remover;
        // One object per name: a name twice is the same character added twice.
        var characters = order.Distinct().ToDictionary(c => c, c => (object)c.ToString());
        foreach (var c in order)
        {
            f.Manager.AddControllableObject(characters[c]);
        }

        f.Host.Step(1, 0.001f);
        Assert.Equal(log, string.Join(' ', remover.Calls));

        // The next frame ticks the ones left, once each.
        remover.Calls.Clear();
        f.Host.Step(1, 0.001f);
        // What is expected is the order with the removed name taken out, so "xyz" without y leaves
        // x and z.
        Assert.Equal(order.Replace(removed.ToString(), string.Empty, StringComparison.Ordinal).ToCharArray().Select(c => c.ToString()), remover.Calls);
    }

    [Fact]
    public void RemovingACharacterAddedTwiceStopsBothEntriesAndAStrangerChangesNothing()
    {
        using var f = new Fixture();
        var character = new object();
        var other = new object();
        f.Manager.AddControllableObject(character);
        f.Manager.AddControllableObject(other);
        f.Manager.AddControllableObject(character);
        f.Log.Clear();

        f.Manager.RemoveControllableObject(new object());
        Assert.Empty(f.Log);
        // Adding a character twice makes two entries, hence three here for two characters.
        Assert.Equal(3, f.Manager.Containers.Count);

        f.Manager.RemoveControllableObject(character);
        Assert.Equal(["a.stop", "a.stop"], f.Log);
        Assert.Same(other, Assert.Single(f.Manager.Containers).ControllableObject);
    }

    /// <summary>Logs which character it ticks; ticking <see cref="Removed"/> takes that character off the manager.</summary>
    internal sealed class RemovingController : BehaviourController<object>
    {
        public List<string> Calls { get; } = new();

        public RecordingManager? Manager { get; set; }

        public string Removed { get; set; } = string.Empty;

        public override bool TryStartBehaviour(object controllableObject, object? parameterInfo) => true;

        public override void ProcessingUpdate(object controllableObject)
        {
            Calls.Add(controllableObject.ToString()!);
            // Compares by value, so a character matches by its name even if Removed is another
            // string instance.
            if (Equals(controllableObject, Removed))
            {
                // Runs inside the manager's update loop, and the stop is logged before this call
                // returns; that is why "x.stop" directly follows "x" in the expected logs.
                Manager!.RemoveControllableObject(controllableObject);
            }
        }

        public override void ProcessingFixedUpdate(object controllableObject)
        {
        }

        protected override void StopBehaviour(object controllableObject) => Calls.Add(controllableObject + ".stop");
    }
}
