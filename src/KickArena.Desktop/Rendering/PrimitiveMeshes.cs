using System.Numerics;
using KickArena.Platform.Rendering;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// One GPU mesh per primitive kind in unit size (see <see cref="PrimitiveKind"/>), shared by every
/// renderer of that kind, plus the quad of blob shadows. The round kinds (sphere, capsule,
/// cylinder) come in <see cref="Details"/> levels of detail, finest first, chosen by how large a
/// shape is on screen (<see cref="DetailFor"/>): a shape a few dozen pixels across shows no more
/// facets with a third of the triangles. Triangles face outward: the cross product of their edges
/// points along the outward normal in world coordinates.
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>Levels of detail of the round kinds; 0 is the finest.</summary>
    public const int Details = 3;

    /// <summary>The kinds this class has meshes for, <see cref="PrimitiveKind.Box"/> to <see cref="PrimitiveKind.Plane"/>.</summary>
    public const int Kinds = (int)PrimitiveKind.Mesh;

    // Segments round the axis and rings from pole to pole, per level of detail. Modest even at
    // the finest: software GL shades vertices on one thread, and characters are many spheres.
    // Each level is used down to the size on screen where its polygon still keeps within about
    // two thirds of a pixel of the true outline (the sagitta r · (1 − cos(π / segments))).
    private static readonly int[] s_segments = [20, 12, 8];
    private static readonly int[] s_rings = [12, 8, 4];

    /// <summary>Diameters on screen, in pixels, from which each level of detail is used (the last one below them all).</summary>
    private static readonly float[] s_fromPixels = [40f, 16f];

    private readonly Mesh[,] _meshes = new Mesh[Kinds, Details];
    private Mesh _shadowDisc;
    private bool _disposed;

    public PrimitiveMeshes()
    {
        for (var kind = 0; kind < Kinds; kind++)
        {
            for (var detail = 0; detail < Details; detail++)
            {
                // The flat kinds have one mesh, at every level.
                _meshes[kind, detail] = detail == 0 || HasDetails((PrimitiveKind)kind)
                    ? Upload(Build((PrimitiveKind)kind, detail))
                    : _meshes[kind, 0];
            }
        }

        _shadowDisc = Upload(BuildShadowQuad());
    }

    /// <summary>The mesh of a primitive kind (not <see cref="PrimitiveKind.Mesh"/>) at its finest.</summary>
    public Mesh Get(PrimitiveKind kind) => _meshes[(int)kind, 0];

    /// <summary>The mesh of a primitive kind at a level of detail (0 to <see cref="Details"/> − 1; the flat kinds have one for all).</summary>
    public Mesh Get(PrimitiveKind kind, int detail) => _meshes[(int)kind, detail];

    /// <summary>True for the kinds that come in several levels of detail (the round ones).</summary>
    public static bool HasDetails(PrimitiveKind kind) => kind is PrimitiveKind.Sphere or PrimitiveKind.Capsule or PrimitiveKind.Cylinder;

    /// <summary>The level of detail for a shape <paramref name="pixels"/> across on screen (0 for the flat kinds).</summary>
    public static int DetailFor(PrimitiveKind kind, float pixels)
    {
        if (!HasDetails(kind))
        {
            return 0;
        }

        var detail = 0;
        while (detail < s_fromPixels.Length && !(pixels >= s_fromPixels[detail]))
        {
            detail++;
        }

        return detail;
    }

    /// <summary>
    /// The radius of the round part of a unit shape of a round kind under <paramref name="scale"/>
    /// (the largest where it is not a circle): what its facets stand in for, and so what chooses
    /// its level of detail. A cylinder's height or a capsule's band has no facets to show.
    /// </summary>
    public static float RoundRadius(PrimitiveKind kind, Vector3 scale)
    {
        var across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        return 0.5f * (kind == PrimitiveKind.Cylinder ? across : MathF.Max(across, MathF.Abs(scale.Y)));
    }

    /// <summary>Segments round the axis of a round kind at a level of detail.</summary>
    internal static int SegmentsAt(int detail) => s_segments[detail];

    /// <summary>The shape of a kind at a level of detail, on the CPU (what is uploaded; tests check it).</summary>
    internal static MeshData Build(PrimitiveKind kind, int detail) => kind switch
    {
        PrimitiveKind.Box => BuildBox(),
        PrimitiveKind.Sphere => BuildRound(capsule: false, s_segments[detail], s_rings[detail]),
        PrimitiveKind.Cylinder => BuildCylinder(s_segments[detail]),
        PrimitiveKind.Capsule => BuildRound(capsule: true, s_segments[detail], s_rings[detail]),
        PrimitiveKind.Plane => BuildPlane(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a primitive kind with a mesh"),
    };

    /// <summary>The quad of blob shadows (see <see cref="BuildShadowQuad"/>).</summary>
    public Mesh ShadowDisc => _shadowDisc;

    /// <summary>True for the kinds this class has a mesh for.</summary>
    public static bool IsPrimitive(PrimitiveKind kind) => kind is >= PrimitiveKind.Box and < PrimitiveKind.Mesh;

    internal static MeshData BuildBox()
    {
        var data = new MeshData();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            var a = data.Add(c - u - v, n);
            var b = data.Add(c + u - v, n);
            var d = data.Add(c + u + v, n);
            var e = data.Add(c - u + v, n);
            data.Quad(a, b, d, e, n);
        }

        return data;
    }

    internal static MeshData BuildPlane()
    {
        var data = new MeshData();
        var n = Vector3.UnitY;
        var a = data.Add(new Vector3(-0.5f, 0f, -0.5f), n);
        var b = data.Add(new Vector3(0.5f, 0f, -0.5f), n);
        var c = data.Add(new Vector3(0.5f, 0f, 0.5f), n);
        var d = data.Add(new Vector3(-0.5f, 0f, 0.5f), n);
        data.Quad(a, b, c, d, n);
        return data;
    }

    internal static MeshData BuildCylinder(int segments)
    {
        // No vertex is repeated where the circle closes: nothing is textured, so the seam needs none.
        var data = new MeshData();
        var side = new int[segments, 2];
        for (var i = 0; i < segments; i++)
        {
            var a = Angle(i, segments);
            var n = new Vector3(a.X, 0f, a.Y);
            side[i, 0] = data.Add(new Vector3(a.X * 0.5f, -0.5f, a.Y * 0.5f), n);
            side[i, 1] = data.Add(new Vector3(a.X * 0.5f, 0.5f, a.Y * 0.5f), n);
        }

        for (var i = 0; i < segments; i++)
        {
            var next = (i + 1) % segments;
            var mid = Angle(i + 0.5f, segments);
            data.Quad(side[i, 0], side[next, 0], side[next, 1], side[i, 1], new Vector3(mid.X, 0f, mid.Y));
        }

        foreach (var y in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            var centre = data.Add(new Vector3(0f, y, 0f), n);
            var first = data.Count;
            for (var i = 0; i < segments; i++)
            {
                var a = Angle(i, segments);
                data.Add(new Vector3(a.X * 0.5f, y, a.Y * 0.5f), n);
            }

            for (var i = 0; i < segments; i++)
            {
                data.Triangle(centre, first + i, first + ((i + 1) % segments), n);
            }
        }

        return data;
    }

    /// <summary>
    /// A sphere of diameter 1, or a capsule: its two halves pulled 0.5 apart with a band between.
    /// Each pole is one vertex and no ring repeats its first vertex where it closes: software GL
    /// shades every vertex of every copy, and nothing is textured to need the copies.
    /// </summary>
    internal static MeshData BuildRound(bool capsule, int segments, int rings)
    {
        var data = new MeshData();
        var ringCount = capsule ? rings + 2 : rings + 1;
        var grid = new int[ringCount, segments + 1];
        var row = 0;
        for (var r = 0; r <= rings; r++)
        {
            var copies = capsule && r == rings / 2 ? 2 : 1;
            for (var k = 0; k < copies; k++)
            {
                var theta = r * MathF.PI / rings;
                var (sinT, cosT) = r == rings ? (0f, -1f) : MathF.SinCos(theta);
                var lift = !capsule ? 0f : (r < rings / 2 || (r == rings / 2 && k == 0)) ? 0.5f : -0.5f;
                var pole = r == 0 || r == rings;
                for (var i = 0; i < segments; i++)
                {
                    if (pole && i > 0)
                    {
                        grid[row, i] = grid[row, 0];
                        continue;
                    }

                    var a = Angle(i, segments);
                    var n = new Vector3(sinT * a.X, cosT, sinT * a.Y);
                    grid[row, i] = data.Add((n * 0.5f) + new Vector3(0f, lift, 0f), n);
                }

                grid[row, segments] = grid[row, 0];
                row++;
            }
        }

        for (var r = 0; r < ringCount - 1; r++)
        {
            for (var i = 0; i < segments; i++)
            {
                var outward = data.Normal(grid[r, i]) + data.Normal(grid[r + 1, i + 1]);
                data.Quad(grid[r, i], grid[r, i + 1], grid[r + 1, i + 1], grid[r + 1, i], outward);
            }
        }

        return data;
    }

    /// <summary>The quad blob shadows are drawn on: 1 × 1 in x-z facing +y; the shader rounds and fades it.</summary>
    internal static MeshData BuildShadowQuad() => BuildPlane();

    private static Vector2 Angle(float step, int segments)
    {
        var (s, c) = MathF.SinCos(step * MathF.Tau / segments);
        return new Vector2(c, s);
    }

    private static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Count, data.Indices.Count / 3);
        // Raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.Count * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < data.Count; i++)
        {
            var p = data.Position(i);
            var n = data.Normal(i);
            mesh.Vertices[(i * 3) + 0] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[(i * 3) + 0] = n.X;
            mesh.Normals[(i * 3) + 1] = n.Y;
            mesh.Normals[(i * 3) + 2] = n.Z;
        }

        for (var i = 0; i < data.Indices.Count; i++)
        {
            mesh.Indices[i] = (ushort)data.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (var kind = 0; kind < Kinds; kind++)
        {
            for (var detail = 0; detail < Details; detail++)
            {
                if (detail == 0 || HasDetails((PrimitiveKind)kind))
                {
                    Raylib.UnloadMesh(_meshes[kind, detail]);
                }
            }
        }

        Raylib.UnloadMesh(_shadowDisc);
        _shadowDisc = default;
    }

    /// <summary>Vertices and triangles on the CPU, before upload (tests check the shapes).</summary>
    internal sealed class MeshData
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();

        public List<int> Indices { get; } = new();

        public int Count => _positions.Count;

        public Vector3 Position(int i) => _positions[i];

        public Vector3 Normal(int i) => _normals[i];

        public int Add(Vector3 position, Vector3 normal)
        {
            _positions.Add(position);
            _normals.Add(Vector3.Normalize(normal));
            return _positions.Count - 1;
        }

        /// <summary>Adds a triangle wound so that it faces <paramref name="outward"/>; degenerate ones (at the poles) are dropped.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (cross.LengthSquared() < 1e-12f)
            {
                return;
            }

            if (Vector3.Dot(cross, outward) < 0f)
            {
                (b, c) = (c, b);
            }

            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }
    }
}
