using System.Numerics;
using System.Runtime.InteropServices;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Effects;

/// <summary>
/// The swoosh behind a blade-like object: a ribbon whose rows join the <see cref="basis"/> and
/// <see cref="tip"/> markers at successive moments, smoothed with a Catmull-Rom spline, fading
/// (and optionally widening) with age and gone <see cref="lifeTime"/> seconds after the last new
/// sample. The ribbon is rebuilt every frame, after all frame updates, into a dynamic mesh in
/// this object's local space, shown by the object's mesh filter.
/// </summary>
/// <remarks>
/// Samples are value records kept in reused lists, and the mesh is filled from buffers that grow
/// to the longest ribbon seen, so a running trail allocates nothing per frame. A new sample is
/// first written as several copies of itself (placeholder rows until the spline has four nodes);
/// the copies carry the sample's number so that a sample that keeps following the markers moves
/// all its copies, as one shared row would.
/// </remarks>
public sealed class TrailComponent : Component
{
    /// <summary>Mesh rows made room for when the trail wakes: a kick's ribbon at 60 frames a second takes about 130.</summary>
    public const int ReservedRows = 256;

    /// <summary>Seconds of game time after which a sample is dropped.</summary>
    [Authored]
    public float lifeTime = 1f;

    /// <summary>Colour over age: the first entry for new rows, the last for rows at <see cref="lifeTime"/>; none fades white to transparent black.</summary>
    [Authored]
    public Color[]? colors;

    /// <summary>Width factor over age, indexed like <see cref="colors"/>: 0 runs the row from base to tip, 1 extends it by half its length at each end; none is 0.</summary>
    [Authored]
    public float[]? sizes;

    /// <summary>The object must move farther than this since the last sample (world units) before a new sample is taken.</summary>
    [Authored]
    public float minVertexDistance = 0.1f;

    /// <summary>A move farther than this since the last sample (world units) always takes a new sample.</summary>
    [Authored]
    public float maxVertexDistance = 10f;

    /// <summary>A bend of the tip's path sharper than this (degrees) takes a new sample.</summary>
    [Authored]
    public float maxAngle = 3f;

    /// <summary>Spline rows inserted per segment between two samples, besides its end row.</summary>
    [Authored]
    public int subdivisions = 4;

    /// <summary>The marker at the blade's base.</summary>
    [Authored]
    public SceneObject? basis;

    /// <summary>The marker at the blade's tip.</summary>
    [Authored]
    public SceneObject? tip;

    /// <summary>Shows the ribbon; the mesh filter on this object when none is set.</summary>
    [Authored]
    public MeshFilter? meshFilter;

    /// <summary>Spline input: the tips of the last four samples, oldest first.</summary>
    public readonly Vector3[] TipPoints = new Vector3[4];

    /// <summary>Spline input: the bases of the last four samples, oldest first.</summary>
    public readonly Vector3[] BasePoints = new Vector3[4];

    /// <summary>Spline output for the tips.</summary>
    public readonly List<Vector3> SmoothTipList = new();

    /// <summary>Spline output for the bases.</summary>
    public readonly List<Vector3> SmoothBaseList = new();

    private readonly List<Point> _points = new();
    private readonly List<Point> _smoothedPoints = new();

    // Mesh build buffers, grown to the longest ribbon seen and then reused.
    private Vector3[] _vertices = [];
    private Color[] _vertexColors = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    private float minVertexDistanceSqr;
    private float maxVertexDistanceSqr;
    private Mesh? _trailMesh;
    private Vector3 _lastPosition;

    /// <summary>Number of the last raw sample taken; spline rows carry 0.</summary>
    private int _sampleCounter;

    /// <summary>The raw samples, oldest first.</summary>
    public IReadOnlyList<Point> Points => _points;

    /// <summary>The rows of the mesh, oldest first; a sample may appear several times in a row.</summary>
    public IReadOnlyList<Point> SmoothedPoints => _smoothedPoints;

    /// <summary>The ribbon's mesh, made on first use and given to <see cref="meshFilter"/>.</summary>
    public Mesh TrailMesh
    {
        get
        {
            if (_trailMesh is null)
            {
                _trailMesh = new Mesh(SceneObject.Name + "TrailMesh");
                meshFilter ??= GetComponent<MeshFilter>();
                if (meshFilter is not null)
                {
                    meshFilter.Mesh = _trailMesh;
                }
            }

            return _trailMesh;
        }
    }

