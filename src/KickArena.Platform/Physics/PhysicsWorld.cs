using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace KickArena.Platform.Physics;

/// <summary>
/// The physics world of one engine: a 2D Aether world simulating the x-z plane, the colliders'
/// vertical extents kept on our side for the contact filter and the queries. Bodies and colliders
/// join and leave as their components are enabled and disabled; every other change (transforms,
/// parents, shape numbers, rigid bodies appearing above a collider) is picked up by a sync pass
/// that runs before each step and before each query. See README.md beside this file.
/// </summary>
public sealed partial class PhysicsWorld : EngineModule
{
    /// <summary>The most sub-steps one fixed step is cut into to keep fast bodies from tunnelling.</summary>
    public const int MaxSubSteps = 16;

    /// <summary>A sub-step may move a body by at most this share of its thinnest fixture's half size.</summary>
    private const float TravelPerSubStep = 0.5f;

    /// <summary>Boxes thinner than this are widened to it: Aether needs a proper polygon.</summary>
    private const float MinHalfSize = 0.005f;

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<SceneObject> _queue = new();

    // Of this step's bodies, in body order: the kinematic ones (their moves end exactly where
    // asked) and the dynamic ones with a frozen x or z (held after each sub-step).
    private readonly List<Rigidbody> _kinematic = new();
    private readonly List<Rigidbody> _frozen = new();
    private int _nextColliderId;

    // The body whose pose the step is writing back to its object, or none.
    private Rigidbody? _writingBack;

    public PhysicsWorld()
    {
        // Aether keeps this switch in a static; every world of ours wants it off, so writing it
        // from each world is harmless. Fast bodies are handled by our own sub-steps instead.
        AetherSettings.ContinuousPhysics = false;
        _world = new World(AVector2.Zero);
        _world.ContactManager.ContactFilter = OverlapVertically;
        _rayCastCallback = RayCastCandidate;
        _queryCallback = QueryCandidate;
    }

    /// <summary>Placed early among the modules so that contacts are delivered before later modules run.</summary>
    public override int Order => -100;

    /// <summary>The number of rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The number of colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>How many sub-steps the last step was cut into.</summary>
    public int LastSubStepCount { get; private set; }

    /// <summary>True to cut fast steps into sub-steps (on by default; off only to show what it prevents).</summary>
    internal bool SubSteppingEnabled { get; set; } = true;

    /// <summary>The yaw of a rotation in radians: the heading of its forward axis (positive turns +z toward +x).</summary>
    public static float YawOf(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        if ((f.X * f.X) + (f.Z * f.Z) > 1e-8f)
        {
            return MathF.Atan2(f.X, f.Z);
        }

        // Looking straight up or down: the right axis still tells the heading.
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(-r.Z, r.X);
    }

    /// <summary>The rigid body a collider on <paramref name="obj"/> belongs to: the nearest enabled one on it or an ancestor.</summary>
    public static Rigidbody? FindRigidbody(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var o = obj; o is not null; o = o.Parent)
        {
            var list = o.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody { IsDestroyed: false, Enabled: true } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds now (the engine does this in each fixed step).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        Sync();
        var subSteps = PrepareBodies(dt);
        LastSubStepCount = subSteps;
        BeginContactGathering();
        var h = dt / subSteps;
        for (var i = 0; i < subSteps; i++)
        {
            _world.Step(h);
            EnforceFreezes();
            GatherTouchingPairs();
        }

        FinishBodies();
        WriteBack();
        BodiesMoved();
        UpdateContacts();
        DeliverContacts();
    }

    protected internal override void OnFixedStep() => Step(Engine.Time.FixedDeltaTime);

    // ----- membership -----

