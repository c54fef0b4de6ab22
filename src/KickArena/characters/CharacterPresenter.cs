using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;

namespace KickArena.Characters;

/// <summary>
/// A character as the other systems see it: its rigid body, whether it is alive, and the events
/// of its death, its resurrection and its body's contacts.
/// </summary>
public abstract class CharacterPresenter : Component
{
    /// <summary>The character's rigid body.</summary>
    [Authored]
    public Rigidbody? characterRigidbody;

    /// <summary>
    /// How near an obstacle must come to the character's collider for its movement to slide
    /// along it, world units (0: no sliding, the physics alone stops it).
    /// </summary>
    [Authored]
    public float slideSkin;

    /// <summary>
    /// The layers of the obstacles the character slides along (walls, crates, barrels): the look
    /// round it for surfaces passes over everything else, the crowd of other characters above all.
    /// </summary>
    [Authored]
    public int slideLayerMask = LayerMask.DefaultRaycastLayers;

    // Behaviours subscribe when they take charge of a character and unsubscribe when they hand it
    // over, again and again in a level: the handler lists make that cost nothing.
    private readonly HandlerList<Action<CharacterPresenter, Collision>> _collisionEnter = new();
    private readonly HandlerList<Action<CharacterPresenter, Collision>> _collisionStay = new();
    private readonly HandlerList<Action<CharacterPresenter>> _onDead = new();
    private readonly HandlerList<Action<CharacterPresenter>> _onResurrect = new();

    /// <summary>Raised when a contact of the character's body begins.</summary>
    public event Action<CharacterPresenter, Collision>? CollisionEnter
    {
        add => _collisionEnter.Add(value);
        remove => _collisionEnter.Remove(value);
    }

    /// <summary>Raised at every physics step in which a contact of the character's body goes on.</summary>
    public event Action<CharacterPresenter, Collision>? CollisionStay
    {
        add => _collisionStay.Add(value);
        remove => _collisionStay.Remove(value);
    }

    /// <summary>Raised once per life, when the character dies.</summary>
    public event Action<CharacterPresenter>? OnDead
    {
        add => _onDead.Add(value);
        remove => _onDead.Remove(value);
    }

    /// <summary>Raised at every resurrection.</summary>
    public event Action<CharacterPresenter>? OnResurrect
    {
        add => _onResurrect.Add(value);
        remove => _onResurrect.Remove(value);
    }

    public Rigidbody? Rigidbody => characterRigidbody;

    /// <summary>See <see cref="slideSkin"/>.</summary>
    public float SlideSkin => slideSkin;

    /// <summary>See <see cref="slideLayerMask"/>.</summary>
    public int SlideLayerMask => slideLayerMask;

    /// <summary>Whether the character lives; a fresh one counts as dead until its first resurrection.</summary>
    public bool IsAlive { get; set; }

    /// <summary>Kills a living character; a dead one stays as it is and nothing is raised.</summary>
    public virtual void Dead()
    {
        if (!IsAlive)
        {
            return;
        }

        IsAlive = false;
        _onDead.Raise(this);
    }

    /// <summary>Brings the character to life (again), at rest.</summary>
    public virtual void Resurrect()
    {
        // The floor has no friction: a body brought back with the speed of its last life would
        // slide off from where it is placed.
        StopBody();
        IsAlive = true;
        _onResurrect.Raise(this);
    }

    /// <summary>Sets the body's linear and angular velocity to zero.</summary>
    public void StopBody()
    {
        if (characterRigidbody is { IsDestroyed: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void OnDisable() =>
        // A presenter handed back to the pool (or otherwise taken out of play) keeps no motion for
        // its next use.
        StopBody();

    protected override void OnCollisionEnter(Collision collision) => _collisionEnter.Raise(this, collision);

    protected override void OnCollisionStay(Collision collision) => _collisionStay.Raise(this, collision);
}
