using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;

namespace KickArena.Characters.Npc;

/// <summary>
/// A kicked (and so dead) NPC's flight: backwards along the kick, facing the kicker, slowing
/// down linearly over its kind's fall duration. It lands when the time is up, when it has come
/// to rest, or when it strikes another body with a rigid body, killing that one if it is a live
/// NPC. On landing it falls, freezes, and goes back to its kind's default behaviour.
/// </summary>
public sealed class KickedNpcBehaviour : BehaviourController<NpcPresenter>
{
    /// <summary>Speed below which a flying NPC counts as at rest, units per second.</summary>
    public const float FallSpeed = 0.1f;

    /// <summary>Seconds after the kick during which contacts are ignored (the kicker's foot is still on it).</summary>
    public const float IgnoreCollisionTime = 0.1f;

    /// <summary>
    /// The flight of each NPC in the air; every NPC's flight container is kept after it lands:
    /// a pooled NPC's next kick reuses it.
    /// </summary>
    public readonly CharacterStates<NpcPresenter, KickContainer> Infos = new();

    /// <summary>Where a kick leaves its <see cref="KickedNpcInfo"/> for the flight's start, so that it is copied and not boxed.</summary>
    public HandOverValues<NpcPresenter, KickedNpcInfo> HandOvers { get; } = new();

    /// <summary>The default behaviours, to go back to on landing.</summary>
    [Authored]
    public NpcDefaultBehaviourContainer? defaultBehaviourContainer;

    private readonly Action<CharacterPresenter, Collision> _collisionHandler;

    public KickedNpcBehaviour() => _collisionHandler = CollisionHandler;

    /// <summary>
    /// Makes the NPC's flight container ahead of its kick (at its spawn), so that the first kick
    /// of every NPC of a level allocates nothing either.
    /// </summary>
    public void Prepare(NpcPresenter npc)
    {
        ArgumentNullException.ThrowIfNull(npc);
        if (!Infos.IsKept(npc))
        {
            Infos.Keep(npc, new KickContainer(default, 0f, 0f, new NpcAnimatorController(npc)));
        }

        HandOvers.EnsureCapacity(Infos.KeptCount);
    }

    public override bool TryStartBehaviour(NpcPresenter controllableObject, object? parameterInfo)
    {
        ArgumentNullException.ThrowIfNull(controllableObject);
        if (!HandOvers.TryTake(controllableObject, parameterInfo, out var kick))
        {
            return false;
        }

        controllableObject.CollisionEnter += _collisionHandler;
        controllableObject.CollisionStay += _collisionHandler;
        var now = controllableObject.Engine.Time.GameTime;
        var duration = controllableObject.NpcInfo?.FallDuration ?? 0f;
        if (Infos.TryGetKept(controllableObject, out var info))
        {
            info.Restart(kick.Direction, now, duration);
        }
        else
        {
            info = new KickContainer(kick.Direction, now, duration, new NpcAnimatorController(controllableObject));
        }

        info.AnimatorController.Push();

        // Face back toward the kicker.
        controllableObject.SceneObject.Rotation = MathUtil.Yaw(controllableObject.AngleFromDefaultDirection(kick.Direction) + 180f);
        controllableObject.SetConstraints(NpcPresenter.FlyingConstraints);
        Infos.Start(controllableObject, info);
        MoveProcess(controllableObject, info, now);
        return true;
    }

    public override void ProcessingUpdate(NpcPresenter controllableObject)
    {
        if (Infos.TryGetValue(controllableObject, out var info) && !info.Landed
            && controllableObject.Rigidbody is { IsDestroyed: false } body
            && body.Velocity.Length() < FallSpeed
            && controllableObject.Engine.Time.GameTime > info.BeginTime)
        {
            SetDefaultBehaviour(controllableObject, info);
        }
    }

    public override void ProcessingFixedUpdate(NpcPresenter controllableObject)
    {
        if (!Infos.TryGetValue(controllableObject, out var info) || info.Landed)
        {
            return;
        }

        var now = controllableObject.Engine.Time.GameTime;
        MoveProcess(controllableObject, info, now);
        if (now > info.EndTime)
        {
            SetDefaultBehaviour(controllableObject, info);
        }
    }

    protected override void StopBehaviour(NpcPresenter controllableObject)
    {
        controllableObject.CollisionEnter -= _collisionHandler;
        controllableObject.CollisionStay -= _collisionHandler;
        Infos.Stop(controllableObject);
    }

    /// <summary>The flight speed at <paramref name="time"/>: the kick's, falling linearly to 0 over the duration.</summary>
    public static float FlightSpeed(KickContainer info, float time)
    {
        ArgumentNullException.ThrowIfNull(info);
        var fraction = info.Duration > 0f ? (time - info.BeginTime) / info.Duration : 0f;
        return MathUtil.Lerp(info.Direction.Length(), 0f, Math.Clamp(fraction, 0f, 1f));
    }

    private static void MoveProcess(NpcPresenter npc, KickContainer info, float time)
    {
        if (npc.Rigidbody is { IsDestroyed: false } body)
        {
            body.Velocity = MathUtil.NormalizeSafe(info.Direction) * FlightSpeed(info, time);
        }
    }

    private void CollisionHandler(CharacterPresenter presenter, Collision collision)
    {
        if (collision.Rigidbody is not { } other || presenter is not NpcPresenter npc
            || !Infos.TryGetValue(npc, out var info) || info.Landed)
        {
            return;
        }

        if (npc.Engine.Time.GameTime < info.BeginTime + IgnoreCollisionTime)
        {
            return;
        }

        // The flying body kills the live NPC it strikes.
        if (other.SceneObject.GetComponent<NpcPresenter>() is { IsAlive: true } struck)
        {
            struck.Dead();
        }

        SetDefaultBehaviour(npc, info);
    }

    /// <summary>Lands the NPC once: fall, still and frozen, collider off, the kick's end, back to its default behaviour.</summary>
    private void SetDefaultBehaviour(NpcPresenter npc, KickContainer info)
    {
        if (defaultBehaviourContainer is not { } table || !table.TryGetDefaultBehaviour(npc, out var behaviour))
        {
            // Without a default behaviour the flight goes on (at zero speed once its time is up).
            return;
        }

        info.Landed = true;
        info.AnimatorController.Fall();
        npc.StopBody();
        npc.SetConstraints(NpcPresenter.FrozenConstraints);
        npc.SetMainCollider(false);
        npc.EndKick();
        npc.Dead();
        SetNextBehaviour(npc, behaviour, null);
    }
}
