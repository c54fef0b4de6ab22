/*
 * Checks the geometry PrimitiveMeshes builds and the level of detail it picks. Kinds supplies the
 * cases for two theories: one takes the bounds of a built mesh's vertices, the other tests the
 * winding of its triangles. The third builds no mesh; it sweeps on-screen sizes through DetailFor
 * and works out the outline error from SegmentsAt. Level 0 is the finest, Details − 1 the
 * coarsest.
 */
using System.Numerics;
using KickArena.Desktop.Rendering;
using KickArena.Platform.Rendering;

namespace KickArena.Desktop.Tests.Rendering;

/// <summary>The unit shapes the renderer draws every primitive with.</summary>
public sealed class PrimitiveMeshTests
{
    /// <summary>Every mesh uploaded: each kind at each of its levels of detail.</summary>
    public static TheoryData<PrimitiveKind, int> Kinds()
    {
        var data = new TheoryData<PrimitiveKind, int>();
        // The range leans on the enum's order: a kind declared between Box and Mesh becomes a case
        // without a change here.
        for (var kind = PrimitiveKind.Box; kind < PrimitiveKind.Mesh; kind++)
        {
            for (var detail = 0; detail < (PrimitiveMeshes.HasDetails(kind) ? PrimitiveMeshes.Details : 1); detail++)
            {
                data.Add(kind, detail);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ShapesHaveTheirUnitSizeCentredOnTheOrigin(PrimitiveKind kind, int detail)
    {
        var mesh = PrimitiveMeshes.Build(kind, detail);
        // Starting from the opposite extremes lets the first vertex replace both; a mesh without
        // vertices would keep them and fail the size checks.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < mesh.Count; i++)
        {
            min = Vector3.Min(min, mesh.Position(i));
            max = Vector3.Max(max, mesh.Position(i));
        }

        var (half, top) = kind switch
        {
            PrimitiveKind.Capsule => (0.5f, 1f),
            PrimitiveKind.Plane => (0.5f, 0f),
            _ => (0.5f, 0.5f),
        };
        Assert.Equal(new Vector3(half, top, half), max, new Approx());
        Assert.Equal(new Vector3(-half, -top, -half), min, new Approx());
        Assert.True(mesh.Count <= ushort.MaxValue);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryTriangleFacesOutwardAlongItsNormals(PrimitiveKind kind, int detail)
    {
        // The renderer culls by winding; a triangle wound inward would vanish from view.
        var mesh = PrimitiveMeshes.Build(kind, detail);
        Assert.NotEmpty(mesh.Indices);
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var cross = Vector3.Cross(mesh.Position(b) - mesh.Position(a), mesh.Position(c) - mesh.Position(a));
            var normal = mesh.Normal(a) + mesh.Normal(b) + mesh.Normal(c);
            // Tested first, because a zero cross product would also fail the next check and be
            // misreported as facing inward.
            Assert.True(cross.LengthSquared() > 0f, $"degenerate triangle {t / 3}");
            Assert.True(Vector3.Dot(cross, normal) > 0f, $"triangle {t / 3} faces inward");
            var centre = (mesh.Position(a) + mesh.Position(b) + mesh.Position(c)) / 3f;
            // A capsule is measured from the nearest point of its axis segment: a centre at y =
            // 0.9 is compared with (0, 0.5, 0), the middle of the upper cap. A plane is exempt
            // below, since its triangles lie in a plane through the origin and the dot product
            // would be 0.
            var core = kind == PrimitiveKind.Capsule ? new Vector3(0f, Math.Clamp(centre.Y, -0.5f, 0.5f), 0f) : Vector3.Zero;
            Assert.True(kind == PrimitiveKind.Plane || Vector3.Dot(cross, centre - core) > 0f, $"triangle {t / 3} points into the shape");
        }
    }

    [Theory]
    [InlineData(PrimitiveKind.Sphere)]
    [InlineData(PrimitiveKind.Capsule)]
    [InlineData(PrimitiveKind.Cylinder)]
    public void ARoundShapesOutlineKeepsWithinAPixelAtEverySizeOnScreen(PrimitiveKind kind)
    {
        // The polygon of a level's segments lies inside the true circle by its sagitta,
        // r · (1 − cos(π / segments)); coarser levels must only come in where that stays sub-pixel,
        // and a shape shrinking on screen never goes back to a finer level.
        var last = 0;
        for (var pixels = 0.5f; pixels <= 2000f; pixels *= 1.05f)
        {
            var detail = PrimitiveMeshes.DetailFor(kind, pixels);
            Assert.InRange(detail, 0, PrimitiveMeshes.Details - 1);
            var sagitta = pixels / 2f * (1f - MathF.Cos(MathF.PI / PrimitiveMeshes.SegmentsAt(detail)));
            // Level 0 is exempt because no finer level exists. For example, 32 segments at 100 px
            // across give 50 · (1 − cos(π / 32)) ≈ 0.24 px.
            Assert.True(sagitta < 1f || detail == 0, $"{pixels:0.#} px across at level {detail}: {sagitta:0.##} px off its outline");
            // The first size has no predecessor, and last still holds its initial 0, which a
            // coarse level would exceed.
            Assert.True(pixels == 0.5f || detail <= last, $"{pixels:0.#} px across is coarser than a smaller size");
            last = detail;
        }

        Assert.Equal(PrimitiveMeshes.Details - 1, PrimitiveMeshes.DetailFor(kind, 4f));
        Assert.Equal(0, PrimitiveMeshes.DetailFor(kind, float.MaxValue));
    }

    private sealed class Approx : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so a constant keeps equal vectors from
        /// hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
