/*
 * Checks the generated vertex and index data of the unit shapes without a graphics device. Kinds
 * lists the shapes to test and Build turns each entry into a mesh, so both theories cover the same
 * set. One theory measures the bounding box, and the other walks the triangles to compare winding,
 * normals and position.
 */
using System.Numerics;
using KickArena.Desktop.Rendering;
using KickArena.Platform.Rendering;

namespace KickArena.Desktop.Tests.Rendering;

/// <summary>The unit shapes the renderer draws every primitive with.</summary>
public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// The flag selects a coarser mesh and matters only for spheres and capsules, so the other
    /// shapes appear once. A new kind needs a row here and an arm in Build, whose default arm gives
    /// a plane.
    /// </summary>
    public static TheoryData<PrimitiveKind, bool> Kinds() => new()
    {
        { PrimitiveKind.Box, false },
        { PrimitiveKind.Sphere, false },
        { PrimitiveKind.Sphere, true },
        { PrimitiveKind.Cylinder, false },
        { PrimitiveKind.Capsule, false },
        { PrimitiveKind.Capsule, true },
        { PrimitiveKind.Plane, false },
    };

    private static PrimitiveMeshes.MeshData Build(PrimitiveKind kind, bool coarse) => kind switch
    {
        PrimitiveKind.Box => PrimitiveMeshes.BuildBox(),
        PrimitiveKind.Sphere => coarse ? PrimitiveMeshes.BuildRound(capsule: false, 12, 8) : PrimitiveMeshes.BuildRound(capsule: false),
        PrimitiveKind.Cylinder => PrimitiveMeshes.BuildCylinder(),
        PrimitiveKind.Capsule => coarse ? PrimitiveMeshes.BuildRound(capsule: true, 12, 8) : PrimitiveMeshes.BuildRound(capsule: true),
        _ => PrimitiveMeshes.BuildPlane(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ShapesHaveTheirUnitSizeCentredOnTheOrigin(PrimitiveKind kind, bool coarse)
    {
        var mesh = Build(kind, coarse);
        // Starting from the opposite extremes lets the first vertex set both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < mesh.Count; i++)
        {
            min = Vector3.Min(min, mesh.Position(i));
            max = Vector3.Max(max, mesh.Position(i));
        }

        // A capsule is 2 high and 1 wide, a plane has no height, and the other shapes fill a unit
        // cube.
        var (half, top) = kind switch
        {
            PrimitiveKind.Capsule => (0.5f, 1f),
            PrimitiveKind.Plane => (0.5f, 0f),
            _ => (0.5f, 0.5f),
        };
        Assert.Equal(new Vector3(half, top, half), max, new Approx());
        Assert.Equal(new Vector3(-half, -top, -half), min, new Approx());
        // Keeps vertex numbers within the reach of 16-bit indices.
        Assert.True(mesh.Count <= ushort.MaxValue);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryTriangleFacesOutwardAlongItsNormals(PrimitiveKind kind, bool coarse)
    {
        // The renderer culls by winding; a triangle wound inward would vanish from view.
        var mesh = Build(kind, coarse);
        Assert.NotEmpty(mesh.Indices);
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product's direction follows the winding and its length is twice the
            // triangle's area, so zero means a degenerate triangle.
            var cross = Vector3.Cross(mesh.Position(b) - mesh.Position(a), mesh.Position(c) - mesh.Position(a));
            var normal = mesh.Normal(a) + mesh.Normal(b) + mesh.Normal(c);
            Assert.True(cross.LengthSquared() > 0f, $"degenerate triangle {t / 3}");
            Assert.True(Vector3.Dot(cross, normal) > 0f, $"triangle {t / 3} faces inward");
            var centre = (mesh.Position(a) + mesh.Position(b) + mesh.Position(c)) / 3f;
            // A capsule's outward direction is measured from the nearest point on its inner axis,
            // not from its centre: a triangle centred at height 0.8 is compared with (0, 0.5, 0).
            var core = kind == PrimitiveKind.Capsule ? new Vector3(0f, Math.Clamp(centre.Y, -0.5f, 0.5f), 0f) : Vector3.Zero;
            // The plane is exempt because it passes through the origin, which makes this product
            // zero.
            Assert.True(kind == PrimitiveKind.Plane || Vector3.Dot(cross, centre - core) > 0f, $"triangle {t / 3} points into the shape");
        }
    }

    /// <summary>
    /// Compares by distance, so rounding in the sines and cosines of round shapes does not fail the
    /// bounds check.
    /// </summary>
    private sealed class Approx : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal may differ in their bits, so only a shared hash keeps the
        /// comparer consistent.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
