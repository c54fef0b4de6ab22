using System.Numerics;

namespace KickArena.Platform.Animation;

/// <summary>
/// The limb angles of a humanoid at one moment, in degrees (and the body's lift in world units).
/// Signs read the same for both sides: positive pitch swings a limb forward (a leg up in front,
/// an arm raised ahead), positive spread swings it out to its own side; positive body and torso
/// pitch lean forward, positive yaw turns toward +x, positive roll tips toward +x.
/// <see cref="Evaluate"/> is a pure function of the motion and its phase.
/// </summary>
public record struct HumanoidPose
{
    /// <summary>Whole figure, about the feet.</summary>
    public float BodyPitch;
    public float BodyYaw;
    public float BodyRoll;

    /// <summary>Whole figure raised by this many world units (the bob of a run, the thickness of a lying body).</summary>
    public float BodyLift;

    /// <summary>
    /// Height above the feet of the point the whole figure turns about (0: the feet): a body
    /// spinning in the air turns about its hips.
    /// </summary>
    public float BodyPivot;

    /// <summary>Upper body, about the hips.</summary>
    public float TorsoPitch;
    public float TorsoYaw;
    public float TorsoRoll;

    public float HeadPitch;
    public float HeadYaw;

    public float ArmLeftPitch;
    public float ArmLeftSpread;
    public float ArmRightPitch;
    public float ArmRightSpread;

    public float LegLeftPitch;
    public float LegLeftSpread;
    public float LegRightPitch;
    public float LegRightSpread;

    /// <summary>The pose of <paramref name="motion"/> at <paramref name="phase"/> (0..1 through one play; clamped).</summary>
    public static HumanoidPose Evaluate(HumanoidMotion motion, float phase)
    {
        var p = float.IsFinite(phase) ? Math.Clamp(phase, 0f, 1f) : 0f;
        return motion switch
        {
            HumanoidMotion.Run => Run(p),
            HumanoidMotion.FrontKick => FrontKick(p),
            HumanoidMotion.RoundKick => RoundKick(p),
            HumanoidMotion.Push => Push(p),
            HumanoidMotion.Fall => Fall(p),
            HumanoidMotion.Shoot => Shoot(p),
            HumanoidMotion.Dead => Dead(),
            HumanoidMotion.Tumble => Tumble(p),
            HumanoidMotion.Land => Land(p),
            HumanoidMotion.KnockDown => KnockDown(p),
            HumanoidMotion.Flinch => Flinch(p),
            _ => Idle(p),
        };
    }

    /// <summary>Angle by angle blend, <paramref name="t"/> clamped to 0..1.</summary>
    public static HumanoidPose Lerp(in HumanoidPose a, in HumanoidPose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new HumanoidPose
        {
            BodyPitch = L(a.BodyPitch, b.BodyPitch, t),
            BodyYaw = L(a.BodyYaw, b.BodyYaw, t),
            BodyRoll = L(a.BodyRoll, b.BodyRoll, t),
            BodyLift = L(a.BodyLift, b.BodyLift, t),
            BodyPivot = L(a.BodyPivot, b.BodyPivot, t),
            TorsoPitch = L(a.TorsoPitch, b.TorsoPitch, t),
            TorsoYaw = L(a.TorsoYaw, b.TorsoYaw, t),
            TorsoRoll = L(a.TorsoRoll, b.TorsoRoll, t),
            HeadPitch = L(a.HeadPitch, b.HeadPitch, t),
            HeadYaw = L(a.HeadYaw, b.HeadYaw, t),
            ArmLeftPitch = L(a.ArmLeftPitch, b.ArmLeftPitch, t),
            ArmLeftSpread = L(a.ArmLeftSpread, b.ArmLeftSpread, t),
            ArmRightPitch = L(a.ArmRightPitch, b.ArmRightPitch, t),
            ArmRightSpread = L(a.ArmRightSpread, b.ArmRightSpread, t),
            LegLeftPitch = L(a.LegLeftPitch, b.LegLeftPitch, t),
            LegLeftSpread = L(a.LegLeftSpread, b.LegLeftSpread, t),
            LegRightPitch = L(a.LegRightPitch, b.LegRightPitch, t),
            LegRightSpread = L(a.LegRightSpread, b.LegRightSpread, t),
        };
    }

