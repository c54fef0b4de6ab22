/*
 * Pins down the order and timing of component callbacks over a frame, from Awake to OnDestroy.
 * BuildScene composes a scene with probes that share one recorder, Step runs the frames, and the
 * assertions compare positions in the journal or counters kept by the probes. Several probes
 * change the scene from inside a phase, which shows when a change takes effect: disabling works at
 * once, a newly enabled component joins at the next phase, and Destroy waits for the end of the
 * frame. Locals captured by the compose callback carry objects out to the assertions.
 */
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>
    /// The same recorder goes to the compose callback and back to the caller, so entries written
    /// while the scene is being built are part of the journal too.
    /// </summary>
    private static (TestHost Host, CallRecorder Rec) BuildScene(Action<Engine, CallRecorder> compose)
    {
        var rec = new CallRecorder();
        var host = new TestHost().Build(e => compose(e, rec));
        return (host, rec);
    }

    /// <summary>
    /// Returns the probe so that a test can hook an action into a phase or read its counters. The
    /// order in which probes are added to one object matters to the tests below, because it decides
    /// whose Update comes first.
    /// </summary>
    private static Probe AddProbe(SceneObject obj, CallRecorder rec, string tag)
    {
        var p = obj.AddComponent<Probe>();
        p.Recorder = rec;
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void SceneBuiltInactiveRunsEveryCreationCallbackBeforeAnyStart()
    {
        var (host, rec) = BuildScene((e, rec) =>
        {
            var root = e.CreateObject("Root");
            // Switching the root off holds back Awake and OnEnable until both probes have their
            // recorder and tag.
            root.SetActive(false);
            var a = e.CreateObject("A", root);
            var b = e.CreateObject("B", root);
            AddProbe(a, rec, "a");
            AddProbe(b, rec, "b");
            root.SetActive(true);
        });
        host.Step();

        // If the later of the two OnEnable calls precedes the earlier of the two Start calls, both
        // creations precede both starts, whichever sibling comes first. For a.Awake, a.OnEnable,
        // b.Awake, b.OnEnable, a.Start, b.Start, the fourth entry is compared with the fifth.
        var lastCreation = Math.Max(rec.IndexOf("a.OnEnable"), rec.IndexOf("b.OnEnable"));
        var firstStart = Math.Min(rec.IndexOf("a.Start"), rec.IndexOf("b.Start"));
        Assert.True(rec.IndexOf("a.Awake") < rec.IndexOf("a.OnEnable"));
        Assert.True(lastCreation < firstStart, string.Join(",", rec.Calls));
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstFixedUpdateAndUpdate()
    {
        var (host, rec) = BuildScene((e, rec) => AddProbe(e.CreateObject("A"), rec, "a"));
        // Three long frames give Start several chances to run again, and each is long enough for
        // FixedUpdate to run.
        host.Step(3, 0.05f);

        Assert.Equal(1, rec.Count("a.Start"));
        Assert.True(rec.IndexOf("a.Start") < rec.IndexOf("a.FixedUpdate"));
        Assert.True(rec.IndexOf("a.Start") < rec.IndexOf("a.Update"));
        Assert.True(rec.IndexOf("a.FixedUpdate") < rec.IndexOf("a.Update"));
        Assert.True(rec.IndexOf("a.Update") < rec.IndexOf("a.LateUpdate"));
    }

    [Fact]
    public void ComponentEnabledDuringUpdateJoinsAtTheNextPhaseAndDisabledStopsAtOnce()
    {
        Probe? late = null;
        Probe? victim = null;
        var (host, rec) = BuildScene((e, rec) =>
        {
            var obj = e.CreateObject("A");
            var first = AddProbe(obj, rec, "first");
            // The victim sits between "first" and "late", so it has not had its turn yet when the
            // action of "first" disables it.
            victim = AddProbe(obj, rec, "victim");
            late = AddProbe(obj, rec, "late");
            late.Enabled = false;
            first.OnUpdateAction = p =>
            {
                // The counter already includes the running call, so this holds during the second
                // frame and in no later one.
                if (p.UpdateCount == 2)
                {
                    late!.Enabled = true;
                    victim!.Enabled = false;
                }
            };
        });
        host.Step(2);

        // Enabled in frame 2's Update: no Update of its own in that frame, but OnEnable at once.
        Assert.Equal(0, late!.UpdateCount);
        Assert.Equal(1, rec.Count("late.OnEnable"));
        // Disabled in frame 2 before its turn: it did not run in that frame.
        Assert.Equal(1, victim!.UpdateCount);
        Assert.Equal(1, rec.Count("victim.OnDisable"));

        // In the third frame "late" gets its first Update, after its Start, and the victim stays
        // at the one Update it had in frame 1.
        host.Step();
        Assert.Equal(1, late.UpdateCount);
        Assert.Equal(1, victim.UpdateCount);
        Assert.True(rec.IndexOf("late.Start") < rec.IndexOf("late.Update"));
    }

    [Fact]
    public void ComponentAddedDuringFixedUpdateStartsBeforeTheNextFixedStep()
    {
        Probe? added = null;
        var (host, rec) = BuildScene((e, rec) =>
        {
            var obj = e.CreateObject("A");
            var adder = AddProbe(obj, rec, "adder");
            adder.OnFixedAction = p =>
            {
                // The adder's own FixedUpdate runs twice in the frame; the check keeps it from
                // adding a second probe.
                if (added is null)
                {
                    added = AddProbe(p.SceneObject, rec, "added");
                }
            };
        });

        // 0.05 s = two fixed steps in one frame.
        host.Step(1, 0.05f);
        // The probe is added during the first of the two fixed steps and takes part in the second,
        // hence one call.
        Assert.Equal(1, added!.FixedCount);
        Assert.True(rec.IndexOf("added.Start") < rec.IndexOf("added.FixedUpdate"));
    }

    [Fact]
    public void DisablingAndEnablingInOnePhaseNeverRunsTwice()
    {
        Probe? flipper = null;
        var (host, _) = BuildScene((e, rec) =>
        {
            var obj = e.CreateObject("A");
            // The driver is added before the flipper, so its Update comes first and the toggle
            // hits the flipper before its turn.
            var driver = AddProbe(obj, rec, "driver");
            flipper = AddProbe(obj, rec, "flipper");
            driver.OnUpdateAction = _ =>
            {
                flipper!.Enabled = false;
                flipper.Enabled = true;
            };
        });
        host.Step(5);

        // It rejoins at the next phase each time, so it never gets its Update in these frames.
        Assert.Equal(0, flipper!.UpdateCount);
        Assert.Equal(5, flipper.LateCount);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameWithDisableThenDestroy()
    {
        SceneObject? child = null;
        Probe? parentProbe = null;
        var (host, rec) = BuildScene((e, rec) =>
        {
            var parent = e.CreateObject("P");
            child = e.CreateObject("C", parent);
            parentProbe = AddProbe(parent, rec, "p");
            AddProbe(child, rec, "c");
            // The killer lives on an object of its own, outside the tree it destroys, and so
            // outlives the frame.
            var killer = AddProbe(e.CreateObject("K"), rec, "k");
            killer.OnUpdateAction = k =>
            {
                // Limits the request to the killer's first Update, since it keeps running in the
                // next frame.
                if (k.UpdateCount == 1)
                {
                    k.Engine.Destroy(parent);
                }
            };
        });
        host.Step();

        Assert.True(parentProbe!.IsDestroyed);
        Assert.True(child!.IsDestroyed);
        // Destroy was called during Update, yet the parent still gets that frame's LateUpdate.
        Assert.Equal(1, parentProbe.LateCount);
        Assert.True(rec.IndexOf("p.LateUpdate") < rec.IndexOf("p.OnDisable"));
        Assert.True(rec.IndexOf("c.OnDisable") < rec.IndexOf("c.OnDestroy"));
        Assert.True(rec.IndexOf("p.OnDisable") < rec.IndexOf("p.OnDestroy"));
        // The search goes by name because the parent is a local of the compose callback.
        Assert.DoesNotContain(host.Engine.Roots, r => r.Name == "P");

        // A further frame shows that the destroyed probe is no longer called: its count stays at
        // 1.
        host.Step();
        Assert.Equal(1, parentProbe.UpdateCount);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingEnablesThemWithoutASecondAwake()
    {
        SceneObject? parent = null;
        var (host, rec) = BuildScene((e, rec) =>
        {
            parent = e.CreateObject("P");
            // The parent is off while the probe is added, so that the child's Awake happens with
            // the recorder in place and can be counted.
            parent.SetActive(false);
            AddProbe(e.CreateObject("C", parent), rec, "c");
            parent.SetActive(true);
        });
        host.Step();
        parent!.SetActive(false);
        host.Step();
        parent.SetActive(true);
        host.Step();

        // The parent is on, off and on again over three frames. That gives two OnEnable calls with
        // one OnDisable between them, and updates in the first and third frame, while Awake and
        // Start belong to the first activation alone.
        Assert.Equal(1, rec.Count("c.Awake"));
        Assert.Equal(2, rec.Count("c.OnEnable"));
        Assert.Equal(1, rec.Count("c.OnDisable"));
        Assert.Equal(1, rec.Count("c.Start"));
        Assert.Equal(2, rec.Count("c.Update"));
    }

    [Fact]
    public void TemplatesNeverWake()
    {
        var rec = new CallRecorder();
        var host = new TestHost();
        var template = host.Engine.CreateTemplate("T");
        // The template is not deactivated here, so it is its being a template that keeps the probe
        // silent through the frames below.
        AddProbe(template, rec, "t");
        host.Step(3);

        Assert.Empty(rec.Calls);
        Assert.False(template.ActiveInHierarchy);
    }
}
