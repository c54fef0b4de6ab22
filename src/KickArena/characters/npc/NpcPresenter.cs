using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;

namespace KickArena.Characters.Npc;

/// <summary>
/// An NPC on the field: a character with the tuning of its kind, a kicked state with its begin
/// and end events, and the body settings for walking, flying after a kick and lying dead.
/// </summary>
public sealed class NpcPresenter : CharacterPresenter<NpcModel>
{
    /// <summary>Walking: slides on the ground and turns about the vertical axis.</summary>
    public const RigidbodyConstraints WalkingConstraints =
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>Flying after a kick: slides on the ground without turning.</summary>
    public const RigidbodyConstraints FlyingConstraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

    /// <summary>Lying dead: neither moves nor turns.</summary>
    public const RigidbodyConstraints FrozenConstraints = RigidbodyConstraints.FreezeAll;

    private readonly HandlerList<Action<NpcPresenter, Vector3>> _onBeginKicked = new();
    private readonly HandlerList<Action<NpcPresenter>> _onEndKicked = new();

    /// <summary>Raised at the start of a kick, with the kick vector (its length the flight speed).</summary>
    public event Action<NpcPresenter, Vector3>? OnBeginKicked
    {
        add => _onBeginKicked.Add(value);
        remove => _onBeginKicked.Remove(value);
    }

    /// <summary>Raised when a kicked NPC's flight ends.</summary>
    public event Action<NpcPresenter>? OnEndKicked
    {
        add => _onEndKicked.Add(value);
        remove => _onEndKicked.Remove(value);
    }

    /// <summary>True from the start of a kick until its flight ends.</summary>
    public bool WasKicked { get; private set; }

    /// <summary>The tuning of this NPC's kind, set at spawn.</summary>
    public NpcInfo? NpcInfo { get; private set; }

    /// <summary>How many handlers listen to the kick events (for tests of pooled reuse).</summary>
    internal int KickSubscriberCount => _onBeginKicked.Count + _onEndKicked.Count;

    public void Setup(NpcInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        NpcInfo = info;
    }

    /// <summary>
    /// Kills the NPC (nothing is raised when it is dead already) and lays its body still. A kicked
    /// NPC keeps its collider: it still has to strike what it flies into.
    /// </summary>
    public override void Dead()
    {
        base.Dead();
        if (IsAlive)
        {
            // A death handler brought it back.
            return;
        }

        if (!WasKicked)
        {
            SetMainCollider(false);
        }

        Model?.SetAliveEffectsStatus(false);
        SetConstraints(FrozenConstraints);
    }

    /// <summary>Brings the NPC to life, unkicked, walking, its collider on.</summary>
    public override void Resurrect()
    {
        base.Resurrect();
        WasKicked = false;
        SetConstraints(WalkingConstraints);
        SetMainCollider(true);
        Model?.SetAliveEffectsStatus(true);
    }

    /// <summary>Starts a kick: <paramref name="direction"/> is the unit vector from the kicker to the NPC times the kick's power.</summary>
    public void BeginKick(Vector3 direction)
    {
        WasKicked = true;
        _onBeginKicked.Raise(this, direction);
    }

    /// <summary>Ends a kick's flight: the body lies still.</summary>
    public void EndKick()
    {
        WasKicked = false;
        SetConstraints(FrozenConstraints);
        _onEndKicked.Raise(this);
    }

    /// <summary>Sets the body's freezes (walking, flying or frozen).</summary>
    public void SetConstraints(RigidbodyConstraints constraints)
    {
        if (Rigidbody is { IsDestroyed: false } body)
        {
            body.Constraints = constraints;
        }
    }

    /// <summary>Switches the model's main collider on or off.</summary>
    public void SetMainCollider(bool value)
    {
        if (Model?.MainCollider is { IsDestroyed: false } collider)
        {
            collider.Enabled = value;
        }
    }
}