    /// <summary><paramref name="a"/> with <paramref name="b"/> times <paramref name="weight"/> added angle by angle (an overlay such as a flinch).</summary>
    public static HumanoidPose Add(in HumanoidPose a, in HumanoidPose b, float weight) => new()
    {
        BodyPitch = a.BodyPitch + (b.BodyPitch * weight),
        BodyYaw = a.BodyYaw + (b.BodyYaw * weight),
        BodyRoll = a.BodyRoll + (b.BodyRoll * weight),
        BodyLift = a.BodyLift + (b.BodyLift * weight),
        BodyPivot = a.BodyPivot + (b.BodyPivot * weight),
        TorsoPitch = a.TorsoPitch + (b.TorsoPitch * weight),
        TorsoYaw = a.TorsoYaw + (b.TorsoYaw * weight),
        TorsoRoll = a.TorsoRoll + (b.TorsoRoll * weight),
        HeadPitch = a.HeadPitch + (b.HeadPitch * weight),
        HeadYaw = a.HeadYaw + (b.HeadYaw * weight),
        ArmLeftPitch = a.ArmLeftPitch + (b.ArmLeftPitch * weight),
        ArmLeftSpread = a.ArmLeftSpread + (b.ArmLeftSpread * weight),
        ArmRightPitch = a.ArmRightPitch + (b.ArmRightPitch * weight),
        ArmRightSpread = a.ArmRightSpread + (b.ArmRightSpread * weight),
        LegLeftPitch = a.LegLeftPitch + (b.LegLeftPitch * weight),
        LegLeftSpread = a.LegLeftSpread + (b.LegLeftSpread * weight),
        LegRightPitch = a.LegRightPitch + (b.LegRightPitch * weight),
        LegRightSpread = a.LegRightSpread + (b.LegRightSpread * weight),
    };

    private static float L(float a, float b, float t) => a + ((b - a) * t);

    // Laid back in the air the body turns about its hips, this high above its feet.
    private const float HipPivot = 0.95f;

    // How high the hips of a thrown body fly above where they stand.
    private const float FlightLift = 0.45f;

    private static HumanoidPose Tumble(float p)
    {
        // One flat turn a loop about the hips, laid back with the head leading the flight (a body
        // kicked in the chest flies backwards), limbs flailing at twice the turn's rate.
        var w = p * MathF.Tau;
        var f = 2f * w;
        return new HumanoidPose
        {
            BodyPivot = HipPivot,
            BodyLift = FlightLift + (0.06f * MathF.Sin(w)),
            BodyPitch = -75f + (10f * MathF.Sin(w)),
            BodyYaw = Wrap180(360f * p),
            TorsoPitch = 15f * MathF.Sin(f),
            HeadPitch = 25f * MathF.Sin(f + 1f),
            ArmLeftPitch = 110f + (60f * MathF.Sin(f)),
            ArmRightPitch = 110f - (60f * MathF.Sin(f + 0.7f)),
            ArmLeftSpread = 55f + (35f * MathF.Cos(f)),
            ArmRightSpread = 55f - (35f * MathF.Cos(f + 0.4f)),
            LegLeftPitch = 45f + (40f * MathF.Sin(f + 1.6f)),
            LegRightPitch = 45f - (40f * MathF.Sin(f + 2.1f)),
            LegLeftSpread = 20f + (15f * MathF.Sin(f)),
            LegRightSpread = 20f - (15f * MathF.Sin(f + 0.5f)),
        };
    }

    private static HumanoidPose Land(float p)
    {
        // Drop from the flight onto the back, bounce once, settle exactly into the lying pose;
        // the turning point slides from the hips to the feet, so the body skids on along its flight.
        if (p >= 1f)
        {
            return Dead();
        }

        var dead = Dead();
        var drop = Ease(Math.Clamp(p / 0.35f, 0f, 1f));
        var bounce = p > 0.35f ? 0.22f * MathF.Sin(Math.Clamp((p - 0.35f) / 0.4f, 0f, 1f) * MathF.PI) : 0f;
        var settle = Ease(p);
        var flail = 1f - settle;
        return new HumanoidPose
        {
            BodyPivot = HipPivot * (1f - settle),
            BodyLift = L(FlightLift, dead.BodyLift, drop) + bounce,
            BodyPitch = L(-75f, dead.BodyPitch, drop),
            HeadPitch = (20f * flail) + (30f * bounce),
            HeadYaw = dead.HeadYaw * settle,
            ArmLeftPitch = L(110f, dead.ArmLeftPitch, settle) + (100f * bounce),
            ArmRightPitch = L(110f, dead.ArmRightPitch, settle) + (80f * bounce),
            ArmLeftSpread = L(55f, dead.ArmLeftSpread, settle),
            ArmRightSpread = L(55f, dead.ArmRightSpread, settle),
            LegLeftPitch = L(45f, dead.LegLeftPitch, settle) + (90f * bounce),
            LegRightPitch = L(45f, dead.LegRightPitch, settle) + (60f * bounce),
            LegLeftSpread = L(20f, dead.LegLeftSpread, settle),
            LegRightSpread = L(20f, dead.LegRightSpread, settle),
        };
    }

