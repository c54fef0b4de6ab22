using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using nkast.Aether.Physics2D.Dynamics;

namespace KickArena.Platform.Physics;

/// <summary>
/// The base of every collider shape. A collider takes part in the physics world while it is
/// enabled on an active object: it belongs to the nearest <see cref="Rigidbody"/> on its object
/// or an ancestor (so a model's collider moves with its presenter's body), or stands still on
/// its own when there is none. Its layer is its object's layer.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    [Authored]
    private Vector3 _center;

    private int _shapeVersion = int.MinValue;
    private Vector3 _shapeA;
    private Vector3 _shapeB;
    private WorldShape _shape;

    private protected Collider()
    {
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>The layer of the collider's object, 0 to 31.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The world-space axis-aligned box around the shape, from the object's current transform.</summary>
    public Bounds Bounds => GetWorldShape().Bounds;

    /// <summary>The solid in world space, from the object's current transform.</summary>
    public WorldShape WorldShape => GetWorldShape();

    /// <summary>The solid this collider is.</summary>
    public ShapeKind ShapeKind => Kind;

    /// <summary>The rigid body the collider belongs to: the nearest on its object or an ancestor, or none.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindRigidbody(SceneObject);

    /// <summary>The collider's point nearest to <paramref name="position"/> is this far away (0 inside).</summary>
    public float DistanceTo(Vector3 position) => GetWorldShape().DistanceTo(position);

    /// <summary>Order in which colliders first joined the world; ties in queries go to the older.</summary>
    internal int Id { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>True while the collider takes part in the world.</summary>
    internal bool Registered { get; set; }

    /// <summary>The rigid body the fixture is on, as of the last sync (none for a static collider).</summary>
    internal Rigidbody? Owner { get; set; }

    /// <summary>The collider's own static body when it has no rigid body.</summary>
    internal Body? StaticBody { get; set; }

    internal Fixture? Fixture { get; set; }

    internal FixtureKey FixtureKey { get; set; }

    /// <summary>Place in the world's collider list, for removal in constant time.</summary>
    internal int Index { get; set; } = -1;

    /// <summary>The vertical extent the contact filter last saw; a change refilters the fixture.</summary>
    internal float FilterMinY { get; set; }

    internal float FilterMaxY { get; set; }

    /// <summary>
    /// The static body of the collider's last time in the world, out of it now, with its fixture
    /// built from <see cref="ParkedKey"/>: a pooled obstacle brought back with the same shape
    /// takes it up again instead of having new ones made.
    /// </summary>
    internal Body? ParkedBody { get; set; }

    internal Fixture? ParkedFixture { get; set; }

    internal FixtureKey ParkedKey { get; set; }

    /// <summary>Pose of <see cref="StaticBody"/>: x, z and yaw in radians.</summary>
    internal Vector3 StaticPose { get; set; }

    internal abstract ShapeKind Kind { get; }

    /// <summary>The authored shape numbers: centre and size (box) or radius and height.</summary>
    internal abstract void ReadShape(out Vector3 a, out Vector3 b);

    /// <summary>Sets a shape number; a change reaches the world at its next sync.</summary>
    private protected void SetShape(ref float field, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"A {GetType().Name} size must be a finite number.", nameof(value));
        }

        if (field != value)
        {
            field = value;
            World?.ShapeChanged(this);
        }
    }

    /// <summary>Sets a shape vector; a change reaches the world at its next sync.</summary>
    private protected void SetShape(ref Vector3 field, Vector3 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"A {GetType().Name} centre or size must be finite.", nameof(value));
        }

        if (field != value)
        {
            field = value;
            World?.ShapeChanged(this);
        }
    }

    /// <summary>The shape in world space, recomputed when the transform or the shape numbers changed.</summary>
    internal ref readonly WorldShape GetWorldShape()
    {
        ReadShape(out var a, out var b);
        var obj = SceneObject;
        if (_shapeVersion != obj.TransformVersion || a != _shapeA || b != _shapeB)
        {
            _shape = ComputeWorldShape(obj, a, b);
            _shapeVersion = obj.TransformVersion;
            _shapeA = a;
            _shapeB = b;
        }

        return ref _shape;
    }

    private WorldShape ComputeWorldShape(SceneObject obj, Vector3 a, Vector3 b)
    {
        var m = obj.LocalToWorldMatrix;
        var scale = Vector3.Abs(obj.LossyScale);
        var center = Vector3.Transform(a, m);
        switch (Kind)
        {
            case ShapeKind.Box:
                return new WorldShape(ShapeKind.Box, center, PhysicsWorld.YawOf(obj.Rotation), Vector3.Abs(b * scale) * 0.5f, 0f, 0f);
            case ShapeKind.Sphere:
                return new WorldShape(ShapeKind.Sphere, center, 0f, Vector3.Zero, MathF.Abs(b.X) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 0f);
            default:
                var radius = MathF.Abs(b.X) * MathF.Max(scale.X, scale.Z);
                var halfSegment = MathF.Max(0f, (MathF.Abs(b.Y) * scale.Y * 0.5f) - radius);
                return new WorldShape(ShapeKind.Capsule, center, 0f, Vector3.Zero, radius, halfSegment);
        }
    }

    protected internal sealed override void OnEnable() => Engine.Physics.Register(this);

    protected internal sealed override void OnDisable() => World?.Unregister(this);
}
