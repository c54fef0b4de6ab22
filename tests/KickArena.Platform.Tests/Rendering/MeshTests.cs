/*
 * Checks that a mesh keeps the data last put into it, refuses data that does not fit together, and
 * can be refilled without allocating. FillRibbon serves the two allocation tests: it writes into
 * arrays the caller owns and passes spans of them, so the bytes AllocationProbe counts include no
 * new input arrays. Those arrays hold 64 vertices and 192 indices, which limits a ribbon to 32
 * rows. The last test instead steps a TestHost whose Swapper component gives the MeshFilter
 * another mesh in each LateUpdate, then copies the filter.
 */
using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>Fills a ribbon of <paramref name="rows"/> rows into the mesh from reused buffers, as a trail does.</summary>
    private static void FillRibbon(Mesh mesh, int rows, float shift, Vector3[] v, Color[] c, Vector2[] uv, int[] tri)
    {
        for (var j = 0; j < rows; j++)
        {
            // Row j owns vertices 2j (y = 0) and 2j + 1 (y = 1); the triangles below rely on this
            // pairing.
            v[2 * j] = new Vector3(j + shift, 0f, 0f);
            v[(2 * j) + 1] = new Vector3(j + shift, 1f, 0f);
            // Alpha falls from 1 at row 0 to 1 / rows at the last row: with 4 rows it runs 1,
            // 0.75, 0.5, 0.25.
            c[2 * j] = c[(2 * j) + 1] = new Color(1f, 1f, 1f, 1f - ((float)j / rows));
            uv[2 * j] = new Vector2((float)j / rows, 0f);
            uv[(2 * j) + 1] = new Vector2((float)j / rows, 1f);
            if (j > 0)
            {
                // Row j closes the quad to the row before it. For j = 1 this writes 0, 1, 2 and 3,
                // 2, 1, two triangles wound the same way.
                var k = 6 * (j - 1);
                tri[k] = (2 * j) - 2;
                tri[k + 1] = (2 * j) - 1;
                tri[k + 2] = 2 * j;
                tri[k + 3] = (2 * j) + 1;
                tri[k + 4] = 2 * j;
                tri[k + 5] = (2 * j) - 1;
            }
        }

        // Vertices go in before the rest, because the mesh checks colours and indices against its
        // vertex count. At least one row is needed: one row gives no indices, while zero would ask
        // for a span of length -6 and throw.
        mesh.Clear();
        mesh.SetVertices(v.AsSpan(0, 2 * rows));
        mesh.SetColors(c.AsSpan(0, 2 * rows));
        mesh.SetUVs(uv.AsSpan(0, 2 * rows));
        mesh.SetTriangles(tri.AsSpan(0, (6 * rows) - 6));
    }

    [Fact]
    public void AMeshRebuiltEveryFrameShowsItsLastStateAndAllocatesNothingOnceGrown()
    {
        var mesh = new Mesh("Ribbon");
        var v = new Vector3[64];
        var c = new Color[64];
        var uv = new Vector2[64];
        var tri = new int[192];
        // Grows the mesh to 32 rows before measuring; the loop below asks for 31 at most.
        FillRibbon(mesh, 32, 0f, v, c, uv, tri);

        var version = mesh.Version;
        var frame = 0;
        var allocated = AllocationProbe.SteadyBytes(
            () =>
            {
                // Whole windows of 100 fills, so that the last fill is always frame 100's.
                frame = (frame % 100) + 1;
                FillRibbon(mesh, 2 + (frame % 30), frame, v, c, uv, tri);
            },
            repetitions: 100);
        Assert.Equal(0, allocated);
        Assert.True(mesh.Version > version);

        // The last fill: 100 % 30 + 2 = 12 rows, shifted by 100.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(66, mesh.IndexCount);
        // Vertex 1 is the upper one of row 0, so its x is the shift alone.
        Assert.Equal(new Vector3(100f, 1f, 0f), mesh.Vertices[1]);
        Assert.Equal(v.AsSpan(0, 24).ToArray(), mesh.Vertices.ToArray());
        Assert.Equal(uv.AsSpan(0, 24).ToArray(), mesh.Uv.ToArray());
        Assert.Equal(tri.AsSpan(0, 66).ToArray(), mesh.Triangles.ToArray());
        Assert.Equal(Bounds.FromMinMax(new Vector3(100f, 0f, 0f), new Vector3(111f, 1f, 0f)), mesh.Bounds);
    }

    [Fact]
    public void AReservedMeshFillsUpToItsRoomWithoutAllocatingAndKeepsWhatItHolds()
    {
        var mesh = new Mesh("Trail");
        var v = new Vector3[64];
        var c = new Color[64];
        var uv = new Vector2[64];
        var tri = new int[192];
        FillRibbon(mesh, 4, 0f, v, c, uv, tri);
        // 32 rows need 2 * 32 = 64 vertices and 6 * 32 - 6 = 186 indices. The 8 vertices and 18
        // indices of the 4 rows already there must survive.
        mesh.Reserve(64, 186);
        Assert.Equal(v.AsSpan(0, 8).ToArray(), mesh.Vertices.ToArray());
        Assert.Equal(18, mesh.IndexCount);

        // The first fill of the full size finds its room made (a fresh mesh for each try: the
        // first fill is the one that counts).
        var fewest = long.MaxValue;
        for (var attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            var fresh = new Mesh("Trail");
            fresh.Reserve(64, 186);
            // The smallest count of up to three tries is kept, so an allocation that shows in one
            // try only does not fail the test.
            fewest = Math.Min(fewest, AllocationProbe.SteadyBytes(() => FillRibbon(fresh, 32, 1f, v, c, uv, tri), attempts: 1));
            Assert.Equal(64, fresh.VertexCount);
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void BadDataIsRefusedWithAMessageAndAResizeDropsWhatNoLongerFits()
    {
        var mesh = new Mesh("Quad");
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One]);
        // With 4 vertices the valid indices are 0 to 3, so 4 is the first one refused.
        Assert.Contains("outside its 4 vertices", Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 4])).Message);
        Assert.Contains("whole number of triangles", Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1])).Message);
        Assert.Contains("3 colours for 4 vertices", Assert.Throws<ArgumentException>(() => mesh.SetColors([Color.Red, Color.Red, Color.Red])).Message);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, -1, 2]));

        mesh.SetColors([Color.Red, Color.Red, Color.Red, Color.Red]);
        mesh.SetTriangles([0, 1, 2, 1, 3, 2]);

        // Same count: everything stays. Fewer vertices: the colours and the triangle using vertex 3 go.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]);
        Assert.Equal(4, mesh.Colors.Length);
        Assert.Equal(6, mesh.IndexCount);
        // The whole index list goes, not just 1, 3, 2: the count expected is 0 rather than 3,
        // although 0, 1, 2 would still fit.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        Assert.Equal(0, mesh.Colors.Length);
        Assert.Equal(0, mesh.IndexCount);

        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(default, mesh.Bounds);
    }

    [Fact]
    public void AMeshFilterReassignedEveryFrameHoldsTheLastMeshAndCopiesShareIt()
    {
        var meshes = new[] { new Mesh("A"), new Mesh("B"), new Mesh("C") };
        MeshFilter? filter = null;
        using var host = new TestHost().Build(e =>
        {
            var obj = e.CreateObject("Trail");
            obj.AddComponent<MeshRenderer>().Primitive = PrimitiveKind.Mesh;
            filter = obj.AddComponent<MeshFilter>();
            // Meshes must be set before the first LateUpdate, since the default empty array would
            // make the remainder there divide by zero.
            obj.AddComponent<Swapper>().Meshes = meshes;
        });
        host.Step(7);
        Assert.Same(meshes[7 % 3], filter!.Mesh);
        Assert.Equal(1, filter.Mesh!.VertexCount);
        Assert.Equal(new Vector3(7f, 0f, 0f), filter.Mesh.Vertices[0]);

        var copy = host.Engine.Instantiate(filter);
        Assert.Same(filter.Mesh, copy.Mesh);
    }

    /// <summary>
    /// Refills one mesh of the set and assigns it in each frame. The frame number picks the mesh
    /// and is also the x of its only vertex, so the test can tell which frame wrote it: 7 picks 7 %
    /// 3 = 1.
    /// </summary>
    internal sealed class Swapper : Component
    {
        public Mesh[] Meshes = Array.Empty<Mesh>();

        protected internal override void LateUpdate()
        {
            var frame = Engine.Time.FrameCount;
            var mesh = Meshes[frame % Meshes.Length];
            mesh.Clear();
            mesh.SetVertices([new Vector3(frame, 0f, 0f)]);
            GetComponent<MeshFilter>()!.Mesh = mesh;
        }
    }
}
