/*
 * Tests the figure at two levels: the poses HumanoidPose.Evaluate computes from a motion and a
 * phase, and the rig HumanoidBuilder puts on a model, which follows that model's Animator. Rig
 * tests take a controller from MotionController, whose state names are the motion names, so
 * playing a state selects the motion of that name. Each of them builds its scene in a TestHost,
 * drives the animator by Play or the "Next" trigger, and steps the host before reading poses or
 * joint positions. The Animator is added to the model before HumanoidBuilder.Build runs on it. The
 * last test measures memory, so its frame loop must itself allocate nothing.
 */
using System.Numerics;
using KickArena.Platform.Animation;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Animation;

public sealed class HumanoidRigTests
{
    /// <summary>
    /// Enum.GetValues sorts by value, and MotionController chains its states in this order; the
    /// blending test needs Idle first and Run straight after it.
    /// </summary>
    private static readonly HumanoidMotion[] AllMotions = Enum.GetValues<HumanoidMotion>();

    /// <summary>One state per motion, named after it, each 1 s; "Next" steps through them in order.</summary>
    private static AnimatorController MotionController(float fade = 0f)
    {
        var c = new AnimatorController("Motions");
        c.AddTrigger("Next");
        // With a length of 1 s, the seconds spent in a state equal its phase. The three looping
        // motions start over at their end; the others are one-shots.
        var states = AllMotions.Select(m => c.BaseLayer.AddState(m.ToString(), 1f, loop: m is HumanoidMotion.Idle or HumanoidMotion.Run or HumanoidMotion.Shoot)).ToArray();
        for (var i = 0; i < states.Length; i++)
        {
            // The modulo closes the ring: the last state leads back to the first, so "Next" can be
            // fired without end. A fade of 0 switches without a blend.
            c.BaseLayer.AddTransition(states[i], states[(i + 1) % states.Length]).WhenTrigger("Next").WithDuration(fade);
        }

        return c;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The rig is assigned inside the Build
    /// callback, which has run by the time the tuple is made, hence the null-forgiving return.
    /// </summary>
    private static (TestHost Host, HumanoidRig Rig) Figure(AnimatorController controller)
    {
        HumanoidRig? rig = null;
        var host = new TestHost().Build(e =>
        {
            var model = e.CreateObject("Model");
            model.AddComponent<Animator>().Controller = controller;
            rig = HumanoidBuilder.Build(model, HumanoidPalette.Default);
        });
        return (host, rig!);
    }

    /// <summary>
    /// The path starts below the rig's own object. A misspelt or renamed joint throws here instead
    /// of yielding a position that might pass.
    /// </summary>
    private static Vector3 Where(HumanoidRig rig, string path) => rig.SceneObject.Find(path)!.Position;

    [Fact]
    public void EveryMotionHasItsOwnPoseAndTheSamePoseEveryTime()
    {
        // Phases away from both ends, because motions may meet there: Fall at 1 equals Dead at 0
        // and would count as a duplicate.
        foreach (var phase in new[] { 0.3f, 0.55f })
        {
            var poses = AllMotions.Select(m => HumanoidPose.Evaluate(m, phase)).ToArray();
            // Distinct drops equal poses, so two motions sharing one pose make the count fall
            // short.
            Assert.Equal(poses.Length, poses.Distinct().Count());
            Assert.Equal(poses, AllMotions.Select(m => HumanoidPose.Evaluate(m, phase)).ToArray());
        }

        // Loops join up; a fall ends exactly on the lying pose; odd phases are clamped.
        Assert.Equal(HumanoidPose.Evaluate(HumanoidMotion.Run, 0f), HumanoidPose.Evaluate(HumanoidMotion.Run, 1f), PoseComparer.Instance);
        Assert.Equal(HumanoidPose.Evaluate(HumanoidMotion.Idle, 0f), HumanoidPose.Evaluate(HumanoidMotion.Idle, 1f), PoseComparer.Instance);
        // Compared without the tolerance used for loops: the last pose of a fall must equal the
        // lying pose exactly, so nothing moves when Dead takes over.
        Assert.Equal(HumanoidPose.Evaluate(HumanoidMotion.Dead, 0f), HumanoidPose.Evaluate(HumanoidMotion.Fall, 1f));
        Assert.Equal(HumanoidPose.Evaluate(HumanoidMotion.Dead, 0f), HumanoidPose.Evaluate(HumanoidMotion.Land, 1f));
        Assert.Equal(HumanoidPose.Evaluate(HumanoidMotion.Dead, 0f), HumanoidPose.Evaluate(HumanoidMotion.KnockDown, 1f));
        Assert.Equal(HumanoidPose.Evaluate(HumanoidMotion.Tumble, 0f), HumanoidPose.Evaluate(HumanoidMotion.Tumble, 1f), PoseComparer.Instance);

        // A flinch starts and ends as nothing, so laid over any pose it leaves no step behind.
        Assert.Equal(default, HumanoidPose.Evaluate(HumanoidMotion.Flinch, 0f), PoseComparer.Instance);
        Assert.Equal(default, HumanoidPose.Evaluate(HumanoidMotion.Flinch, 1f), PoseComparer.Instance);
        // A phase of 7 must hold the end pose; wrapping it like a loop would give phase 0 instead.
        Assert.Equal(HumanoidPose.Evaluate(HumanoidMotion.FrontKick, 1f), HumanoidPose.Evaluate(HumanoidMotion.FrontKick, 7f));
        // NaN fails ordinary range comparisons, so it is checked apart from the clamp; it has to
        // read as phase 0.
        Assert.Equal(HumanoidPose.Evaluate(HumanoidMotion.Push, 0f), HumanoidPose.Evaluate(HumanoidMotion.Push, float.NaN));
    }

    [Theory]
    [InlineData(HumanoidMotion.Idle, 0.25f)]
    [InlineData(HumanoidMotion.Run, 0.25f)]
    [InlineData(HumanoidMotion.FrontKick, 0.55f)]
    [InlineData(HumanoidMotion.RoundKick, 0.55f)]
    [InlineData(HumanoidMotion.Push, 0.5f)]
    [InlineData(HumanoidMotion.Shoot, 0.5f)]
    [InlineData(HumanoidMotion.Dead, 0f)]
    [InlineData(HumanoidMotion.Tumble, 0.25f)]
    [InlineData(HumanoidMotion.Tumble, 0.75f)]
    public void TheFigureTakesTheShapeOfTheMotion(HumanoidMotion motion, float phase)
    {
        var (host, rig) = Figure(MotionController());
        using var _ = host;
        rig.Animator!.Play(motion.ToString(), 0, phase);
        // A step of zero seconds poses the joints but leaves the phase where Play put it, so the
        // positions belong to exactly the phase asked for.
        host.Step(1, 0f);
        Assert.Equal(motion, rig.CurrentMotion);

        var head = Where(rig, "Body/Torso/Head/HeadMesh");
        var footLeft = Where(rig, "Body/LegLeft/Foot");
        var footRight = Where(rig, "Body/LegRight/Foot");
        var handRight = rig.HandRight!.Position;
        var handLeft = Where(rig, "Body/Torso/ArmLeft/Hand");
        // The checks read the axes as Y up from the ground, Z ahead of the figure and X to its
        // right. The bounds are loose, so small changes to a pose pass but a wrong limb or
        // direction does not.
        switch (motion)
        {
            case HumanoidMotion.Idle:
                Assert.InRange(head.Y, 1.7f, 1.8f);
                Assert.InRange(footLeft.Y, 0f, 0.1f);
                Assert.True(footLeft.X < 0f && footRight.X > 0f);
                break;
            case HumanoidMotion.Run:
                // A quarter into the cycle: left leg ahead, right leg behind, arms the other way.
                Assert.True(footLeft.Z > 0.3f && footRight.Z < -0.3f);
                Assert.True(handRight.Z > 0.1f && handLeft.Z < -0.1f);
                break;
            case HumanoidMotion.FrontKick:
                Assert.True(footRight.Z > 0.7f && footRight.Y > 0.8f, $"right foot at {footRight}");
                Assert.InRange(footLeft.Y, 0f, 0.15f);
                break;
            case HumanoidMotion.RoundKick:
                // This kick uses the left leg, so the right foot must stay near the ground, the
                // reverse of FrontKick.
                Assert.True(footLeft.Y > 0.5f, $"left foot at {footLeft}");
                Assert.InRange(footRight.Y, 0f, 0.15f);
                break;
            case HumanoidMotion.Push:
                // Thrown back: the head behind the feet, the hands out in front of the head.
                Assert.True(head.Z < -0.4f && handRight.Z > head.Z + 0.3f, $"head {head}, hand {handRight}");
                break;
            case HumanoidMotion.Shoot:
                Assert.True(handRight.Z > 0.5f && handRight.Y > 1.2f, $"gun hand at {handRight}");
                break;
            case HumanoidMotion.Tumble:
                // Laid back in the air, turned about the hips, which stay over the feet's place.
                var hips = Where(rig, "Body/Torso");
                Assert.InRange(hips.Y, 1.2f, 1.6f);
                Assert.InRange(new Vector2(hips.X, hips.Z).Length(), 0f, 0.01f);
                // Standing, the head is far above the hips; a difference of at most 0.6 shows the
                // body is laid over.
                Assert.InRange(MathF.Abs(head.Y - hips.Y), 0f, 0.6f);
                // Measured as a horizontal length, not along one axis, because the head points a
                // different way at phase 0.25 than at 0.75.
                Assert.True(new Vector2(head.X, head.Z).Length() > 0.6f, $"head at {head}");
                break;
            case HumanoidMotion.Dead:
                // On its back: the head is low and well behind the place where the figure stood.
                Assert.True(head.Y < 0.35f && head.Z < -1.4f, $"head at {head}");
                Assert.All(new[] { footLeft, footRight, handLeft, handRight }, p => Assert.InRange(p.Y, -0.1f, 0.45f));
                break;
        }
    }

    [Fact]
    public void ATransitionWithADurationBlendsThePoses()
    {
        var (host, rig) = Figure(MotionController(fade: 0.5f));
        using var _ = host;
        // Taken before any step: the rig already holds a pose once it is built.
        var idle = rig.CurrentPose;
        rig.Animator!.SetTrigger("Next");
        // A quarter second into a half-second fade, so the pose is still a mixture of both
        // motions.
        host.Step(1, 0.25f);
        // During the fade the rig already reports the motion it is going to.
        Assert.Equal(HumanoidMotion.Run, rig.CurrentMotion);
        // Evaluated at the phase the animator has now, so a difference from the rig's pose comes
        // from the blend and not from time.
        var run = HumanoidPose.Evaluate(HumanoidMotion.Run, rig.Animator.GetCurrentAnimatorStateInfo(0).Phase);
        Assert.NotEqual(run, rig.CurrentPose);
        Assert.NotEqual(idle, rig.CurrentPose);

        // This makes 0.75 s since the trigger, past the 0.5 s fade. The pose must then equal plain
        // Run exactly, with no rest of Idle in it.
        host.Step(2, 0.25f);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.Equal(HumanoidPose.Evaluate(HumanoidMotion.Run, rig.Animator.GetCurrentAnimatorStateInfo(0).Phase), rig.CurrentPose);
    }

    [Fact]
    public void CopiesOfATemplatePoseTheirOwnJoints()
    {
        // One controller serves both copies, so playing "Dead" on one must not show on the other.
        var controller = MotionController();
        HumanoidRig? a = null, b = null;
        using var host = new TestHost().Build(e =>
        {
            var template = e.CreateTemplate("Template");
            template.AddComponent<Animator>().Controller = controller;
            HumanoidBuilder.Build(template, HumanoidPalette.Default);
            a = e.Instantiate(template).GetComponent<HumanoidRig>();
            b = e.Instantiate(template).GetComponent<HumanoidRig>();
        });
        a!.Animator!.Play("Dead");
        host.Step();
        // A copy has to refer to its own Animator and joints. If it kept the template's, posing it
        // would move the wrong figure.
        Assert.Same(a.SceneObject.GetComponent<Animator>(), a.Animator);
        Assert.True(a.Body!.IsChildOf(a.SceneObject));
        Assert.Equal(HumanoidMotion.Dead, a.CurrentMotion);
        Assert.Equal(HumanoidMotion.Idle, b!.CurrentMotion);
        Assert.NotEqual(a.Body.Rotation, b.Body!.Rotation);
    }

    [Fact]
    public void RebindingACopyLeavesTheTemplateAndTheOtherCopiesAlone()
    {
        HumanoidRig? template = null, a = null, b = null;
        using var host = new TestHost().Build(e =>
        {
            var t = e.CreateTemplate("Template");
            t.AddComponent<Animator>().Controller = MotionController();
            template = HumanoidBuilder.Build(t, HumanoidPalette.Default);
            a = e.Instantiate(t).GetComponent<HumanoidRig>();
            b = e.Instantiate(t).GetComponent<HumanoidRig>();
        });
        var run = Animator.StringToHash("Run");

        // Bound after the copies were made: a table shared with the template and written in place
        // would show the change in all three rigs.
        a!.Bind("Run", HumanoidMotion.Push);
        a.Bind("Sprint", HumanoidMotion.Run);

        Assert.Equal(HumanoidMotion.Push, a.MotionOf(run));
        Assert.Equal(HumanoidMotion.Run, a.MotionOf(Animator.StringToHash("Sprint")));
        Assert.Equal(HumanoidMotion.Run, template!.MotionOf(run));
        Assert.Equal(HumanoidMotion.Run, b!.MotionOf(run));
        // A name that was not bound on this rig answers Idle rather than failing.
        Assert.Equal(HumanoidMotion.Idle, b.MotionOf(Animator.StringToHash("Sprint")));
    }

    [Fact]
    public void ThreeHundredAnimatedRigsAllocateNothingPerFrame()
    {
        // The fade makes frames inside a transition part of what is measured, not just steady
        // states.
        var controller = MotionController(fade: 0.2f);
        var rigs = new List<HumanoidRig>();
        using var host = new TestHost().Build(e =>
        {
            for (var i = 0; i < 300; i++)
            {
                var model = e.CreateObject("Model");
                model.AddComponent<Animator>().Controller = controller;
                rigs.Add(HumanoidBuilder.Build(model, HumanoidPalette.Default));
            }
        });
        // Hashed once, outside the measured frames.
        var next = Animator.StringToHash("Next");
        void Frames(int n)
        {
            for (var f = 0; f < n; f++)
            {
                // On frames 0, 20, 40 and so on, the rigs all move to their next motion: 10
                // changes in 200 frames.
                if (f % 20 == 0)
                {
                    foreach (var rig in rigs)
                    {
                        rig.Animator!.SetTrigger(next);
                    }
                }

                host.Step();
            }
        }

        // A first run gets one-time allocations out of the way before the measured one.
        Frames(200);
        Assert.Equal(0, AllocationProbe.SteadyBytes(() => Frames(200)));
        // Confirms that 300 rigs were registered, so the zero above was not measured on an empty
        // scene.
        Assert.Equal(300, host.Engine.Animation.Rigs.Count);
    }

    /// <summary>
    /// Treats poses as equal when each value compared is within 0.001, for ends of a motion that
    /// meet up to rounding.
    /// </summary>
    private sealed class PoseComparer : IEqualityComparer<HumanoidPose>
    {
        public static readonly PoseComparer Instance = new();

        public bool Equals(HumanoidPose a, HumanoidPose b)
        {
            return Near(a.LegLeftPitch, b.LegLeftPitch) && Near(a.LegRightPitch, b.LegRightPitch) && Near(a.ArmLeftPitch, b.ArmLeftPitch)
                && Near(a.ArmRightPitch, b.ArmRightPitch) && Near(a.TorsoYaw, b.TorsoYaw) && Near(a.BodyLift, b.BodyLift)
                && Near(a.HeadPitch, b.HeadPitch) && Near(a.HeadYaw, b.HeadYaw) && Near(a.ArmLeftSpread, b.ArmLeftSpread);
        }

        /// <summary>
        /// Equal objects must have equal hashes, and nearness cannot be hashed by value, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(HumanoidPose obj) => 0;

        /// <summary>
        /// A NaN on either side makes the comparison false, so a broken pose does not pass as near.
        /// </summary>
        private static bool Near(float x, float y) => MathF.Abs(x - y) < 1e-3f;
    }
}
