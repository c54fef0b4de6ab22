using System.Numerics;
using KickArena.Platform.Mathematics;

namespace KickArena.Characters.Npc;

/// <summary>
/// Steers an NPC's body toward the last commanded direction at every physics step: its velocity
/// approaches the target by a fixed acceleration, never overshooting, and it turns toward its
/// travel by the same share, or on the spot at its angular speed when told only to turn.
/// </summary>
public sealed class NpcMovementController
{
    // The obstacles' surfaces round the character in the current step.
    private readonly Vector3[] _surfaces = new Vector3[ObstacleSlide.MaxSurfaces];

    /// <summary>The command length, and the body speed, below which an NPC counts as not moving.</summary>
    public const float DeltaDirectionThreshold = 0.1f;

    /// <summary>How fast the velocity approaches the target, units per second per second.</summary>
    public const float Acceleration = 5.0f;

    private MovementInput lastInput;

    /// <summary>The kind whose speeds the controller copied when made.</summary>
    public NpcInfo? Kind { get; }

    public NpcMovementController(NpcPresenter npcPresenter)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        Presenter = npcPresenter;
        Kind = npcPresenter.NpcInfo;
        DefaultSpeed = npcPresenter.NpcInfo?.Speed ?? 0f;
        DefaultAngularSpeed = npcPresenter.NpcInfo?.AngularSpeed ?? 0f;
    }

    /// <summary>Walking speed, units per second.</summary>
    public float DefaultSpeed { get; }

    /// <summary>Turning speed on the spot, degrees per second.</summary>
    public float DefaultAngularSpeed { get; }

    public NpcPresenter Presenter { get; }

    /// <summary>The command in force; all zero until the first <see cref="Move"/>.</summary>
    public MovementInput LastInput => lastInput;

    /// <summary>Keeps the command until it is replaced.</summary>
    public void Move(MovementInput movementInput) => lastInput = movementInput;

    /// <summary>One physics step of motion.</summary>
    public void ProcessingFixedUpdate()
    {
        if (!Presenter.IsAlive || Presenter.Rigidbody is not { IsDestroyed: false } body)
        {
            return;
        }

        var dt = Presenter.Engine.Time.FixedDeltaTime;
        body.AngularVelocity = Vector3.Zero;

        var flat = new Vector3(lastInput.MoveDirection.X, 0f, lastInput.MoveDirection.Z);
        if (!MathUtil.IsFinite(flat))
        {
            // A broken command must not reach the body, whose velocity refuses it.
            flat = Vector3.Zero;
        }

        var speed = !lastInput.OnlyRotation && flat.Length() > DeltaDirectionThreshold ? DefaultSpeed : 0f;
        // What runs into an obstacle is taken out of the wish, so the NPC slides along it.
        // The look round for surfaces is made once a step, and not at all for an NPC at rest.
        var wish = MathUtil.NormalizeSafe(flat) * speed;
        var v = body.Velocity;
        var surfaces = wish == Vector3.Zero && v == Vector3.Zero
            ? Span<Vector3>.Empty
            : _surfaces.AsSpan(0, ObstacleSlide.Gather(Presenter.Model?.MainCollider, Presenter.SlideSkin, Presenter.SlideLayerMask, _surfaces));
        var target = ObstacleSlide.Project(wish, surfaces);

        var d = (v - target).Length();
        var t = d > 0f ? MathF.Min(dt * Acceleration / d, 1f) : 1f;
        body.Velocity = ObstacleSlide.Project(v + ((target - v) * t), surfaces);

        var yaw = MathUtil.YawOf(body.Rotation);
        float newYaw;
        if (lastInput.OnlyRotation)
        {
            // Without a direction there is nothing to face: the NPC keeps its yaw.
            var goal = flat.LengthSquared() > 0f ? Presenter.AngleFromDefaultDirection(flat) : yaw;
            newYaw = MathUtil.MoveTowardsAngle(yaw, goal, DefaultAngularSpeed * dt);
        }
        else
        {
            var w = body.Velocity;
            var goal = w.Length() > DeltaDirectionThreshold ? Presenter.AngleFromDefaultDirection(w) : yaw;
            newYaw = yaw + (MathUtil.DeltaAngle(yaw, goal) * t);
        }

        body.Rotation = MathUtil.Yaw(newYaw);
    }
}
