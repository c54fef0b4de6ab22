using System.Numerics;
using KickArena.Platform.Mathematics;

namespace KickArena.Characters.Player;

/// <summary>
/// Turns the last movement command into motion of the player's body at every physics step:
/// the velocity approaches the commanded one at a bounded rate, and the body turns to face
/// where it moves.
/// </summary>
public sealed class PlayerMovementController
{
    // The obstacles' surfaces round the character in the current step.
    private readonly Vector3[] _surfaces = new Vector3[ObstacleSlide.MaxSurfaces];

    /// <summary>The smallest command length that counts as "move", and the smallest speed at which the body turns.</summary>
    public const float DeltaDirectionThreshold = 0.01f;

    /// <summary>Share of the remaining turn made at each step.</summary>
    public const float TurnShare = 0.8f;

    private readonly PlayerConfig _config;
    private MovementInput lastInput;

    public PlayerMovementController(PlayerPresenter playerPresenter, PlayerConfig config)
    {
        ArgumentNullException.ThrowIfNull(playerPresenter);
        ArgumentNullException.ThrowIfNull(config);
        Presenter = playerPresenter;
        _config = config;
        DefaultSpeed = config.MoveSpeed;
        AttackSpeed = config.AttackSpeed;
        Acceleration = config.Acceleration;
    }

    public float DefaultSpeed { get; }

    public float AttackSpeed { get; }

    public float Acceleration { get; }

    public PlayerPresenter Presenter { get; }

    /// <summary>The last command; all zero until the first <see cref="Move"/>.</summary>
    public MovementInput LastInput => lastInput;

    /// <summary>Whether the speeds were read from <paramref name="config"/>.</summary>
    public bool MadeFrom(PlayerConfig config) => ReferenceEquals(_config, config);

    /// <summary>Forgets the last command, as a fresh controller has none.</summary>
    public void Restart() => lastInput = default;

    /// <summary>Keeps the command for the physics steps to come.</summary>
    public void Move(MovementInput movementInput) => lastInput = movementInput;

    /// <summary>One physics step of motion.</summary>
    public void ProcessingFixedUpdate()
    {
        var body = Presenter.Rigidbody;
        if (body is null)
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

        var moving = flat.Length() > DeltaDirectionThreshold;
        var speed = !moving ? 0f : lastInput.Attack ? AttackSpeed : DefaultSpeed;
        // What runs into an obstacle is taken out of the wish: held into a wall at an angle,
        // the body speeds up along it instead of pressing on.
        // The look round for surfaces is made once a step, and not at all at rest.
        var wish = MathUtil.NormalizeSafe(flat) * speed;
        var v = body.Velocity;
        var surfaces = wish == Vector3.Zero && v == Vector3.Zero
            ? Span<Vector3>.Empty
            : _surfaces.AsSpan(0, ObstacleSlide.Gather(Presenter.Model?.MainCollider, Presenter.SlideSkin, Presenter.SlideLayerMask, _surfaces));
        var target = ObstacleSlide.Project(wish, surfaces);

        var gap = (v - target).Length();
        var t = gap > 0f ? MathF.Min(Acceleration * dt / gap, 1f) : 1f;
        body.Velocity = ObstacleSlide.Project(v + ((target - v) * t), surfaces);

        var yaw = MathUtil.YawOf(body.Rotation);
        var w = body.Velocity;
        var goal = w.Length() > DeltaDirectionThreshold ? Presenter.AngleFromDefaultDirection(w) : yaw;
        var delta = MathUtil.Wrap360(goal - yaw);
        if (delta > 180f)
        {
            delta -= 360f;
        }

        yaw += TurnShare * delta;
        body.Rotation = MathUtil.Yaw(yaw);
    }
}