    private static HumanoidPose KnockDown(float p)
    {
        // Struck where it stands: thrown up and back, one flailing turn in the air (as a kicked
        // body tumbles), then down the way a landing comes down.
        if (p >= 1f)
        {
            return Dead();
        }

        const float airborne = 0.6f;
        if (p >= airborne)
        {
            return Land((p - airborne) / (1f - airborne));
        }

        var q = p / airborne;
        var up = Ease(Math.Clamp(q / 0.3f, 0f, 1f));
        var tumble = Tumble(q);
        var stand = Idle(0f);
        var pose = Lerp(stand, tumble, up);
        pose.BodyYaw = Wrap180(360f * Ease(q));
        return pose;
    }

    private static HumanoidPose Flinch(float p)
    {
        // A sharp recoil in the first fifth, eased back out over the rest.
        var k = p < 0.2f ? Ease(p / 0.2f) : 1f - Ease((p - 0.2f) / 0.8f);
        return new HumanoidPose
        {
            TorsoPitch = -22f * k,
            TorsoYaw = 10f * k,
            HeadPitch = -30f * k,
            ArmLeftPitch = 55f * k,
            ArmRightPitch = 40f * k,
            ArmLeftSpread = 30f * k,
            ArmRightSpread = 35f * k,
            BodyLift = 0.05f * k,
        };
    }

