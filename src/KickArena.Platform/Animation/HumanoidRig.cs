using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Animation;

/// <summary>
/// Poses a humanoid of primitives from its animator: the state a layer plays picks a
/// <see cref="HumanoidMotion"/> (through <see cref="Motions"/>), its normalised time the moment in
/// it, and a transition with a duration blends the old pose into the new one. Runs in the
/// animation update, right after the animators, so it shows the state of this frame. Only
/// rotations of the joints (and the body's lift) are written, so the model's own placement is
/// left to the game. Build the hierarchy with <see cref="HumanoidBuilder"/>.
/// </summary>
public sealed class HumanoidRig : Component, RegistrationList<HumanoidRig>.IMember
{
    /// <summary>The animator whose state is shown.</summary>
    [Authored]
    public Animator? Animator;

    /// <summary>The animator layer shown.</summary>
    [Authored]
    public int Layer;

    /// <summary>The motion of each animator state; a state not listed shows <see cref="FallbackMotion"/>.</summary>
    [Authored]
    public HumanoidMotionBinding[] Motions = Array.Empty<HumanoidMotionBinding>();

    /// <summary>The motion shown for a state not in <see cref="Motions"/>.</summary>
    [Authored]
    public HumanoidMotion FallbackMotion = HumanoidMotion.Idle;

    /// <summary>Joint of the whole figure, at its feet.</summary>
    [Authored]
    public SceneObject? Body;

    /// <summary>Joint of the upper body, at the hips.</summary>
    [Authored]
    public SceneObject? Torso;

    /// <summary>Joint of the head, at the neck.</summary>
    [Authored]
    public SceneObject? Head;

    /// <summary>Joints of the arms, at the shoulders.</summary>
    [Authored]
    public SceneObject? ArmLeft;

    [Authored]
    public SceneObject? ArmRight;

    /// <summary>Joints of the legs, at the hips.</summary>
    [Authored]
    public SceneObject? LegLeft;

    [Authored]
    public SceneObject? LegRight;

    /// <summary>
    /// The right hand, where a held item (a gun) is attached. Its local -y runs along the arm away
    /// from the shoulder, so an item laid along it points where the arm points (ahead when shooting).
    /// </summary>
    [Authored]
    public SceneObject? HandRight;

    /// <summary>Where <see cref="Body"/> stands when not lifted, in its parent's space.</summary>
    [Authored]
    public Vector3 BodyRestPosition;

    private bool _posed;

    int RegistrationList<HumanoidRig>.IMember.RegistrationIndex { get; set; } = -1;

    /// <summary>The motion shown in the last pose.</summary>
    public HumanoidMotion CurrentMotion { get; private set; }

    /// <summary>The pose last applied to the joints.</summary>
    public HumanoidPose CurrentPose { get; private set; }

    /// <summary>
    /// A pose added angle by angle on top of the animator's, times <see cref="OverlayWeight"/>
    /// (a flinch over whatever the character is doing); set it before the animation update.
    /// </summary>
    public HumanoidPose Overlay { get; set; }

    /// <summary>How much of <see cref="Overlay"/> is added; 0 (the default) adds nothing.</summary>
    public float OverlayWeight { get; set; }

    /// <summary>Shows <paramref name="motion"/> while the animator plays the state named <paramref name="stateName"/>.</summary>
    /// <remarks>Copies of a template share its table, so the table is replaced, never written into.</remarks>
    public void Bind(string stateName, HumanoidMotion motion)
    {
        var hash = Animator.StringToHash(stateName);
        var motions = Motions;
        var index = Array.FindIndex(motions, b => b.StateNameHash == hash);
        var bound = new HumanoidMotionBinding[index >= 0 ? motions.Length : motions.Length + 1];
        motions.CopyTo(bound, 0);
        bound[index >= 0 ? index : ^1] = new HumanoidMotionBinding(hash, motion);
        Motions = bound;
    }

    /// <summary>Binds every motion to the state of the same name ("Idle", "Run", "FrontKick" ...).</summary>
    public void BindMotionNames()
    {
        foreach (var motion in Enum.GetValues<HumanoidMotion>())
        {
            Bind(motion.ToString(), motion);
        }
    }

    /// <summary>The motion shown for a state.</summary>
    public HumanoidMotion MotionOf(int stateNameHash)
    {
        foreach (var b in Motions)
        {
            if (b.StateNameHash == stateNameHash)
            {
                return b.Motion;
            }
        }

        return FallbackMotion;
    }

    /// <summary>The pose for the animator's state now: the current motion, blended from the previous one during a fade.</summary>
    public HumanoidPose ComputePose(out HumanoidMotion motion)
    {
        var animator = Animator;
        if (animator is null || animator.IsDestroyed)
        {
            motion = FallbackMotion;
            return HumanoidPose.Evaluate(motion, 0f);
        }

        var info = animator.GetCurrentAnimatorStateInfo(Layer);
        motion = MotionOf(info.NameHash);
        var pose = HumanoidPose.Evaluate(motion, info.Phase);
        if (animator.TryGetFade(Layer, out var previous, out var weight))
        {
            var from = HumanoidPose.Evaluate(MotionOf(previous.NameHash), previous.Phase);
            var eased = weight * weight * (3f - (2f * weight));
            pose = HumanoidPose.Lerp(from, pose, eased);
        }

        return pose;
    }

    /// <summary>Computes the pose and writes it to the joints; the engine calls it once per frame.</summary>
    public void ApplyPose()
    {
        var pose = ComputePose(out var motion);
        if (OverlayWeight != 0f)
        {
            pose = HumanoidPose.Add(pose, Overlay, OverlayWeight);
        }

        CurrentMotion = motion;
        if (_posed && pose == CurrentPose)
        {
            // Held poses (lying dead, a finished kick) leave the transforms and their versions alone.
            return;
        }

        _posed = true;
        CurrentPose = pose;
        if (Body is not null)
        {
            // Turned about the pivot: the point that high above the feet stays where it stands.
            var rotation = MathUtil.Euler(pose.BodyPitch, pose.BodyYaw, -pose.BodyRoll);
            var pivot = new Vector3(0f, pose.BodyPivot, 0f);
            Body.LocalPosition = BodyRestPosition + new Vector3(0f, pose.BodyLift, 0f) + pivot - Vector3.Transform(pivot, rotation);
            Body.LocalRotation = rotation;
        }

        Set(Torso, pose.TorsoPitch, pose.TorsoYaw, -pose.TorsoRoll);
        Set(Head, pose.HeadPitch, pose.HeadYaw, 0f);

        // A limb hangs down: swinging its end forward (+z) is a negative turn about x, swinging
        // it out to the left (-x) a negative turn about z, to the right a positive one.
        Set(ArmLeft, -pose.ArmLeftPitch, 0f, -pose.ArmLeftSpread);
        Set(ArmRight, -pose.ArmRightPitch, 0f, pose.ArmRightSpread);
        Set(LegLeft, -pose.LegLeftPitch, 0f, -pose.LegLeftSpread);
        Set(LegRight, -pose.LegRightPitch, 0f, pose.LegRightSpread);
    }

    protected internal override void OnEnable()
    {
        _posed = false;
        Engine.Animation.Register(this);
        ApplyPose();
    }

    protected internal override void OnDisable() => Engine.Animation.Unregister(this);

    private static void Set(SceneObject? joint, float pitch, float yaw, float roll)
    {
        if (joint is not null)
        {
            joint.LocalRotation = MathUtil.Euler(pitch, yaw, roll);
        }
    }
}
