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

    /// <summary>Raised when a contact of the character's body begins.</summary>
    public event Action<CharacterPresenter, Collision>? CollisionEnter;

    /// <summary>Raised at every physics step in which a contact of the character's body goes on.</summary>
    public event Action<CharacterPresenter, Collision>? CollisionStay;

    /// <summary>Raised once per life, when the character dies.</summary>
    public event Action<CharacterPresenter>? OnDead;

    /// <summary>Raised at every resurrection.</summary>
    public event Action<CharacterPresenter>? OnResurrect;

    public Rigidbody? Rigidbody => characterRigidbody;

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
        OnDead?.Invoke(this);
    }

    /// <summary>Brings the character to life (again), at rest.</summary>
    public virtual void Resurrect()
    {
        // The floor has no friction: a body brought back with the speed of its last life would
        // slide off from where it is placed.
        StopBody();
        IsAlive = true;
        OnResurrect?.Invoke(this);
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

    protected override void OnCollisionEnter(Collision collision) => CollisionEnter?.Invoke(this, collision);

    protected override void OnCollisionStay(Collision collision) => CollisionStay?.Invoke(this, collision);
}