    internal void Register(Rigidbody body)
    {
        if (body.World is not null)
        {
            return;
        }

        var obj = body.SceneObject;
        var p = obj.Position;
        var rotation = obj.Rotation;
        if (!IsFinite(p) || !IsFinite(rotation))
        {
            // The transform was set to a non-finite pose behind the body's back: start it at the
            // origin rather than hand Aether a NaN proxy (see SyncBodyPose).
            WarnNonFinite(obj);
            p = Vector3.Zero;
            rotation = Quaternion.Identity;
        }

        var yaw = YawOf(rotation);
        body.World = this;
        body.Body = _world.CreateBody(new AVector2(p.X, p.Z), -yaw, BodyType.Dynamic);
        body.Body.Tag = body;
        body.SyncedPose = new Vector3(p.X, p.Z, yaw);
        body.SyncedAngle = -yaw;
        body.SyncedY = p.Y;
        body.Upright = IsUpright(rotation);
        ApplyBodySettings(body);
        if (body.Body.BodyType == BodyType.Dynamic)
        {
            var v = body.StoredVelocity;
            body.Body.LinearVelocity = new AVector2(v.X, v.Z);
            if (!body.Body.FixedRotation)
            {
                body.Body.AngularVelocity = -body.StoredAngularVelocity;
            }
        }

        _bodies.Add(body);
        if (_kinematic.Capacity < _bodies.Capacity)
        {
            // Sized with the body list, so that a step never grows them.
            _kinematic.Capacity = _bodies.Capacity;
            _frozen.Capacity = _bodies.Capacity;
        }

        Watch(obj);
        obj.PhysicsLink!.BodyCount++;

        // Colliders below may belong to this body from now on.
        EnqueueSubtree(obj);
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.World != this || body.Body is null)
        {
            return;
        }

        body.StoreMotion(body.Velocity, body.AngularVelocity.Y);
        foreach (var c in body.Attached)
        {
            // The body takes its fixtures along; the colliders find their new owner at the next sync.
            c.Fixture = null;
            c.Owner = null;
            if (c.SceneObject.PhysicsLink is { } link)
            {
                Enqueue(c.SceneObject, link);
            }
        }

        body.Attached.Clear();
        _world.Remove(body.Body);
        body.Body = null;
        body.World = null;
        body.HasPendingMove = false;
        body.HasPendingRotation = false;
        body.CatchUpPending = true;
        _bodies.Remove(body);
        if (body.SceneObject.PhysicsLink is { } own && own.World == this)
        {
            own.BodyCount--;
        }