    /// <summary>
    /// Appends samples of the Catmull-Rom spline through <paramref name="nodes"/> to
    /// <paramref name="resultContainer"/>: <paramref name="slices"/> + 1 per segment, each segment
    /// ending exactly on its end node; the first node itself is not appended. The open form has
    /// a segment between each pair of neighbours, the closed form (<paramref name="loop"/>) also
    /// one from the last node back to the first. Fewer than two nodes give nothing.
    /// </summary>
    public static void NewCatmullRom(Vector3[] nodes, int slices, bool loop, List<Vector3> resultContainer)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        ArgumentNullException.ThrowIfNull(resultContainer);
        var count = nodes.Length;
        if (count < 2)
        {
            return;
        }

        var steps = Math.Max(0, slices) + 1;
        var segments = loop ? count : count - 1;
        for (var c = 0; c < segments; c++)
        {
            Vector3 previous, end, next;
            var start = nodes[c];
            if (loop)
            {
                previous = nodes[(c - 1 + count) % count];
                end = nodes[(c + 1) % count];
                next = nodes[(c + 2) % count];
            }
            else
            {
                previous = nodes[c == 0 ? 0 : c - 1];
                end = nodes[c + 1];
                next = nodes[c + 2 < count ? c + 2 : count - 1];
            }

            for (var s = 1; s <= steps; s++)
            {
                resultContainer.Add(CatmullRom(previous, start, end, next, s, steps));
            }
        }
    }

    /// <summary>The point <paramref name="elapsedTime"/> / <paramref name="duration"/> of the way along the uniform Catmull-Rom segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static Vector3 CatmullRom(Vector3 previous, Vector3 start, Vector3 end, Vector3 next, float elapsedTime, float duration)
    {
        var t = elapsedTime / duration;
        var t2 = t * t;
        var t3 = t2 * t;
        return (previous * (t2 - (0.5f * t3) - (0.5f * t)))
            + (start * ((1.5f * t3) - (2.5f * t2) + 1f))
            + (end * ((0.5f * t) + (2f * t2) - (1.5f * t3)))
            + (next * ((0.5f * t3) - (0.5f * t2)));
    }

    /// <summary>Removes every entry older than <see cref="lifeTime"/>, keeping the order of the rest.</summary>
    public void RemoveOldPoints(List<Point> pointList)
    {
        ArgumentNullException.ThrowIfNull(pointList);
        var now = Engine.Time.GameTime;
        var span = CollectionsMarshal.AsSpan(pointList);
        var kept = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (now - span[i].timeCreated <= lifeTime)
            {
                span[kept++] = span[i];
            }
        }

        pointList.RemoveRange(kept, span.Length - kept);
    }

    protected override void Awake()
    {
        meshFilter ??= GetComponent<MeshFilter>();

        // Room for a ribbon of the usual length from the start: grown by doubling in play, the
        // buffers and the mesh would allocate at every kick longer than the ones before.
        _points.EnsureCapacity(ReservedRows);
        _smoothedPoints.EnsureCapacity(ReservedRows);
        Grow(ref _vertices, 2 * ReservedRows);
        Grow(ref _vertexColors, 2 * ReservedRows);
        Grow(ref _uv, 2 * ReservedRows);
        Grow(ref _triangles, (6 * ReservedRows) - 6);
        TrailMesh.Reserve(2 * ReservedRows, (6 * ReservedRows) - 6);
    }

    protected override void OnEnable()
    {
        // A pooled or re-enabled carrier starts a fresh trail where it stands now.
        _points.Clear();
        _smoothedPoints.Clear();
        _lastPosition = SceneObject.Position;
    }

    protected override void Start()
    {
        _lastPosition = SceneObject.Position;
        minVertexDistanceSqr = minVertexDistance * minVertexDistance;
        maxVertexDistanceSqr = maxVertexDistance * maxVertexDistance;
    }

    protected override void OnDisable()
    {
        // A disabled trail must not leave its last ribbon frozen on screen.
        _points.Clear();
        _smoothedPoints.Clear();
        ClearMesh();
    }

    protected override void LateUpdate()
    {
        if (basis is null || tip is null || basis.IsDestroyed || tip.IsDestroyed)
        {
            return;
        }

        TakeSample(basis.Position, tip.Position);

        RemoveOldPoints(_points);
        if (_points.Count == 0)
        {
            ClearMesh();
        }

        RemoveOldPoints(_smoothedPoints);
        if (_smoothedPoints.Count < 2)
        {
            // One row spans nothing: clearing here keeps the last two-row ribbon from staying
            // on screen, unfaded, after its older row expired.
            ClearMesh();
            return;
        }

        BuildMesh();
    }

    private void TakeSample(Vector3 basePosition, Vector3 tipPosition)
    {
        var n = _points.Count;
        var position = SceneObject.Position;
        var d2 = Vector3.DistanceSquared(_lastPosition, position);
        if (d2 <= minVertexDistanceSqr)
        {
            FollowMarkers(basePosition, tipPosition);
            return;
        }

        if (n >= 3)
        {
            var a = MathUtil.Angle(_points[n - 2].tipPosition - _points[n - 3].tipPosition, _points[n - 1].tipPosition - _points[n - 2].tipPosition);
            if (a <= maxAngle && d2 <= maxVertexDistanceSqr)
            {
                // Still a straight stroke: the newest sample slides along instead of adding rows.
                FollowMarkers(basePosition, tipPosition);
                return;
            }
        }

        var point = new Point(Engine.Time.GameTime, basePosition, tipPosition, ++_sampleCounter);
        _points.Add(point);
        _lastPosition = position;
        var copies = _points.Count == 1 ? 1 : subdivisions + 1;
        for (var i = 0; i < copies; i++)
        {
            _smoothedPoints.Add(point);
        }

        if (_points.Count >= 4)
        {
            Resmooth();
        }
    }

    /// <summary>The newest sample, and the newest row with every copy of the same sample, take the markers' positions.</summary>
    private void FollowMarkers(Vector3 basePosition, Vector3 tipPosition)
    {
        var raw = CollectionsMarshal.AsSpan(_points);
        if (raw.Length > 0)
        {
            raw[^1].basePosition = basePosition;
            raw[^1].tipPosition = tipPosition;
        }

        var rows = CollectionsMarshal.AsSpan(_smoothedPoints);
        if (rows.Length == 0)
        {
            return;
        }

        var sample = rows[^1].Sample;
        for (var i = rows.Length - 1; i >= 0; i--)
        {
            rows[i].basePosition = basePosition;
            rows[i].tipPosition = tipPosition;

            // Spline rows (sample 0) stand alone; copies of a sample sit together at the end.
            if (sample == 0 || i == 0 || rows[i - 1].Sample != sample)
            {
                break;
            }
        }
    }

    /// <summary>Replaces the rows of the last three segments with spline samples through the last four raw samples.</summary>
    private void Resmooth()
    {
        var n = _points.Count;
        for (var i = 0; i < 4; i++)
        {
            var p = _points[n - 4 + i];
            TipPoints[i] = p.tipPosition;
            BasePoints[i] = p.basePosition;
        }

        SmoothTipList.Clear();
        NewCatmullRom(TipPoints, subdivisions, false, SmoothTipList);
        SmoothBaseList.Clear();
        NewCatmullRom(BasePoints, subdivisions, false, SmoothBaseList);

        var t0 = _points[n - 4].timeCreated;
        var t1 = _points[n - 1].timeCreated;
        var m = SmoothTipList.Count;
        var rows = CollectionsMarshal.AsSpan(_smoothedPoints);
        for (var i = 0; i < m; i++)
        {
            var k = rows.Length - m + i;
            if (k >= 0 && k < rows.Length)
            {
                rows[k] = new Point(t0 + ((t1 - t0) * i / m), SmoothBaseList[i], SmoothTipList[i], 0);
            }
        }
    }

    private void BuildMesh()
    {
        var rows = CollectionsMarshal.AsSpan(_smoothedPoints);
        var n = rows.Length;
        Grow(ref _vertices, 2 * n);
        Grow(ref _vertexColors, 2 * n);
        Grow(ref _uv, 2 * n);
        Grow(ref _triangles, (6 * n) - 6);

        var now = Engine.Time.GameTime;
        var hasColors = colors is { Length: > 0 };
        var hasSizes = sizes is { Length: > 0 };
        var invertible = Matrix4x4.Invert(SceneObject.LocalToWorldMatrix, out var toLocal);
        for (var j = 0; j < n; j++)
        {
            ref readonly var p = ref rows[j];
            var age = lifeTime > 0f ? (now - p.timeCreated) / lifeTime : 1f;
            var color = hasColors ? Lookup(colors!, age) : Color.Lerp(Color.White, Color.Clear, MathUtil.Clamp01(age));
            var size = hasSizes ? Lookup(sizes!, age) : 0f;

            var dir = p.tipPosition - p.basePosition;
            var low = p.basePosition - (dir * (size * 0.5f));
            var high = p.tipPosition + (dir * (size * 0.5f));
            _vertices[2 * j] = invertible ? Vector3.Transform(low, toLocal) : SceneObject.InverseTransformPoint(low);
            _vertices[(2 * j) + 1] = invertible ? Vector3.Transform(high, toLocal) : SceneObject.InverseTransformPoint(high);
            _vertexColors[2 * j] = color;
            _vertexColors[(2 * j) + 1] = color;
            var u = (float)j / n;
            _uv[2 * j] = new Vector2(u, 0f);
            _uv[(2 * j) + 1] = new Vector2(u, 1f);
            if (j >= 1)
            {
                var t = 6 * (j - 1);
                _triangles[t] = (2 * j) - 2;
                _triangles[t + 1] = (2 * j) - 1;
                _triangles[t + 2] = 2 * j;
                _triangles[t + 3] = (2 * j) + 1;
                _triangles[t + 4] = 2 * j;
                _triangles[t + 5] = (2 * j) - 1;
            }
        }

        var mesh = TrailMesh;
        mesh.Clear();
        mesh.SetVertices(_vertices.AsSpan(0, 2 * n));
        mesh.SetColors(_vertexColors.AsSpan(0, 2 * n));
        mesh.SetUVs(_uv.AsSpan(0, 2 * n));
        mesh.SetTriangles(_triangles.AsSpan(0, (6 * n) - 6));
    }

    private void ClearMesh()
    {
        if (_trailMesh is { VertexCount: > 0 })
        {
            _trailMesh.Clear();
        }
    }

    /// <summary>The table's value at <paramref name="age"/> (0 = first entry, 1 = last), blended between neighbours.</summary>
    private static Color Lookup(Color[] table, float age)
    {
        Locate(table.Length, age, out var lo, out var hi, out var f);
        var a = table[lo];
        var b = table[hi];
        return new Color(a.R + ((b.R - a.R) * f), a.G + ((b.G - a.G) * f), a.B + ((b.B - a.B) * f), a.A + ((b.A - a.A) * f));
    }

    private static float Lookup(float[] table, float age)
    {
        Locate(table.Length, age, out var lo, out var hi, out var f);
        return table[lo] + ((table[hi] - table[lo]) * f);
    }

    private static void Locate(int length, float age, out int lo, out int hi, out float f)
    {
        var last = length - 1;
        var x = MathUtil.Clamp01(age) * last;
        hi = (int)MathF.Ceiling(x);
        hi = hi < 1 ? 1 : hi > last ? last : hi;
        lo = (int)MathF.Floor(x);
        f = lo == hi ? 0f : MathUtil.Clamp01((x - lo) / (hi - lo));
        lo = Math.Clamp(lo, 0, last);
        hi = Math.Clamp(hi, 0, last);
    }

    private static void Grow<T>(ref T[] buffer, int count)
    {
        if (buffer.Length < count)
        {
            buffer = new T[Math.Max(count, buffer.Length * 2)];
        }
    }

    /// <summary>One row of the trail: where the markers were at a moment.</summary>
    public struct Point
    {
        /// <summary>Game time of the sample, seconds.</summary>
        public float timeCreated;

        /// <summary>Where the base marker was, world space.</summary>
        public Vector3 basePosition;

        /// <summary>Where the tip marker was, world space.</summary>
        public Vector3 tipPosition;

        public Point(float timeCreated, Vector3 basePosition, Vector3 tipPosition, int sample)
        {
            this.timeCreated = timeCreated;
            this.basePosition = basePosition;
            this.tipPosition = tipPosition;
            Sample = sample;
        }

        /// <summary>Number of the raw sample this row copies; 0 for a spline row.</summary>
        public int Sample { get; }
    }
}
