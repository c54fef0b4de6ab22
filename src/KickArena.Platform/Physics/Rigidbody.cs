using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace KickArena.Platform.Physics;

/// <summary>
/// A body the physics world moves in the x-z plane. It carries the colliders on its object and
/// on descendants that have no nearer rigid body. Its pose is its object's transform: moving the
/// object moves the body, and each physics step writes the body's pose back. Vertical motion and
/// tilt are never simulated; see <see cref="RigidbodyConstraints"/> for the freezes honoured.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Mass in kilograms.</summary>
    [Authored]
    private float _mass = 1f;

    /// <summary>True for a body moved only by its transform, MovePosition and MoveRotation.</summary>
    [Authored]
    private bool _isKinematic;

    /// <summary>The freezes of position and rotation.</summary>
    [Authored]
    private RigidbodyConstraints _constraints;

    private Vector3 _velocity;
    private float _angularVelocity;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive number of kilograms.");
            }

            _mass = value;
            World?.RefreshBodySettings(this);
        }
    }

    /// <summary>True for a body that forces and contacts do not move.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                World?.RefreshBodySettings(this);
            }
        }
    }

    /// <summary>Which axes of position and rotation are frozen.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints != value)
            {
                _constraints = value;
                World?.RefreshBodySettings(this);
            }
        }
    }

    /// <summary>
    /// Velocity in units per second. Only x and z are simulated: y reads 0 and is dropped when set,
    /// as are frozen axes. Kinematic and fully frozen bodies read 0.
    /// </summary>
    public Vector3 Velocity
    {
        get
        {
            if (Body is not null)
            {
                if (Body.BodyType != BodyType.Dynamic)
                {
                    return Vector3.Zero;
                }

                var v = Body.LinearVelocity;
                return new Vector3(v.X, 0f, v.Y);
            }

            return _velocity;
        }

        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Z))
            {
                throw new ArgumentException("A velocity must be finite.", nameof(value));
            }

            var v = Mask(value);
            _velocity = v;
            if (Body is not null && Body.BodyType == BodyType.Dynamic)
            {
                Body.LinearVelocity = new AVector2(v.X, v.Z);
                Body.Awake = true;
            }
        }
    }

    /// <summary>
    /// Angular velocity in radians per second; only y (yaw rate, positive turning +z toward +x)
    /// is simulated. Reads 0 while the yaw is frozen.
    /// </summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (Body is not null)
            {
                return Body.BodyType == BodyType.Dynamic && !Body.FixedRotation ? new Vector3(0f, -Body.AngularVelocity, 0f) : Vector3.Zero;
            }

            return new Vector3(0f, _angularVelocity, 0f);
        }

        set
        {
            if (!float.IsFinite(value.Y))
            {
                throw new ArgumentException("An angular velocity must be finite.", nameof(value));
            }

            _angularVelocity = (_constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : value.Y;
            if (Body is not null && Body.BodyType == BodyType.Dynamic && !Body.FixedRotation)
            {
                Body.AngularVelocity = -_angularVelocity;
                Body.Awake = true;
            }
        }
    }

    /// <summary>Speed in units per second (the length of <see cref="Velocity"/>).</summary>
    public float Speed => Velocity.Length();

    /// <summary>
    /// World position of the body (its object's position). Setting it moves the body at once;
    /// setting the position its object already has changes nothing and mostly costs no sync.
    /// </summary>
    public Vector3 Position
    {
        get => SceneObject.Position;
        set
        {
            RequireFinite(value, nameof(value));
            if (World is { } world && world.CanDropUnchangedWrite(this) && SameBits(value, SceneObject.LocalPosition))
            {
                return;
            }

            SceneObject.Position = value;
        }
    }

    /// <summary>
    /// World rotation of the body (its object's rotation). Setting it turns the body at once;
    /// setting the rotation its object already has (the movement controllers write one every
    /// step) changes nothing and mostly costs no sync.
    /// </summary>
    public Quaternion Rotation
    {
        get => SceneObject.Rotation;
        set
        {
            RequireFinite(value, nameof(value));
            if (World is { } world && world.CanDropUnchangedWrite(this) && SameBits(Quaternion.Normalize(value), SceneObject.LocalRotation))
            {
                return;
            }

            SceneObject.Rotation = value;
        }
    }

    /// <summary>
    /// The still colliders (those without a body of their own) in the pairs the world watches
    /// for this body, that is every obstacle near it, into <paramref name="results"/>; returns
    /// how many were stored. A collider in two pairs (two parts of this body) comes twice.
    /// It reflects the last step.
    /// </summary>
    public int GetStaticNeighbours(Span<Collider> results)
    {
        var count = 0;
        for (var edge = Body?.ContactList; edge is not null && count < results.Length; edge = edge.Next)
        {
            if (edge.Other?.BodyType != BodyType.Static || edge.Contact is not { } contact)
            {
                continue;
            }

            var fixture = ReferenceEquals(contact.FixtureA?.Body, edge.Other) ? contact.FixtureA : contact.FixtureB;
            if (fixture?.Tag is Collider { Registered: true } collider)
            {
                results[count++] = collider;
            }
        }

        return count;
    }

    internal PhysicsWorld? World { get; set; }

    internal Body? Body { get; set; }

    /// <summary>The pose last taken from or written to the transform: x, z and yaw in radians.</summary>
    internal Vector3 SyncedPose { get; set; }

    /// <summary>Aether's angle of the body as of that pose, to tell a turn from a wrapped angle.</summary>
    internal float SyncedAngle { get; set; }

    /// <summary>The object's height as of the last sync: steps keep it.</summary>
    internal float SyncedY { get; set; }

    /// <summary>True when the object's rotation was a pure yaw at the last sync (then a step writes a pure yaw).</summary>
    internal bool Upright { get; set; } = true;

    internal bool HasPendingMove { get; set; }

    internal Vector3 PendingPosition { get; set; }

    internal bool HasPendingRotation { get; set; }

    internal Quaternion PendingRotation { get; set; }

    /// <summary>
    /// True when a step turned the body or finished a kinematic move after the last sync, so that
    /// a sync has something to catch up on even for an object written its present values.
    /// </summary>
    internal bool CatchUpPending { get; set; } = true;

    /// <summary>Half the thickness of the body's thinnest fixture: how far it may travel per sub-step is a share of it.</summary>
    internal float ThinRadius { get; set; } = float.PositiveInfinity;

    /// <summary>Where the body stood at the start of the step, for the position freezes.</summary>
    internal AVector2 FrozenAt { get; set; }

    /// <summary>The body's velocity as the last step began (a kinematic move's travel included): what contacts report.</summary>
    internal Vector3 StepVelocity { get; set; }

    internal bool IsFullyFrozen =>
        (_constraints & (RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY))
        == (RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY);

    internal List<Collider> Attached { get; } = new();

    internal Vector3 StoredVelocity => _velocity;

    internal float StoredAngularVelocity => _angularVelocity;

    /// <summary>
    /// Moves the body to a position by the next physics step. A kinematic body travels there
    /// during the step, pushing what it meets; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        RequireFinite(position, nameof(position));
        if (Body is not null && Body.BodyType == BodyType.Kinematic && !IsFullyFrozen)
        {
            HasPendingMove = true;
            PendingPosition = position;
        }
        else
        {
            SceneObject.Position = position;
        }
    }

    /// <summary>Turns the body to a rotation by the next physics step (only its yaw is simulated).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        RequireFinite(rotation, nameof(rotation));
        if (Body is not null && Body.BodyType == BodyType.Kinematic && !IsFullyFrozen)
        {
            HasPendingRotation = true;
            PendingRotation = rotation;
        }
        else
        {
            SceneObject.Rotation = rotation;
        }
    }

    /// <summary>Applies a force, acceleration, impulse or velocity change (its y is ignored).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Z))
        {
            throw new ArgumentException("A force must be finite.", nameof(force));
        }

        var f = Mask(force);
        if (Body is null || Body.BodyType != BodyType.Dynamic)
        {
            if (Body is null && mode is ForceMode.Impulse or ForceMode.VelocityChange)
            {
                _velocity += mode == ForceMode.Impulse ? f / _mass : f;
            }

            return;
        }

        var a = new AVector2(f.X, f.Z);
        switch (mode)
        {
            case ForceMode.Force:
                Body.ApplyForce(a);
                break;
            case ForceMode.Acceleration:
                Body.ApplyForce(a * Body.Mass);
                break;
            case ForceMode.Impulse:
                Body.ApplyLinearImpulse(a);
                break;
            default:
                Body.LinearVelocity += a;
                break;
        }

        Body.Awake = true;
    }

    internal void StoreMotion(Vector3 velocity, float angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    // A non-finite pose handed to Aether gives its proxy a NaN box, which overlaps every other one:
    // the solver then spreads NaN to every body in the world.
    private static Vector3 RequireFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentException("A position must be finite.", name);
        }

        return v;
    }

    private static Quaternion RequireFinite(Quaternion q, string name)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
        {
            throw new ArgumentException("A rotation must be finite.", name);
        }

        return q;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private Vector3 Mask(Vector3 v)
    {
        var x = (_constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X;
        var z = (_constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z;
        return new Vector3(x, 0f, z);
    }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}