        Unwatch(body.SceneObject);
    }

    internal void Register(Collider collider)
    {
        if (collider.Registered)
        {
            return;
        }

        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }

        collider.World = this;
        collider.Registered = true;
        collider.Index = _colliders.Count;
        _colliders.Add(collider);
        Watch(collider.SceneObject);
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.Registered || collider.World != this)
        {
            return;
        }

        DetachFixture(collider);
        collider.Registered = false;
        collider.World = null;
        var last = _colliders[^1];
        _colliders[collider.Index] = last;
        last.Index = collider.Index;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.Index = -1;
        Unwatch(collider.SceneObject);
    }

    /// <summary>A collider's shape numbers changed: rebuild its fixture at the next sync.</summary>
    internal void ShapeChanged(Collider collider)
    {
        if (collider.SceneObject.PhysicsLink is { } link)
        {
            Enqueue(collider.SceneObject, link);
        }
    }

    internal void RefreshBodySettings(Rigidbody body)
    {
        if (body.Body is not null)
        {
            ApplyBodySettings(body);
        }
    }

    internal void Enqueue(SceneObject obj, PhysicsLink link)
    {
        if (link.Queued || (_writingBack is { } writing && !CarriesOtherBody(obj, link, writing)))
        {
            return;
        }

        link.Queued = true;
        _queue.Add(obj);
    }

    /// <summary>
    /// True when the object carries a body of this world other than <paramref name="writing"/>:
    /// a body below the one written back is carried along in the scene, and its own Aether body
    /// has to follow it there. The object's link counts its bodies, so no component list is walked
    /// for every pose written back.
    /// </summary>
    private static bool CarriesOtherBody(SceneObject obj, PhysicsLink link, Rigidbody writing) =>
        link.BodyCount > (ReferenceEquals(obj, writing.SceneObject) ? 1 : 0);

    private void Watch(SceneObject obj)
    {
        var link = obj.PhysicsLink ??= new PhysicsLink();
        link.World = this;
        Enqueue(obj, link);
    }

    /// <summary>Stops watching an object once nothing physical of this world is left on it.</summary>
    private void Unwatch(SceneObject obj)
    {
        if (obj.PhysicsLink is not { } link || link.World != this)
        {
            return;
        }

        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { Registered: true } or Rigidbody { Body: not null })
            {
                return;
            }
        }

        link.World = null;
    }

    private void EnqueueSubtree(SceneObject obj)
    {
        if (obj.PhysicsLink is { } link && link.World == this)
        {
            Enqueue(obj, link);
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            EnqueueSubtree(children[i]);
        }
    }

    private static bool IsUpright(Quaternion q) => MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;

    private static void ApplyBodySettings(Rigidbody body)
    {
        var b = body.Body!;
        var type = body.IsKinematic || body.IsFullyFrozen ? BodyType.Kinematic : BodyType.Dynamic;
        if (b.BodyType != type)
        {
            b.BodyType = type;
        }

        if (type == BodyType.Kinematic)
        {
            b.LinearVelocity = AVector2.Zero;
            b.AngularVelocity = 0f;
        }

        b.FixedRotation = (body.Constraints & RigidbodyConstraints.FreezeRotationY) != 0;
        b.Awake = true;
        UpdateMass(body);
    }

    private static void UpdateMass(Rigidbody body)
    {
        var b = body.Body!;
        if (b.BodyType != BodyType.Dynamic || b.FixtureList.Count == 0)
        {
            return;
        }

        // Aether derives mass from density and area; spread the authored mass over the fixtures.
        var area = 0f;
        foreach (var f in b.FixtureList)
        {
            area += AreaOf(f);
        }

        var density = body.Mass / MathF.Max(area, 1e-6f);
        foreach (var f in b.FixtureList)
        {
            f.Shape.Density = density;
        }

        b.ResetMassData();
    }

    private static float AreaOf(Fixture f)
    {
        var key = ((Collider)f.Tag).FixtureKey;
        return key.Kind == ShapeKind.Box ? 4f * key.A * key.B : MathF.PI * key.A * key.A;
    }

    /// <summary>
    /// Told whenever the bodies' places in the broad phase may have changed (a step wrote them
    /// back, a sync moved or rebuilt fixtures), for what the queries keep between casts.
    /// </summary>
    partial void BodiesMoved();

    // ----- sync -----

    /// <summary>
    /// Brings Aether up to date with the objects whose transforms, parents or shapes changed since
    /// the last sync: body poses first (the colliders' footprints are measured in their frames),
    /// then the colliders' owners, footprints, static poses and vertical filters.
    /// </summary>
    /// <summary>
    /// Brings the world up to date with every transform, activation and shape change made since
    /// the last step or query, now rather than at the next one (a loading screen prepares what the
    /// first frame of play would otherwise have to).
    /// </summary>
    public void SyncTransforms() => Sync();

    internal void Sync()
    {
        if (_queue.Count == 0)
        {
            return;
        }

        BodiesMoved();

        for (var i = 0; i < _queue.Count; i++)
        {
            var list = _queue[i].ComponentList;
            for (var k = 0; k < list.Count; k++)
            {
                if (list[k] is Rigidbody { Body: not null } body && body.World == this)
                {
                    SyncBodyPose(body);
                }
            }
        }

        for (var i = 0; i < _queue.Count; i++)
        {
            var list = _queue[i].ComponentList;
            for (var k = 0; k < list.Count; k++)
            {
                if (list[k] is Collider { Registered: true } c && c.World == this)
                {
                    SyncCollider(c);
                }
            }
        }

        for (var i = 0; i < _queue.Count; i++)
        {
            _queue[i].PhysicsLink!.Queued = false;
        }

        _queue.Clear();
    }

    /// <summary>
    /// True when a write of the body object's own transform that leaves its stored values as
    /// they are may be dropped: a root object not waiting for a sync, whose body no step has
    /// turned or moved by a kinematic move since the last sync. Its sync would find the body's
    /// pose and the fixtures' heights as they are; the footprints of colliders below the body,
    /// which moved rigidly with it, are looked at again with the next change that is made.
    /// A changed value always goes through.
    /// </summary>
    internal bool CanDropUnchangedWrite(Rigidbody body)
    {
        var obj = body.SceneObject;
        return !body.CatchUpPending && body.World == this && obj.Parent is null
            && obj.PhysicsLink is { Queued: false } link && link.World == this;
    }

    private void SyncBodyPose(Rigidbody body)
    {
        var obj = body.SceneObject;
        var p = obj.Position;
        var rotation = obj.Rotation;
        if (!IsFinite(p) || !IsFinite(rotation))
        {
            // Aether's broad phase pairs a NaN box with every other one and its solver then
            // spreads NaN to every body: the body keeps its last finite pose instead.
            WarnNonFinite(obj);
            body.CatchUpPending = true;
            return;
        }

        body.SyncedY = p.Y;
        body.Upright = IsUpright(rotation);
        var pose = new Vector3(p.X, p.Z, YawOf(rotation));
        if (pose != body.SyncedPose)
        {
            body.SyncedPose = pose;
            body.SyncedAngle = -pose.Z;
            body.Body!.SetTransform(new AVector2(pose.X, pose.Y), -pose.Z);
            body.Body.Awake = true;
        }

        body.CatchUpPending = false;
    }

    private void SyncCollider(Collider c)
    {
        var owner = FindRigidbody(c.SceneObject);
        if (owner is not null && (owner.Body is null || owner.World != this))
        {
            // The nearest rigid body has not joined yet; when it does it queues this collider again.
            owner = null;
        }

        ref readonly var shape = ref c.GetWorldShape();
        if (!IsFinite(shape))
        {
            // No fixture until the transform is finite again: it would poison the world (see SyncBodyPose).
            WarnNonFinite(c.SceneObject);
            DetachFixture(c);
            if (owner is not null)
            {
                owner.CatchUpPending = true;
            }

            return;
        }

        if (!ReferenceEquals(owner, c.Owner) || c.Fixture is null)
        {
            DetachFixture(c);
            AttachFixture(c, owner, shape);
            return;
        }

        var key = KeyFor(shape, owner);
        if (!key.Near(c.FixtureKey))
        {
            DetachFixture(c);
            AttachFixture(c, owner, shape);
            return;
        }

        if (owner is null)
        {
            var pose = new Vector3(shape.Center.X, shape.Center.Z, shape.Yaw);
            if (pose != c.StaticPose)
            {
                c.StaticPose = pose;
                c.StaticBody!.SetTransform(new AVector2(pose.X, pose.Y), -pose.Z);
            }
        }

        if (shape.MinY != c.FilterMinY || shape.MaxY != c.FilterMaxY)
        {
            c.FilterMinY = shape.MinY;
            c.FilterMaxY = shape.MaxY;
            Refilter(c.Fixture);
        }
    }

    /// <summary>The collider's footprint in its body's frame (for a static collider, its own body sits at the shape's centre).</summary>
    private static FixtureKey KeyFor(in WorldShape shape, Rigidbody? owner)
    {
        float a;
        float b;
        if (shape.Kind == ShapeKind.Box)
        {
            a = MathF.Max(shape.HalfExtents.X, MinHalfSize);
            b = MathF.Max(shape.HalfExtents.Z, MinHalfSize);
        }
        else
        {
            a = MathF.Max(shape.Radius, MinHalfSize);
            b = 0f;
        }

        if (owner is null)
        {
            return new FixtureKey(shape.Kind, 0f, 0f, 0f, a, b);
        }

        var body = owner.Body!;
        var local = body.GetLocalPoint(new AVector2(shape.Center.X, shape.Center.Z));
        var angle = shape.Kind == ShapeKind.Box ? WrapAngle(-shape.Yaw - body.Rotation) : 0f;
        return new FixtureKey(shape.Kind, local.X, local.Y, angle, a, b);
    }

    private static float WrapAngle(float angle)
    {
        angle %= MathF.Tau;
        if (angle > MathF.PI)
        {
            angle -= MathF.Tau;
        }
        else if (angle < -MathF.PI)
        {
            angle += MathF.Tau;
        }

        return angle;
    }

    private void AttachFixture(Collider c, Rigidbody? owner, in WorldShape shape)
    {
        Body body;
        var key = KeyFor(shape, owner);
        if (owner is null)
        {
            c.StaticPose = new Vector3(shape.Center.X, shape.Center.Z, shape.Yaw);
            if (c.ParkedBody is { } parked && c.ParkedFixture is { } kept && c.ParkedKey == key)
            {
                // Back with the same footprint: the body it had last time rejoins where it is now.
                c.ParkedBody = null;
                c.ParkedFixture = null;
                _world.Add(parked);
                parked.SetTransform(new AVector2(shape.Center.X, shape.Center.Z), -shape.Yaw);
                c.StaticBody = parked;
                c.FixtureKey = key;
                c.Fixture = kept;
                c.Owner = null;
                c.FilterMinY = shape.MinY;
                c.FilterMaxY = shape.MaxY;
                Refilter(kept);
                return;
            }

            body = _world.CreateBody(new AVector2(shape.Center.X, shape.Center.Z), -shape.Yaw, BodyType.Static);
            c.StaticBody = body;
        }
        else
        {
            body = owner.Body!;
        }

        var fixture = key.Kind == ShapeKind.Box
            ? body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(key.A, key.B, new AVector2(key.X, key.Y), key.Angle), 1f))
            : body.CreateCircle(key.A, 1f, new AVector2(key.X, key.Y));
        fixture.Tag = c;
        fixture.Friction = 0f;
        fixture.Restitution = 0f;
        c.FixtureKey = key;
        c.Fixture = fixture;
        c.Owner = owner;
        c.FilterMinY = shape.MinY;
        c.FilterMaxY = shape.MaxY;
        if (owner is not null)
        {
            owner.Attached.Add(c);
            RefreshThinRadius(owner);
            UpdateMass(owner);
            body.Awake = true;
        }
    }

    private void DetachFixture(Collider c)
    {
        if (c.Fixture is not null)
        {
            if (c.StaticBody is not null)
            {
                // Kept for the collider's next time in the world (a pooled obstacle comes back).
                _world.Remove(c.StaticBody);
                c.ParkedBody = c.StaticBody;
                c.ParkedFixture = c.Fixture;
                c.ParkedKey = c.FixtureKey;
            }
            else if (c.Owner?.Body is { } body)
            {
                body.Remove(c.Fixture);
                c.Owner.Attached.Remove(c);
                RefreshThinRadius(c.Owner);
                UpdateMass(c.Owner);
                body.Awake = true;
            }
        }
        else if (c.StaticBody is not null)
        {
            _world.Remove(c.StaticBody);
        }

        c.StaticBody = null;
        c.Fixture = null;
        c.Owner = null;
    }

    private static void RefreshThinRadius(Rigidbody body)
    {
        var thin = float.PositiveInfinity;
        foreach (var c in body.Attached)
        {
            var k = c.FixtureKey;
            thin = MathF.Min(thin, k.Kind == ShapeKind.Box ? MathF.Min(k.A, k.B) : k.A);
        }

        body.ThinRadius = thin;
    }

    /// <summary>Makes Aether ask the contact filter again about the fixture's pairs.</summary>
    private static void Refilter(Fixture fixture)
    {
        // Aether refilters whenever the category changes; there is no public call for it otherwise.
        var categories = fixture.CollisionCategories;
        fixture.CollisionCategories = categories == Category.Cat1 ? Category.Cat2 : Category.Cat1;
        fixture.CollisionCategories = categories;
    }

    /// <summary>Contacts only form between colliders whose vertical extents overlap by a positive depth.</summary>
    private static bool OverlapVertically(Fixture a, Fixture b)
    {
        var ca = (Collider)a.Tag;
        var cb = (Collider)b.Tag;
        return ca.FilterMinY < cb.FilterMaxY && cb.FilterMinY < ca.FilterMaxY;
    }

    // ----- the step -----

    /// <summary>Turns pending kinematic moves into velocities and picks the number of sub-steps.</summary>
    private int PrepareBodies(float dt)
    {
        var needed = 1f;
        _kinematic.Clear();
        _frozen.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var r = _bodies[i];
            var b = r.Body!;
            if (b.BodyType == BodyType.Kinematic)
            {
                _kinematic.Add(r);
                b.LinearVelocity = AVector2.Zero;
                b.AngularVelocity = 0f;
                if (r.HasPendingMove)
                {
                    var target = r.PendingPosition;
                    b.LinearVelocity = new AVector2((target.X - b.Position.X) / dt, (target.Z - b.Position.Y) / dt);
                }

                if (r.HasPendingRotation)
                {
                    b.AngularVelocity = WrapAngle(-YawOf(r.PendingRotation) - b.Rotation) / dt;
                }
            }
            else
            {
                var v = b.LinearVelocity;
                if ((r.Constraints & RigidbodyConstraints.FreezePositionX) != 0)
                {
                    v.X = 0f;
                }

                if ((r.Constraints & RigidbodyConstraints.FreezePositionZ) != 0)
                {
                    v.Y = 0f;
                }

                b.LinearVelocity = v;
                r.FrozenAt = b.Position;
                if ((r.Constraints & (RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ)) != 0 && b.BodyType == BodyType.Dynamic)
                {
                    _frozen.Add(r);
                }
            }

            // The solver stops bodies that meet; their contacts report how fast they came together.
            r.StepVelocity = new Vector3(b.LinearVelocity.X, 0f, b.LinearVelocity.Y);
            if (SubSteppingEnabled && r.ThinRadius < float.PositiveInfinity)
            {
                var travel = b.LinearVelocity.Length() * dt;
                var limit = TravelPerSubStep * r.ThinRadius;
                if (travel > limit)
                {
                    needed = MathF.Max(needed, travel / limit);
                }
            }
        }

        return Math.Min(MaxSubSteps, (int)MathF.Ceiling(needed));
    }

    private void EnforceFreezes()
    {
        for (var i = 0; i < _frozen.Count; i++)
        {
            var r = _frozen[i];
            var freezeX = (r.Constraints & RigidbodyConstraints.FreezePositionX) != 0;
            var freezeZ = (r.Constraints & RigidbodyConstraints.FreezePositionZ) != 0;
            var b = r.Body!;
            if ((!freezeX && !freezeZ) || b.BodyType != BodyType.Dynamic)
            {
                continue;
            }

            var p = b.Position;
            var v = b.LinearVelocity;
            if (freezeX)
            {
                p.X = r.FrozenAt.X;
                v.X = 0f;
            }

            if (freezeZ)
            {
                p.Y = r.FrozenAt.Y;
                v.Y = 0f;
            }

            b.LinearVelocity = v;
            if (p != b.Position)
            {
                b.SetTransform(p, b.Rotation);
            }
        }
    }

    /// <summary>Kinematic moves end exactly where they were asked to.</summary>
    private static void FinishBodiesCore(Rigidbody r)
    {
        var b = r.Body!;
        if (b.BodyType != BodyType.Kinematic)
        {
            return;
        }

        if (r.HasPendingMove || r.HasPendingRotation)
        {
            var p = r.HasPendingMove ? new AVector2(r.PendingPosition.X, r.PendingPosition.Z) : b.Position;
            var angle = r.HasPendingRotation ? -YawOf(r.PendingRotation) : b.Rotation;
            b.SetTransform(p, angle);
        }

        b.LinearVelocity = AVector2.Zero;
        b.AngularVelocity = 0f;
    }

    private void FinishBodies()
    {
        for (var i = 0; i < _kinematic.Count; i++)
        {
            FinishBodiesCore(_kinematic[i]);
        }
    }

    /// <summary>
    /// Puts a body whose step ended at a non-finite pose or velocity (finite inputs that overflowed)
    /// back where the step began, at rest, before the next step lets its NaN box reach every body.
    /// </summary>
    private void RecoverIfNonFinite(Rigidbody r)
    {
        var b = r.Body!;
        var p = b.Position;
        var v = b.LinearVelocity;
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(b.Rotation)
            && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(b.AngularVelocity))
        {
            return;
        }

        Engine.Log.Warning($"Physics: the body of '{r.SceneObject.Name}' reached a non-finite pose or velocity; it is put back where the step began, at rest.");
        b.LinearVelocity = AVector2.Zero;
        b.AngularVelocity = 0f;
        b.SetTransform(new AVector2(r.SyncedPose.X, r.SyncedPose.Y), r.SyncedAngle);
        r.HasPendingMove = false;
        r.HasPendingRotation = false;
    }

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool IsFinite(in WorldShape shape) =>
        IsFinite(shape.Center) && IsFinite(shape.HalfExtents) && float.IsFinite(shape.Yaw)
        && float.IsFinite(shape.Radius) && float.IsFinite(shape.HalfSegment);

    private void WarnNonFinite(SceneObject obj) =>
        Engine.Log.Warning($"Physics: '{obj.Name}' has a non-finite position, rotation or scale; its body keeps its last finite pose and its colliders leave the world until it is finite again.");

    /// <summary>
    /// Writes the bodies' poses back to their objects, keeping each object's height, each body
    /// first put back where the step began should it have ended at a non-finite pose.
    /// </summary>
    private void WriteBack()
    {
        // The world moved these objects itself: nothing needs syncing back, so nothing is queued,
        // except other bodies nested below them, which the write carries along. (Writing an
        // object makes no call into Aether, so each body's recovery may come just before its own
        // write: Aether sees the recoveries in body order all the same.)
        try
        {
            for (var i = 0; i < _bodies.Count; i++)
            {
                var r = _bodies[i];
                RecoverIfNonFinite(r);
                _writingBack = r;
                WriteBack(r);
            }
        }
        finally
        {
            _writingBack = null;
        }
    }

    private static void WriteBack(Rigidbody r)
    {
        var b = r.Body!;
        var p = b.Position;
        var angle = b.Rotation;
        var old = r.SyncedPose;
        var moved = p.X != old.X || p.Y != old.Y;
        var turned = angle != r.SyncedAngle;
        if (!moved && !turned && !r.HasPendingMove && !r.HasPendingRotation)
        {
            return;
        }

        var obj = r.SceneObject;
        var yaw = WrapAngle(-angle);
        if (turned || r.HasPendingMove || r.HasPendingRotation)
        {
            // The yaw read back from the rotation written, and the colliders' heights after a
            // kinematic move, may differ from what the world holds: the next sync catches up.
            r.CatchUpPending = true;
        }

        if (r.HasPendingMove)
        {
            // Keep the height the caller asked for.
            r.SyncedY = r.PendingPosition.Y;
        }

        if (moved || r.HasPendingMove)
        {
            obj.Position = new Vector3(p.X, r.SyncedY, p.Y);
        }

        if (r.HasPendingRotation)
        {
            obj.Rotation = r.PendingRotation;
            r.Upright = IsUpright(obj.Rotation);
        }
        else if (turned)
        {
            obj.Rotation = r.Upright
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)

                // Turn about the world's up axis by the step's change of yaw, so the object's tilt stays.
                : Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, WrapAngle(yaw - old.Z)) * obj.Rotation);
        }

        r.HasPendingMove = false;
        r.HasPendingRotation = false;
        r.SyncedPose = new Vector3(p.X, p.Y, yaw);
        r.SyncedAngle = angle;

        // Colliders below the body's object moved rigidly with it, so their footprints still hold.
        // Their world transforms are brought up to date now: a later change of an object between
        // them and the body then reaches them and queues them (a stale one would stop it early).
        var attached = r.Attached;
        for (var i = 0; i < attached.Count; i++)
        {
            if (!ReferenceEquals(attached[i].SceneObject, obj))
            {
                _ = attached[i].SceneObject.LocalToWorldMatrix;
            }
        }
    }
}
