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
    private readonly BodyGrid _bodyGrid = new();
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
        var end = _rayDirection * _rayLength;
        if ((end.X * end.X) + (end.Z * end.Z) < 1e-8f)
        {
            // Straight up or down: the footprint under the ray, as any cast does.
            RunRay();
            (_bodiesOnly, _ignoredBody) = (false, null);
            return TakeNearest(out hit);
        }

        var found = _bodyGrid.Cast(this, out var nearest);
        (_bodiesOnly, _ignoredBody) = (false, null);
        if (found)
        {
            hit = ToHit(nearest);
        }

        return found;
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

    /// <summary>A body cast's test of one of the grid's colliders: a hit, unless the cast looks through it.</summary>
    private bool BodyGridCandidate(Collider collider, out Candidate candidate)
    {
        candidate = default;
        if (!LayerMask.Contains(_queryMask, collider.Layer) || LooksThrough(collider))
        {
            return false;
        }

        ref readonly var shape = ref collider.GetWorldShape();
        if (!ShapeMath.Raycast(shape, _rayOrigin, _rayDirection, _rayLength, out var t, out var normal))
        {
            return false;
        }

        candidate = new Candidate(collider, t, normal);
        return true;
    }

    /// <summary>The body grid is built again before the next body cast.</summary>
    partial void BodiesMoved() => _bodyGrid.Stale = true;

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

    /// <summary>
    /// The colliders on rigid bodies binned on a grid in the plane by their fattened boxes in
    /// the broad phase, for the casts that look only for bodies. The tree has no order along a
    /// ray: before its first hit a cast walks every box its shadow crosses, so that a line of
    /// sight through a crowd costs the crowd along the whole line. The grid is walked cell by
    /// cell from the ray's origin, and the walk ends at the first cell that starts beyond the
    /// nearest hit found. Every collider whose box the ray's shadow crosses before that hit is
    /// tested, as the tree would, so the hit is the same one. Built from the broad phase at the
    /// first body cast after a step or a sync that changed anything; nothing is allocated once its
    /// arrays have grown to the scene's size.
    /// </summary>
    private sealed class BodyGrid
    {
        /// <summary>At most this many cells along a side: a wide scatter of few bodies gets larger cells.</summary>
        private const int MaxCellsPerSide = 256;

        /// <summary>Cells are never smaller than this, world units.</summary>
        private const float MinCellSize = 0.25f;

        /// <summary>How far beyond its box a collider is binned, world units.</summary>
        private const float BinMargin = 0.01f;

        private Entry[] _entries = [];
        private int _count;
        private int[] _cellStart = [];
        private int[] _cellEntries = [];
        private int[] _stamps = [];
        private int _stamp;
        private float _minX;
        private float _minZ;
        private float _maxX;
        private float _maxZ;
        private float _cellSize;
        private float _inverseCell;
        private int _width;
        private int _height;

        /// <summary>True when the bodies may have moved since the grid was built.</summary>
        public bool Stale { get; set; } = true;

        /// <summary>The nearest body hit of the world's ray in progress; false when there is none.</summary>
        public bool Cast(PhysicsWorld world, out Candidate nearest)
        {
            nearest = default;
            if (Stale)
            {
                Build(world);
                Stale = false;
            }

            if (_count == 0)
            {
                return false;
            }

            var origin = world._rayOrigin;
            var dx = world._rayDirection.X;
            var dz = world._rayDirection.Z;
            var length = world._rayLength;

            // The part of the ray over the grid (every body's box lies inside it).
            var enter = 0f;
            var exit = length;
            if (!Clip(origin.X, dx, _minX, _maxX, ref enter, ref exit) || !Clip(origin.Z, dz, _minZ, _maxZ, ref enter, ref exit))
            {
                return false;
            }

            var x = origin.X + (dx * enter);
            var z = origin.Z + (dz * enter);
            var ix = Math.Clamp((int)MathF.Floor((x - _minX) * _inverseCell), 0, _width - 1);
            var iz = Math.Clamp((int)MathF.Floor((z - _minZ) * _inverseCell), 0, _height - 1);
            var stepX = dx > 0f ? 1 : -1;
            var stepZ = dz > 0f ? 1 : -1;
            var deltaX = dx != 0f ? _cellSize / MathF.Abs(dx) : float.PositiveInfinity;
            var deltaZ = dz != 0f ? _cellSize / MathF.Abs(dz) : float.PositiveInfinity;
            var nextX = dx != 0f ? (_minX + ((ix + (dx > 0f ? 1 : 0)) * _cellSize) - origin.X) / dx : float.PositiveInfinity;
            var nextZ = dz != 0f ? (_minZ + ((iz + (dz > 0f ? 1 : 0)) * _cellSize) - origin.Z) / dz : float.PositiveInfinity;

            if (++_stamp == int.MaxValue)
            {
                Array.Clear(_stamps);
                _stamp = 1;
            }

            var inverseX = 1f / dx;
            var inverseZ = 1f / dz;
            var found = false;
            while (true)
            {
                var cell = (iz * _width) + ix;
                for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                {
                    var e = _cellEntries[i];
                    if (_stamps[e] == _stamp)
                    {
                        continue;
                    }

                    _stamps[e] = _stamp;
                    ref readonly var entry = ref _entries[e];

                    // A box the ray's shadow misses before the nearest hit so far holds no nearer one.
                    if (!Meets(entry, origin.X, origin.Z, inverseX, inverseZ, found ? nearest.Distance : exit))
                    {
                        continue;
                    }

                    var collider = entry.Collider;
                    if (!ReferenceEquals(collider.Fixture, entry.Fixture) || !collider.Registered
                        || !world.BodyGridCandidate(collider, out var candidate))
                    {
                        continue;
                    }

                    if (!found || Before(candidate, nearest))
                    {
                        nearest = candidate;
                        found = true;
                    }
                }

                // A collider not met yet is met in a later cell, which the ray enters here or
                // beyond: a nearer hit ends the walk (with room for the walk's rounding).
                var leave = MathF.Min(nextX, nextZ);
                if ((found && nearest.Distance < leave - (1e-3f + (1e-5f * leave))) || leave > exit)
                {
                    return found;
                }

                if (nextX < nextZ)
                {
                    ix += stepX;
                    nextX += deltaX;
                    if ((uint)ix >= (uint)_width)
                    {
                        return found;
                    }
                }
                else
                {
                    iz += stepZ;
                    nextZ += deltaZ;
                    if ((uint)iz >= (uint)_height)
                    {
                        return found;
                    }
                }
            }
        }

        /// <summary>
        /// Whether the shadow of the ray's first <paramref name="limit"/> meets the entry's box
        /// (widened by <see cref="BinMargin"/>, so that rounding keeps a box the shadow grazes),
        /// given the inverses of the ray's x and z directions (infinite for a zero one).
        /// </summary>
        private static bool Meets(in Entry e, float x, float z, float inverseX, float inverseZ, float limit)
        {
            var enter = 0f;
            var exit = limit;
            return Slab(x, inverseX, e.MinX - BinMargin, e.MaxX + BinMargin, ref enter, ref exit)
                && Slab(z, inverseZ, e.MinZ - BinMargin, e.MaxZ + BinMargin, ref enter, ref exit);
        }

        private static bool Slab(float origin, float inverse, float min, float max, ref float enter, ref float exit)
        {
            if (float.IsInfinity(inverse))
            {
                return origin >= min && origin <= max;
            }

            var a = (min - origin) * inverse;
            var b = (max - origin) * inverse;
            enter = MathF.Max(enter, MathF.Min(a, b));
            exit = MathF.Min(exit, MathF.Max(a, b));
            return enter <= exit;
        }

        /// <summary>Cuts [enter, exit] of the ray to where its coordinate lies within [min, max]; false when nothing is left.</summary>
        private static bool Clip(float origin, float direction, float min, float max, ref float enter, ref float exit)
        {
            if (direction == 0f)
            {
                return origin >= min && origin <= max;
            }

            var a = (min - origin) / direction;
            var b = (max - origin) / direction;
            if (a > b)
            {
                (a, b) = (b, a);
            }

            enter = MathF.Max(enter, a);
            exit = MathF.Min(exit, b);
            return enter <= exit;
        }

        private void Build(PhysicsWorld world)
        {
            var broadPhase = world.BroadPhase;
            _count = 0;
            _minX = _minZ = float.PositiveInfinity;
            _maxX = _maxZ = float.NegativeInfinity;
            var colliders = world._colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.Owner is null || c.Fixture is not { } fixture)
                {
                    continue;
                }

                for (var p = 0; p < fixture.ProxyCount; p++)
                {
                    broadPhase.GetFatAABB(fixture.Proxies[p].ProxyId, out var box);
                    if (!float.IsFinite(box.LowerBound.X) || !float.IsFinite(box.LowerBound.Y) || !float.IsFinite(box.UpperBound.X) || !float.IsFinite(box.UpperBound.Y))
                    {
                        continue;
                    }

                    if (_count == _entries.Length)
                    {
                        Array.Resize(ref _entries, Math.Max(64, _entries.Length * 2));
                    }

                    _entries[_count++] = new Entry(c, fixture, box.LowerBound.X, box.LowerBound.Y, box.UpperBound.X, box.UpperBound.Y);
                    _minX = MathF.Min(_minX, box.LowerBound.X);
                    _minZ = MathF.Min(_minZ, box.LowerBound.Y);
                    _maxX = MathF.Max(_maxX, box.UpperBound.X);
                    _maxZ = MathF.Max(_maxZ, box.UpperBound.Y);
                }
            }

            if (_count == 0)
            {
                return;
            }

            // About one body per cell, in cells no finer than the bodies' spread allows.
            var spanX = MathF.Max(_maxX - _minX, MinCellSize);
            var spanZ = MathF.Max(_maxZ - _minZ, MinCellSize);
            _cellSize = MathF.Max(MathF.Sqrt(spanX * spanZ / _count), MinCellSize);
            _cellSize = MathF.Max(_cellSize, MathF.Max(spanX, spanZ) / MaxCellsPerSide);
            _inverseCell = 1f / _cellSize;
            _width = Math.Clamp((int)MathF.Ceiling(spanX * _inverseCell), 1, MaxCellsPerSide);
            _height = Math.Clamp((int)MathF.Ceiling(spanZ * _inverseCell), 1, MaxCellsPerSide);
            // The cells number at most the entries and a row and a column more (the cell is at
            // least the spread's area per entry and at least 1/MaxCellsPerSide of its longer side),
            // so that room, sized by the entries' room, never has to grow while the bodies spread
            // and gather.
            var cells = _width * _height;
            if (_cellStart.Length < cells + 1)
            {
                _cellStart = new int[Math.Max(cells + 1, _entries.Length + (2 * MaxCellsPerSide) + 2)];
            }

            // Count each cell's entries, turn the counts into starts, then fill.
            Array.Clear(_cellStart, 0, cells + 1);
            var total = 0;
            for (var e = 0; e < _count; e++)
            {
                CellRange(_entries[e], out var x0, out var z0, out var x1, out var z1);
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        _cellStart[(z * _width) + x + 1]++;
                    }
                }

                total += (x1 - x0 + 1) * (z1 - z0 + 1);
            }

            for (var cell = 0; cell < cells; cell++)
            {
                _cellStart[cell + 1] += _cellStart[cell];
            }

            if (_cellEntries.Length < total)
            {
                // A body no wider than a cell lies in at most four.
                _cellEntries = new int[Math.Max(total, Math.Max(4 * _entries.Length, _cellEntries.Length * 2))];
            }

            for (var e = _count - 1; e >= 0; e--)
            {
                CellRange(_entries[e], out var x0, out var z0, out var x1, out var z1);
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        var cell = (z * _width) + x;
                        _cellEntries[--_cellStart[cell + 1]] = e;
                    }
                }
            }

            // The fill counted each cell's end (kept one place on) back down to its start: shift
            // the starts into place; the last cell ends where the entries do.
            for (var cell = 0; cell < cells; cell++)
            {
                _cellStart[cell] = _cellStart[cell + 1];
            }

            _cellStart[cells] = total;

            if (_stamps.Length < _count)
            {
                _stamps = new int[_entries.Length];
                _stamp = 0;
            }
        }

        /// <summary>The cells a box lies in, widened by <see cref="BinMargin"/> so that the walk's rounding at a cell's edge loses nothing.</summary>
        private void CellRange(in Entry e, out int x0, out int z0, out int x1, out int z1)
        {
            x0 = Math.Clamp((int)MathF.Floor((e.MinX - BinMargin - _minX) * _inverseCell), 0, _width - 1);
            z0 = Math.Clamp((int)MathF.Floor((e.MinZ - BinMargin - _minZ) * _inverseCell), 0, _height - 1);
            x1 = Math.Clamp((int)MathF.Floor((e.MaxX + BinMargin - _minX) * _inverseCell), 0, _width - 1);
            z1 = Math.Clamp((int)MathF.Floor((e.MaxZ + BinMargin - _minZ) * _inverseCell), 0, _height - 1);
        }

        private readonly record struct Entry(Collider Collider, nkast.Aether.Physics2D.Dynamics.Fixture Fixture, float MinX, float MinZ, float MaxX, float MaxZ);
    }

    private readonly struct CandidateOrder : IComparer<Candidate>
    {
        public int Compare(Candidate x, Candidate y) => Before(x, y) ? -1 : Before(y, x) ? 1 : 0;
    }
}
