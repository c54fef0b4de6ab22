/*
 * Checks the animator state machine from outside: parameters are set or Play is called, a number
 * of frames is stepped, and the state name and normalised time are read back. Except for the hash
 * and faulty-controller tests, each test builds an AnimatorFixture, with its character controller
 * or one made for the case. Parameter changes act at the next step, while Play acts at once. The
 * frame that takes a transition leaves the new state at time 0, so frame counts include one entry
 * frame. Times are multiples of 0.125 s, which floats hold exactly, so they are compared without a
 * tolerance.
 */
using KickArena.Platform.Animation;
using KickArena.Platform.Core;

namespace KickArena.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The expected numbers are written out because string.GetHashCode is seeded per process in
    /// .NET: a hash built on it would differ between runs and break ids kept in static fields or
    /// data. The last row pins a name outside ASCII as well.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("foobar", -1080231576)]
    [InlineData("Move", 2133600820)]
    [InlineData("Attack", -1951845603)]
    [InlineData("Completed", -326587726)]
    [InlineData("Idle", 1168775091)]
    [InlineData("é", 513665217)]
    public void NamesHashToTheSameValueOnEveryRun(string name, int expected) =>
        Assert.Equal(expected, Animator.StringToHash(name));

    /// <summary>
    /// The first state added to the layer is the default, and it can be read before any frame has
    /// run. The bool is set once by name and once by hash, so both overloads must reach the same
    /// parameter.
    /// </summary>
    [Fact]
    public void StartsInTheDefaultStateAndFollowsABool()
    {
        using var f = new AnimatorFixture();
        Assert.True(f.InState("Idle"));
        Assert.Equal(0f, f.Info.NormalizedTime);

        f.Animator.SetBool("Move", true);
        f.Step();
        Assert.True(f.InState("Run"));
        Assert.True(f.Animator.GetBool("Move"));

        f.Animator.SetBool(Animator.StringToHash("Move"), false);
        f.Step();
        Assert.True(f.InState("Idle"));
    }

    [Fact]
    public void ATriggerIsConsumedOnlyByTheTransitionThatUsesIt()
    {
        using var f = new AnimatorFixture();
        var attack = Animator.StringToHash("Attack");

        // No transition matches id 5: the trigger waits.
        f.Animator.SetInteger("AttackId", 5);
        // The any-state attack transitions need the trigger and a matching id together. A failed
        // id check must leave the trigger set, or the later change of AttackId to 1 would have
        // nothing to fire.
        f.Animator.SetTrigger(attack);
        f.Step(3);
        Assert.True(f.InState("Idle"));
        Assert.True(f.Animator.IsTriggerSet(attack));

        f.Animator.SetInteger("AttackId", 1);
        f.Step();
        Assert.True(f.InState("Attack1"));
        Assert.False(f.Animator.IsTriggerSet(attack));
        Assert.Equal(1, f.Animator.GetInteger("AttackId"));

        // Consumed: the any-state transition does not fire again at the end of the attack.
        f.Step(4);
        Assert.True(f.InState("Idle"));
    }

    /// <summary>
    /// The id 5 keeps the trigger pending for a frame, so there is something to reset. Setting
    /// AttackId to 0 afterwards makes the id condition of Attack0 hold, which leaves the missing
    /// trigger as the only reason to stay in Idle.
    /// </summary>
    [Fact]
    public void AResetTriggerNeverFires()
    {
        using var f = new AnimatorFixture();
        f.Animator.SetInteger("AttackId", 5);
        f.Animator.SetTrigger("Attack");
        f.Step();
        f.Animator.ResetTrigger("Attack");
        f.Animator.SetInteger("AttackId", 0);
        f.Step(2);
        Assert.True(f.InState("Idle"));
        Assert.False(f.Animator.IsTriggerSet(Animator.StringToHash("Attack")));
    }

    [Fact]
    public void AnExitTimeTransitionFiresWhenTheStateHasPlayedThrough()
    {
        using var f = new AnimatorFixture();
        // AttackId was never set, so its default of 0 selects Attack0.
        f.Animator.SetTrigger("Attack");
        f.Step();
        Assert.True(f.InState("Attack0"));
        Assert.Equal(0f, f.Info.NormalizedTime);

        // 0.5 s at 0.125 s per frame: 0.25, 0.5, 0.75, then 1.0 leaves.
        f.Step(3);
        Assert.True(f.InState("Attack0"));
        Assert.Equal(0.75f, f.Info.NormalizedTime);
        f.Step();
        Assert.True(f.InState("Idle"));
    }

    /// <summary>
    /// Rows give the loop flag, the exit time, the frames run before "Go" is set, and the frame
    /// after that on which the state must change. In the first row 6 frames reach 0.75, already
    /// past 0.5; five more reach 1.375 and the sixth reaches 1.5, where it leaves. In the fourth,
    /// 16 frames reach 2.0, past 1.5, so the next frame leaves. In the last, 2 frames reach 0.25
    /// and six more reach 1.0.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 6, 6)] // below 1 on a loop: waits for that point of the next loop (1.5)
    [InlineData(true, 0.5f, 3, 1)] // ... which may come in this loop
    [InlineData(true, 1.5f, 6, 6)] // 1 or more on a loop: once it has played that far
    [InlineData(true, 1.5f, 16, 1)]
    [InlineData(false, 0.5f, 6, 1)] // on a held state: any time after it
    [InlineData(false, 1f, 2, 6)]
    public void ExitTimesOfLoopingAndHeldStates(bool loop, float exitTime, int framesBeforeGo, int framesAfterGo)
    {
        // A 1 s state advanced 0.125 per frame; its way out needs "Go" and the exit time.
        var c = new AnimatorController("Exit");
        c.AddBool("Go");
        var layer = c.BaseLayer;
        var a = layer.AddState("A", 1f, loop);
        var b = layer.AddState("B", 1f);
        layer.AddTransition(a, b).WhenBool("Go", true).AtExitTime(exitTime);
        using var f = new AnimatorFixture(c);

        f.Step(framesBeforeGo);
        Assert.True(f.InState("A"));
        f.Animator.SetBool("Go", true);
        // Checking one frame short of the change and then on it pins the exact frame, so leaving
        // too early fails as well as leaving too late.
        f.Step(framesAfterGo - 1);
        Assert.True(f.InState("A"));
        f.Step();
        Assert.True(f.InState("B"));
    }

    [Fact]
    public void PlayJumpsToAStateAtANormalisedTimeAtOnce()
    {
        using var f = new AnimatorFixture();
        f.Animator.Play("Attack1", 0, 0.5f);
        Assert.True(f.InState("Attack1"));
        Assert.Equal(0.5f, f.Info.NormalizedTime);

        // The rest of the attack (0.25 s), then its exit time.
        f.Step();
        // Attack1 lasts 0.5 s, so one 0.125 s frame adds 0.25 to its normalised time.
        Assert.Equal(0.75f, f.Info.NormalizedTime);
        f.Step();
        Assert.True(f.InState("Idle"));

        // Negative infinity: a state already playing goes on, another starts from 0.
        f.Step(2);
        // Without a time argument Play uses negative infinity. Idle has run two frames since it
        // was entered, hence 0.25, and must not be rewound.
        f.Animator.Play("Idle");
        Assert.Equal(0.25f, f.Info.NormalizedTime);
        f.Animator.Play("Run");
        Assert.Equal(0f, f.Info.NormalizedTime);
        Assert.True(f.InState("Run"));
    }

    [Fact]
    public void PlayOfAnUnknownStateOrLayerIsReportedOnceAndChangesNothing()
    {
        using var f = new AnimatorFixture();
        f.Step(2);
        for (var i = 0; i < 3; i++)
        {
            f.Animator.Play("Nowhere", 0, 0f);
            f.Animator.Play("Run", 4, 0f);
            f.Animator.SetBool("NoSuchBool", true);
            f.Animator.SetInteger("Move", 3);
        }

        Assert.True(f.InState("Idle"));
        Assert.Equal(0.25f, f.Info.NormalizedTime);
        Assert.False(f.Animator.GetBool("Move"));
        // The loop makes the same four mistakes three times: an unknown state, a layer out of
        // range, an unknown parameter and a parameter of the wrong type. Four warnings instead of
        // twelve show that each is logged once.
        Assert.Equal(4, f.Host.Log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.True(f.Host.Log.Contains(LogLevel.Warning, "'Move' is a Bool, not a Int"));
    }

    [Fact]
    public void StateInfoGivesTagAndNormalisedTimeThatRunsPastOne()
    {
        using var f = new AnimatorFixture();
        f.Animator.SetBool("Dead", true);
        f.Step();
        Assert.Equal(Animator.StringToHash("Completed"), f.Info.TagHash);
        Assert.True(f.Info.IsTag("Completed"));
        Assert.Equal(Animator.StringToHash("Dead"), f.Info.NameHash);

        // A held state keeps counting; its phase stays at the end. The bool does not restart it.
        f.Step(12);
        // Twelve frames of 0.125 s on a 1 s state give 1.5. The any-state transition to Dead still
        // has its condition met throughout, but it was not given AllowTransitionToSelf, so the
        // count is not reset.
        Assert.True(f.InState("Dead"));
        Assert.Equal(1.5f, f.Info.NormalizedTime);
        Assert.Equal(1f, f.Info.Phase);
        Assert.False(f.Info.Loop);

        // A looping state's phase wraps.
        f.Animator.SetBool("Dead", false);
        // The bool has to be cleared before this call, otherwise the any-state transition would
        // pull the animator back to Dead on the next frame.
        f.Animator.Play("Idle", 0, 0f);
        f.Step(10);
        Assert.Equal(1.25f, f.Info.NormalizedTime);
        Assert.Equal(0.25f, f.Info.Phase);
        Assert.False(f.Info.IsTag("Completed"));
    }

    [Fact]
    public void ADisabledAnimatorIsFrozenAndStartsOverWhenEnabledAgain()
    {
        using var f = new AnimatorFixture();
        f.Animator.SetBool("Move", true);
        f.Step(2);
        var before = f.Info;
        f.Animator.Enabled = false;
        f.Step(10);
        Assert.Equal(before, f.Info);

        // Enabling resets at once, without a step: the default state, time 0, and parameters back
        // to their defaults. Were Move kept, the next frame would go straight back to Run.
        f.Animator.Enabled = true;
        Assert.True(f.InState("Idle"));
        Assert.Equal(0f, f.Info.NormalizedTime);
        Assert.False(f.Animator.GetBool("Move"));
    }

    [Fact]
    public void AnAnimatorThatKeepsItsStateResumesWhereItStopped()
    {
        using var f = new AnimatorFixture(keepStateOnDisable: true);
        f.Animator.SetBool("Move", true);
        f.Step(2);
        // Deactivating the scene object is the other way to stop an animator, and
        // KeepStateOnDisable must cover it too. Run was entered on the first frame and reached
        // 0.25 on the second; the ten inactive frames add nothing.
        f.Animator.SceneObject.SetActive(false);
        f.Step(10);
        f.Animator.SceneObject.SetActive(true);
        Assert.True(f.InState("Run"));
        Assert.Equal(0.25f, f.Info.NormalizedTime);
        f.Step();
        Assert.Equal(0.5f, f.Info.NormalizedTime);
    }

    [Fact]
    public void GameTimeDrivesIt()
    {
        using var f = new AnimatorFixture();
        f.Engine.Time.TimeScale = 0f;
        f.Animator.SetTrigger("Attack");
        f.Step(5);

        // The transition is taken (conditions hold), but time does not run.
        Assert.True(f.InState("Attack0"));
        Assert.Equal(0f, f.Info.NormalizedTime);

        // The two factors cancel: 0.125 s times 2 times 0.5 is 0.125 s, a quarter of the 0.5 s
        // attack. Ignoring the speed would give 0.5, and ignoring the time scale 0.125.
        f.Engine.Time.TimeScale = 2f;
        f.Animator.Speed = 0.5f;
        f.Step();
        Assert.Equal(0.25f, f.Info.NormalizedTime);
    }

    [Fact]
    public void AStateOnAnotherLayerIsFoundByPlay()
    {
        var c = AnimatorFixture.CharacterController();
        var upper = c.AddLayer("Upper");
        upper.AddState("Rest", 1f);
        upper.AddState("Wave", 2f);
        using var f = new AnimatorFixture(c);
        // Layer -1 searches the layers for the state. Wave lasts 2 s, so one frame adds 0.0625 to
        // the 0.5 it starts from, while the base layer stays in Idle.
        f.Animator.Play("Wave", -1, 0.5f);
        f.Step();

        var wave = f.Animator.GetCurrentAnimatorStateInfo(1);
        Assert.True(wave.IsName("Wave"));
        Assert.Equal(0.5625f, wave.NormalizedTime);
        Assert.True(f.InState("Idle"));
        Assert.Equal(2, f.Animator.LayerCount);
    }

    /// <summary>
    /// Faults that need the whole controller, such as a missing parameter, a condition mode that
    /// does not suit the type or a layer without states, surface in Freeze. Duplicate names and a
    /// zero length are refused by the Add call itself. Assert.Throws wants the exact exception
    /// type, so a derived one fails the test.
    /// </summary>
    [Fact]
    public void FaultyControllersFailWithAMessageNamingTheFault()
    {
        var unknown = new AnimatorController("Bad");
        var a = unknown.BaseLayer.AddState("A", 1f);
        unknown.BaseLayer.AddTransition(a, a).WhenBool("Missing", true);
        var e1 = Assert.Throws<InvalidOperationException>(unknown.Freeze);
        Assert.Contains("'Bad'", e1.Message);
        Assert.Contains("'Missing'", e1.Message);

        var wrongMode = new AnimatorController("Mode");
        wrongMode.AddInt("Count");
        var b = wrongMode.BaseLayer.AddState("B", 1f);
        wrongMode.BaseLayer.AddAnyStateTransition(b).When("Count", AnimatorConditionMode.If);
        Assert.Contains("Int parameter 'Count'", Assert.Throws<InvalidOperationException>(wrongMode.Freeze).Message);

        var empty = new AnimatorController("Empty");
        Assert.Contains("has no state", Assert.Throws<InvalidOperationException>(empty.Freeze).Message);

        var twice = new AnimatorController("Twice");
        twice.AddBool("X");
        Assert.Throws<ArgumentException>(() => twice.AddTrigger("X"));
        twice.BaseLayer.AddState("S", 1f);
        Assert.Throws<ArgumentException>(() => twice.BaseLayer.AddState("S", 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => twice.BaseLayer.AddState("T", 0f));

        // In use: frozen.
        twice.Freeze();
        Assert.Throws<InvalidOperationException>(() => twice.AddBool("Y"));
        Assert.Throws<InvalidOperationException>(() => twice.BaseLayer.AddState("U", 1f));
    }

    /// <summary>
    /// The copy is made before Move is set, so it can only leave Idle if the two animators share
    /// parameters or state.
    /// </summary>
    [Fact]
    public void CopiesShareTheControllerButNotTheirState()
    {
        using var f = new AnimatorFixture();
        var copy = f.Engine.Instantiate(f.Animator);
        f.Animator.SetBool("Move", true);
        f.Step();
        Assert.True(f.InState("Run"));
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Same(f.Controller, copy.Controller);
    }

    /// <summary>
    /// The controller is not frozen beforehand, so the fixtures put it into use from several
    /// threads. Even indexes run and odd ones idle, so state leaking between engines would show as
    /// a wrong name. Each iteration writes only its own slot, so the array needs no lock.
    /// </summary>
    [Fact]
    public void OneControllerServesEnginesOnSeveralThreadsApart()
    {
        var shared = AnimatorFixture.CharacterController();
        var results = new bool[8];
        Parallel.For(0, results.Length, i =>
        {
            using var f = new AnimatorFixture(shared);
            f.Animator.SetBool("Move", i % 2 == 0);
            f.Step(3);
            results[i] = f.InState(i % 2 == 0 ? "Run" : "Idle") && f.Info.NormalizedTime > 0f;
        });
        Assert.All(results, Assert.True);
        Assert.True(shared.IsFrozen);
    }
}