    private static float Wrap180(float degrees)
    {
        var d = degrees % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    private static HumanoidPose Idle(float p)
    {
        var breath = MathF.Sin(p * MathF.Tau);
        return new HumanoidPose
        {
            TorsoPitch = 2f + breath,
            HeadPitch = -breath,
            ArmLeftPitch = 3f * breath,
            ArmRightPitch = 3f * breath,
            ArmLeftSpread = 7f + breath,
            ArmRightSpread = 7f + breath,
            LegLeftSpread = 3f,
            LegRightSpread = 3f,
            BodyLift = 0.005f * breath,
        };
    }

    private static HumanoidPose Run(float p)
    {
        var s = MathF.Sin(p * MathF.Tau);
        var c = MathF.Cos(p * MathF.Tau);
        return new HumanoidPose
        {
            BodyLift = 0.06f * MathF.Abs(c),
            TorsoPitch = 12f,
            TorsoYaw = 8f * s,
            HeadPitch = -8f,
            HeadYaw = -4f * s,
            LegLeftPitch = 42f * s,
            LegRightPitch = -42f * s,
            ArmLeftPitch = -38f * s,
            ArmRightPitch = 38f * s,
            ArmLeftSpread = 10f,
            ArmRightSpread = 10f,
        };
    }

    private static HumanoidPose FrontKick(float p)
    {
        // Chamber back, snap forward, hold at full reach, recover.
        ReadOnlySpan<Vector2> leg = [new(0f, 0f), new(0.22f, -28f), new(0.42f, 100f), new(0.68f, 100f), new(1f, 0f)];
        ReadOnlySpan<Vector2> lean = [new(0f, 0f), new(0.22f, 6f), new(0.42f, -22f), new(0.68f, -22f), new(1f, 0f)];
        ReadOnlySpan<Vector2> guard = [new(0f, 0f), new(0.22f, 1f), new(0.42f, 1f), new(0.68f, 1f), new(1f, 0f)];
        var g = Keys(p, guard);
        return new HumanoidPose
        {
            LegRightPitch = Keys(p, leg),
            LegLeftPitch = -8f * g,
            TorsoPitch = Keys(p, lean),
            HeadPitch = 10f * g,
            ArmLeftPitch = 45f * g,
            ArmLeftSpread = 10f + (15f * g),
            ArmRightPitch = -35f * g,
            ArmRightSpread = 10f + (30f * g),
        };
    }

    private static HumanoidPose RoundKick(float p)
    {
        // Turn the hips away, swing the left leg up and out in an arc, turn back.
        ReadOnlySpan<Vector2> turn = [new(0f, 0f), new(0.25f, -35f), new(0.45f, 30f), new(0.7f, 30f), new(1f, 0f)];
        ReadOnlySpan<Vector2> lift = [new(0f, 0f), new(0.25f, 0.3f), new(0.45f, 1f), new(0.7f, 1f), new(1f, 0f)];
        var k = Keys(p, lift);
        return new HumanoidPose
        {
            BodyYaw = Keys(p, turn),
            TorsoRoll = -18f * k,
            TorsoYaw = 10f * k,
            LegLeftPitch = 55f * k,
            LegLeftSpread = 70f * k,
            LegRightSpread = 6f * k,
            ArmLeftPitch = 60f * k,
            ArmLeftSpread = 15f,
            ArmRightPitch = 60f * k,
            ArmRightSpread = 15f + (20f * k),
            HeadYaw = -15f * k,
        };
    }

    private static HumanoidPose Push(float p)
    {
        var k = Ease(Math.Clamp(p / 0.25f, 0f, 1f));
        return new HumanoidPose
        {
            BodyPitch = -28f * k,
            BodyLift = 0.1f * k,
            TorsoPitch = 18f * k,
            HeadPitch = 25f * k,
            ArmLeftPitch = 115f * k,
            ArmRightPitch = 100f * k,
            ArmLeftSpread = 10f + (25f * k),
            ArmRightSpread = 10f + (35f * k),
            LegLeftPitch = 50f * k,
            LegRightPitch = 30f * k,
            LegLeftSpread = 8f * k,
            LegRightSpread = 12f * k,
        };
    }

    private static HumanoidPose Fall(float p)
    {
        // Topple backwards about the feet and settle into the lying pose, which it ends on exactly.
        if (p >= 1f)
        {
            return Dead();
        }

        var k = Ease(p);
        var flail = MathF.Sin(p * MathF.PI);
        var dead = Dead();
        return new HumanoidPose
        {
            BodyPitch = dead.BodyPitch * k,
            BodyLift = dead.BodyLift * k,
            HeadPitch = (dead.HeadPitch * k) + (20f * flail),
            HeadYaw = dead.HeadYaw * k,
            ArmLeftPitch = (dead.ArmLeftPitch * k) + (70f * flail),
            ArmRightPitch = (dead.ArmRightPitch * k) + (60f * flail),
            ArmLeftSpread = dead.ArmLeftSpread * k,
            ArmRightSpread = dead.ArmRightSpread * k,
            LegLeftPitch = (dead.LegLeftPitch * k) + (35f * flail),
            LegRightPitch = (dead.LegRightPitch * k) + (20f * flail),
            LegLeftSpread = dead.LegLeftSpread * k,
            LegRightSpread = dead.LegRightSpread * k,
        };
    }

    private static HumanoidPose Shoot(float p)
    {
        // A short kick of the gun arm at the start of each loop.
        var recoil = MathF.Max(0f, 1f - (p * 6f));
        return new HumanoidPose
        {
            TorsoYaw = 12f,
            TorsoPitch = 3f - (2f * recoil),
            HeadYaw = -10f,
            ArmRightPitch = 88f + (14f * recoil),
            ArmRightSpread = -12f,
            ArmLeftPitch = 78f,
            ArmLeftSpread = -30f,
            LegLeftPitch = 14f,
            LegRightPitch = -12f,
            LegLeftSpread = 6f,
            LegRightSpread = 6f,
        };
    }

    private static HumanoidPose Dead() => new()
    {
        BodyPitch = -90f,
        BodyLift = 0.14f,
        HeadYaw = 25f,
        ArmLeftPitch = 20f,
        ArmRightPitch = 10f,
        ArmLeftSpread = 75f,
        ArmRightSpread = 65f,
        LegLeftSpread = 14f,
        LegRightSpread = 9f,
    };

    private static float Ease(float t) => t * t * (3f - (2f * t));

    /// <summary>Eased interpolation through (phase, value) keys in phase order.</summary>
    private static float Keys(float p, ReadOnlySpan<Vector2> keys)
    {
        if (p <= keys[0].X)
        {
            return keys[0].Y;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (p <= keys[i].X)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var t = (p - a.X) / (b.X - a.X);
                return a.Y + ((b.Y - a.Y) * Ease(t));
            }
        }

        return keys[^1].Y;
    }
}
