using System.Numerics;
using KickArena.Platform.Mathematics;
using nkast.Aether.Physics2D.Collision;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace KickArena.Platform.Physics;

/// <summary>
/// The queries. Aether's broad phase picks the candidates by their footprints in the plane; each
/// candidate is then tested exactly against its 3D solid (vertical extents included) and its
/// object's layer. Results are written into the caller's buffer in a fixed order:
/// ray casts by distance along the ray, overlaps by the distance from the query's centre to the
/// collider's solid; ties go to the collider that joined the world first. When more results
/// exist than the buffer holds, the first ones in that order are kept. Nothing is allocated
/// once the candidate list has grown to the scene's size.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Rays without a length are cut at this distance.</summary>
    public const float MaxRayDistance = 100_000f;

    private readonly BroadPhaseRayCastCallback _rayCastCallback;
    private readonly BroadPhaseQueryCallback _queryCallback;
    private readonly List<Candidate> _candidates = new();
    private IBroadPhase? _broadPhase;

    // The query in progress (queries are not re-entrant: no user code runs inside one).
    private QueryKind _queryKind;
    private int _queryMask;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private float _rayLength;
    private bool _nearestOnly;

    // For a cast that looks only for bodies: colliders without one, and this body's, are passed.
    private bool _bodiesOnly;
    private Rigidbody? _ignoredBody;
    private Vector3 _queryCenter;
    private float _queryRadius;
    private OrientedBox _queryBox;

    private enum QueryKind
    {
        Ray,
        Sphere,
        Box,
    }

    private IBroadPhase BroadPhase => _broadPhase ??= _world.ContactManager.BroadPhase;

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>.</summary>
    /// <remarks>A ray that starts inside a collider does not hit that collider. Ties go to the collider that joined first.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, nearestOnly: true))
        {
            return false;
        }

        RunRay();
        return TakeNearest(out hit);
    }

    /// <summary>
    /// The nearest collider on a rigid body other than <paramref name="ignore"/> that the ray
    /// enters within <paramref name="maxDistance"/>: colliders without a body (walls, obstacles)
    /// and those of <paramref name="ignore"/> are looked through. The same hit as the first such
    /// one in <see cref="RaycastNonAlloc(Vector3, Vector3, Span{RaycastHit}, float, int)"/> with
    /// room for every hit, but the cast stops looking past it.
    /// </summary>
    public bool RaycastBody(Vector3 origin, Vector3 direction, Rigidbody? ignore, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, nearestOnly: true))
        {
            return false;
        }

        _bodiesOnly = true;
        _ignoredBody = ignore;
        RunRay();
        (_bodiesOnly, _ignoredBody) = (false, null);
        return TakeNearest(out hit);
    }

    /// <summary>The nearest of the cast's candidates as a hit (ties to the collider that joined first); false when there is none.</summary>
    private bool TakeNearest(out RaycastHit hit)
    {
        hit = default;
        if (_candidates.Count == 0)
        {
            return false;
        }

        var best = 0;
        for (var i = 1; i < _candidates.Count; i++)
        {
            if (Before(_candidates[i], _candidates[best]))
            {
                best = i;
            }
        }

        hit = ToHit(_candidates[best]);
        _candidates.Clear();
        return true;
    }

    /// <summary>The nearest hit along a ray; see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// Every collider the ray enters within <paramref name="maxDistance"/>, nearest first (ties
    /// to the collider that joined first), into <paramref name="results"/>; returns how many were
    /// stored. When there are more than the buffer holds, the nearest are kept.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        if (results.Length == 0 || !BeginRay(origin, direction, maxDistance, layerMask, nearestOnly: false))
        {
            return 0;
        }

        RunRay();
        var count = SortCandidates(results.Length);
        for (var i = 0; i < count; i++)
        {
            results[i] = ToHit(_candidates[i]);
        }

        _candidates.Clear();
        return count;
    }

    /// <summary>Every hit along a ray, nearest first; see <see cref="RaycastNonAlloc(Vector3, Vector3, Span{RaycastHit}, float, int)"/>.</summary>
    public int RaycastNonAlloc(Ray ray, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask);

    /// <summary>
    /// The colliders that overlap the box (centre, half sizes along its own axes, rotation),
    /// ordered by the distance from <paramref name="center"/> to each collider's solid (ties to
    /// the collider that joined first), into <paramref name="results"/>; returns how many were
    /// stored. Touching is not overlapping.
    /// </summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Span<Collider> results, Quaternion orientation, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        if (results.Length == 0 || !IsFinite(center) || !IsFinite(halfExtents) || !float.IsFinite(orientation.W))
        {
            return 0;
        }

        Sync();
        var q = orientation.LengthSquared() > 1e-12f ? orientation : Quaternion.Identity;
        _queryKind = QueryKind.Box;
        _queryMask = layerMask;
        _queryCenter = center;
        _queryBox = OrientedBox.From(center, halfExtents, q);
        var h = _queryBox.Half;
        var ex = MathF.Abs(_queryBox.U0.X * h.X) + MathF.Abs(_queryBox.U1.X * h.Y) + MathF.Abs(_queryBox.U2.X * h.Z);
        var ez = MathF.Abs(_queryBox.U0.Z * h.X) + MathF.Abs(_queryBox.U1.Z * h.Y) + MathF.Abs(_queryBox.U2.Z * h.Z);
        RunArea(center, ex, ez);
        return CopyColliders(results);
    }

    /// <summary>Box overlap with the box unturned; see <see cref="OverlapBoxNonAlloc(Vector3, Vector3, Span{Collider}, Quaternion, int)"/>.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Span<Collider> results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    /// <summary>
    /// The colliders that overlap the sphere, ordered by the distance from its centre to each
    /// collider's solid (ties to the collider that joined first), into <paramref name="results"/>;
    /// returns how many were stored. Touching is not overlapping.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Span<Collider> results, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        if (results.Length == 0 || !BeginSphere(position, radius, layerMask))
        {
            return 0;
        }

        RunArea(position, radius, radius);
        return CopyColliders(results);
    }

    /// <summary>True when any collider on the layers of <paramref name="layerMask"/> overlaps the sphere (touching is not overlapping).</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        if (!BeginSphere(position, radius, layerMask))
        {
            return false;
        }

        RunArea(position, radius, radius);
        var any = _candidates.Count > 0;
        _candidates.Clear();
        return any;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool nearestOnly)
    {
        var length = direction.Length();
        if (!IsFinite(origin) || !(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0f))
        {
            return false;
        }

        Sync();
        _queryKind = QueryKind.Ray;
        _queryMask = layerMask;
        _rayOrigin = origin;
        _rayDirection = direction / length;
        _rayLength = MathF.Min(maxDistance, MaxRayDistance);
        _nearestOnly = nearestOnly;
        _bodiesOnly = false;
        return true;
    }

    private bool BeginSphere(Vector3 position, float radius, int layerMask)
    {
        if (!IsFinite(position) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return false;
        }

        Sync();
        _queryKind = QueryKind.Sphere;
        _queryMask = layerMask;
        _queryCenter = position;
        _queryRadius = radius;
        return true;
    }

    private void RunRay()
    {
        _candidates.Clear();
        var end = _rayOrigin + (_rayDirection * _rayLength);
        var flat = new AVector2(end.X - _rayOrigin.X, end.Z - _rayOrigin.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            // Straight up or down: the footprint under the ray is all there is to look at.
            RunArea(_rayOrigin, 1e-3f, 1e-3f);
            return;
        }

        var input = new RayCastInput
        {
            Point1 = new AVector2(_rayOrigin.X, _rayOrigin.Z),
            Point2 = new AVector2(end.X, end.Z),
            MaxFraction = 1f,
        };
        BroadPhase.RayCast(_rayCastCallback, ref input);
    }

    private void RunArea(Vector3 center, float extentX, float extentZ)
    {
        _candidates.Clear();
        var aabb = new AABB(new AVector2(center.X - extentX, center.Z - extentZ), new AVector2(center.X + extentX, center.Z + extentZ));
        BroadPhase.Query(_queryCallback, ref aabb);
    }

    private float RayCastCandidate(ref RayCastInput input, int proxyId)
    {
        var collider = ColliderOf(proxyId);
        if (collider is null || !LayerMask.Contains(_queryMask, collider.Layer)
            || LooksThrough(collider))
        {
            return input.MaxFraction;
        }

        ref readonly var shape = ref collider.GetWorldShape();
        if (!ShapeMath.Raycast(shape, _rayOrigin, _rayDirection, _rayLength, out var t, out var normal))
        {
            return input.MaxFraction;
        }

        _candidates.Add(new Candidate(collider, t, normal));

        // The 2D segment runs in step with the 3D ray: a nearest-only cast need not look further.
        return _nearestOnly ? MathF.Max(t / MathF.Max(_rayLength, 1e-12f), 1e-7f) : input.MaxFraction;
    }

    private bool QueryCandidate(int proxyId)
    {
        var collider = ColliderOf(proxyId);
        if (collider is null || !LayerMask.Contains(_queryMask, collider.Layer))
        {
            return true;
        }

        ref readonly var shape = ref collider.GetWorldShape();
        switch (_queryKind)
        {
            case QueryKind.Ray:
                if (!LooksThrough(collider) && ShapeMath.Raycast(shape, _rayOrigin, _rayDirection, _rayLength, out var t, out var normal))
                {
                    _candidates.Add(new Candidate(collider, t, normal));
                }

                break;
            case QueryKind.Sphere:
                if (ShapeMath.OverlapsSphere(shape, _queryCenter, _queryRadius))
                {
                    _candidates.Add(new Candidate(collider, shape.DistanceTo(_queryCenter), default));
                }

                break;
            default:
                if (ShapeMath.OverlapsBox(shape, _queryBox))
                {
                    _candidates.Add(new Candidate(collider, shape.DistanceTo(_queryCenter), default));
                }

                break;
        }

        return true;
    }

    /// <summary>True when a body cast passes the collider by: it has no body, or the ignored one.</summary>
    private bool LooksThrough(Collider collider) =>
        _bodiesOnly && (collider.Owner is null || ReferenceEquals(collider.Owner, _ignoredBody));

    private Collider? ColliderOf(int proxyId)
    {
        var fixture = BroadPhase.GetProxy(proxyId).Fixture;
        return fixture?.Tag is Collider { Registered: true } c ? c : null;
    }

    private int CopyColliders(Span<Collider> results)
    {
        var count = SortCandidates(results.Length);
        for (var i = 0; i < count; i++)
        {
            results[i] = _candidates[i].Collider;
        }

        _candidates.Clear();
        return count;
    }

    /// <summary>Puts the first <paramref name="limit"/> candidates in order; returns how many there are up to the limit.</summary>
    private int SortCandidates(int limit)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_candidates);
        HeapSort.Sort(span, default(CandidateOrder));
        return Math.Min(limit, span.Length);
    }

    private static bool Before(in Candidate x, in Candidate y) => x.Distance < y.Distance || (x.Distance == y.Distance && x.Collider.Id < y.Collider.Id);

    private RaycastHit ToHit(in Candidate c) =>
        new(c.Collider, c.Collider.Owner, _rayOrigin + (_rayDirection * c.Distance), c.Normal, c.Distance);

    private readonly record struct Candidate(Collider Collider, float Distance, Vector3 Normal);

    private readonly struct CandidateOrder : IComparer<Candidate>
    {
        public int Compare(Candidate x, Candidate y) => Before(x, y) ? -1 : Before(y, x) ? 1 : 0;
    }
}
