/*
 * Pins down how a blade trail samples, smooths, ages and draws its ribbon. Each test builds a
 * TrailFixture, moves or rests the blade for whole frames, then reads the raw samples in Points,
 * the smoothed rows in SmoothedPoints and the mesh built from those rows. Timings are compared
 * exactly, which works because the usual frame is 1/8 s, a binary fraction. The fixture has
 * already run one frame with the blade at the origin, and that frame leaves no sample behind, so
 * counts start from the first move.
 */
using System.Numerics;
using KickArena.Effects;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Effects;

public class TrailComponentTests
{
    /// <summary>
    /// Every sample after the first adds five rows, so six samples give 1 + 5 * 5 = 26 rows and 52
    /// vertices.
    /// </summary>
    [Fact]
    public void EachSampleAddsItsRowsAndFromTheFourthTheLastThreeSegmentsAreSpline()
    {
        using var f = new TrailFixture();
        var rows = new List<int>();
        var mesh = new List<int>();
        for (var i = 1; i <= 6; i++)
        {
            f.ZigZag(1, from: i);
            rows.Add(f.Trail.SmoothedPoints.Count);
            mesh.Add(f.Mesh.VertexCount);
        }

        Assert.Equal(new[] { 1, 6, 11, 16, 21, 26 }, rows);

        // One row spans nothing; from two on every row is a pair of vertices.
        Assert.Equal(new[] { 0, 12, 22, 32, 42, 52 }, mesh);
        // Sample tells the two kinds of row apart: a row copied from a raw sample carries a
        // nonzero number, while a spline row carries 0. The last three segments are 3 * 5 = 15
        // rows, and the very first row keeps its number because the spline never reaches back to
        // it here.
        var smoothed = f.Trail.SmoothedPoints;
        Assert.Equal(1, smoothed[0].Sample);
        Assert.All(smoothed.Skip(smoothed.Count - 15), p => Assert.Equal(0, p.Sample));

        // The spline passes through the samples: every fifth row from the end lands on one.
        var points = f.Trail.Points;
        // With 26 rows and six samples this compares rows 25, 20 and 15 with samples 5, 4 and 3.
        for (var k = 0; k < 3; k++)
        {
            AssertNear(points[points.Count - 1 - k].tipPosition, smoothed[smoothed.Count - 1 - (5 * k)].tipPosition);
        }
    }

    [Fact]
    public void BeforeTheFourthSampleANewSampleIsRepeatedAndItsCopiesFollowTheMarkersTogether()
    {
        using var f = new TrailFixture();
        f.ZigZag(2);
        // This step of 0.05 is too short to take a sample, so the row count stays at 1 + 5. The
        // five copies of sample 2 must still move to the new marker position, while the row of
        // sample 1 stays where it was laid.
        f.MoveTo(new Vector3(2.05f, 0, 0));

        var copies = f.Trail.SmoothedPoints.Skip(1).ToList();
        Assert.Equal(5, copies.Count);
        Assert.All(copies, p => Assert.Equal(2, p.Sample));
        Assert.All(copies, p => AssertNear(new Vector3(2.05f, 1, 0), p.tipPosition));
        Assert.Equal(new Vector3(1, 1, 1), f.Trail.SmoothedPoints[0].tipPosition);
    }

    /// <summary>
    /// The offsets are absolute x positions, not distances. From x = 3, 3.125 is exactly the 0.125
    /// minimum set by the test, a value floats hold without rounding, so the case really tests the
    /// boundary.
    /// </summary>
    public static TheoryData<string, float[], int> SamplingCases => new()
    {
        // Three samples lie on a straight line along x (at 1, 2 and 3), then the blade moves on
        // by each offset in turn, one frame each; the raw sample count after the last move.
        { "a move of exactly the minimum distance takes none", [3.125f], 3 },
        { "a straight stroke slides the newest sample along", [5f], 3 },
        { "a move beyond the maximum distance always samples", [13.5f], 4 },
        { "every straight move within the maximum distance slides it on", [5f, 8f, 12.5f], 3 },
    };

    [Theory]
    [MemberData(nameof(SamplingCases))]
    public void ANewSampleIsTakenOnlyPastTheMinimumDistanceAndOnABendOrPastTheMaximum(string name, float[] moves, int samples)
    {
        // The name only labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        using var f = new TrailFixture(t => t.minVertexDistance = 0.125f);
        for (var x = 1; x <= 3; x++)
        {
            f.MoveTo(new Vector3(x, 0, 0));
        }

        foreach (var x in moves)
        {
            f.MoveTo(new Vector3(x, 0, 0));
        }

        Assert.Equal(samples, f.Trail.Points.Count);
        // Whether or not a sample was taken, the newest one must end at the blade's current tip,
        // one unit above the carrier.
        AssertNear(new Vector3(moves[^1], 1, 0), f.Trail.Points[^1].tipPosition);
    }

    [Fact]
    public void ABendInTheTipsPathTakesASampleAtTheNextMove()
    {
        using var f = new TrailFixture();
        for (var x = 1; x <= 3; x++)
        {
            f.MoveTo(new Vector3(x, 0, 0));
        }

        // The path turns from x to z with this move, yet the count stays at 3. Only the next move,
        // straight on along z, brings the fourth sample.
        f.MoveTo(new Vector3(3, 0, 1));
        Assert.Equal(3, f.Trail.Points.Count);
        f.MoveTo(new Vector3(3, 0, 2));
        Assert.Equal(4, f.Trail.Points.Count);
    }

    [Fact]
    public void ASampleExactlyItsLifetimeOldStaysAndAnyOlderOneIsDropped()
    {
        using var f = new TrailFixture();
        f.ZigZag(1);
        var born = f.Trail.Points[0].timeCreated;

        // Eight frames of 1/8 s add up to exactly the 1 s lifetime, which still counts as alive.
        // The extra 1/1024 s is also exact in binary, so it puts the sample just past the limit.
        f.Step(8);
        Assert.Equal(1f, f.Now - born);
        Assert.Single(f.Trail.Points);

        f.Step(1, 1f / 1024f);
        Assert.Empty(f.Trail.Points);
        Assert.Empty(f.Trail.SmoothedPoints);
    }

    [Fact]
    public void StandingStillTheWholeRibbonAgesOutAndTheMeshIsClearedEvenWithOneRowLeft()
    {
        using var f = new TrailFixture();
        f.ZigZag(5);
        Assert.True(f.Mesh.VertexCount > 0);

        // The spline rows expire one by one; the last one alone must not keep the old ribbon shown.
        f.Host.StepUntil(() => f.Trail.SmoothedPoints.Count <= 1, 200, 1f / 64f);
        Assert.Single(f.Trail.SmoothedPoints);
        Assert.Equal(0, f.Mesh.VertexCount);

        f.Step(8);
        Assert.Empty(f.Trail.SmoothedPoints);
        Assert.Equal(0, f.Mesh.VertexCount);
    }

    /// <summary>
    /// Without a table the colour is white times (1 - age) in all four channels. Otherwise age *
    /// (count - 1) picks a place in the table and blends its neighbours: three colours at age 0.75
    /// give 1.5, halfway between the second and the third.
    /// </summary>
    public static TheoryData<Color[]?, Color, Color> ColorCases => new()
    {
        // colour table, the oldest row's colour at age 0.5 and at age 0.75.
        { null, new Color(0.5f, 0.5f, 0.5f, 0.5f), new Color(0.25f, 0.25f, 0.25f, 0.25f) },
        { [Color.Red], Color.Red, Color.Red },
        { [Color.Red, Color.Blue], new Color(0.5f, 0, 0.5f), new Color(0.25f, 0, 0.75f) },
        { [Color.White, Color.Red, Color.Blue], Color.Red, new Color(0.5f, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(ColorCases))]
    public void TheRowColourComesFromTheTableByAge(Color[]? colors, Color atHalf, Color atThreeQuarters)
    {
        using var f = new TrailFixture(t => t.colors = colors);
        f.ZigZag(2);
        var born = f.Trail.Points[0].timeCreated;

        // The second sample came 1/8 s after the first, so three more frames make the oldest row
        // 4/8 s old. Vertices 0 and 1 are that row's base and tip and share its colour.
        f.Step(3);
        Assert.Equal(0.5f, f.Now - born);
        AssertNear(atHalf, f.Mesh.Colors[0]);
        AssertNear(atHalf, f.Mesh.Colors[1]);

        f.Step(2);
        AssertNear(atThreeQuarters, f.Mesh.Colors[0]);
    }

    /// <summary>
    /// Half the size is added beyond each end. The bare blade spans y from 0 to 1, so size 1 gives
    /// -0.5 to 1.5, and no table leaves the span alone.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, 1f)]
    [InlineData(new[] { 1f }, -0.5f, 1.5f)]
    [InlineData(new[] { 0f, 4f }, -0.5f, 1.5f)]
    public void TheRowWidensByItsSizeAtBothEnds(float[]? sizes, float bottom, float top)
    {
        // Sizes 0 → 4 give 1 at the oldest row's age of 0.25, one frame after the second sample.
        using var f = new TrailFixture(t => t.sizes = sizes);
        f.ZigZag(2);
        if (sizes is { Length: 2 })
        {
            f.Step();
        }

        Assert.Equal(bottom, f.Mesh.Vertices[0].Y, 4);
        Assert.Equal(top, f.Mesh.Vertices[1].Y, 4);
    }

    [Fact]
    public void TheMeshIsInTheCarriersLocalSpaceWithRowsJoinedByTwoTrianglesEach()
    {
        using var f = new TrailFixture();
        f.ZigZag(2);
        // Turning and shifting the carrier makes world and local coordinates differ, so vertices
        // written in world space would fail below. The shift of 0.01 from the last sample is too
        // small to add another.
        f.Blade.Rotation = MathUtil.Yaw(90);
        f.Blade.Position = new Vector3(2, 0, 0) + new Vector3(0.01f, 0, 0);
        f.Step();

        var rows = f.Trail.SmoothedPoints;
        var mesh = f.Mesh;
        Assert.Equal(2 * rows.Count, mesh.VertexCount);
        for (var j = 0; j < rows.Count; j++)
        {
            AssertNear(f.Blade.InverseTransformPoint(rows[j].basePosition), mesh.Vertices[2 * j]);
            AssertNear(f.Blade.InverseTransformPoint(rows[j].tipPosition), mesh.Vertices[(2 * j) + 1]);
            // The divisor is the row count, not the count less one, so u stays below 1: with six
            // rows the last one has 5/6.
            Assert.Equal(new Vector2((float)j / rows.Count, 1), mesh.Uv[(2 * j) + 1]);
        }

        // Row j owns vertices 2j (base) and 2j + 1 (tip). Each gap between rows takes six indices,
        // the second triangle listed backwards so that both wind the same way; n rows have n - 1
        // gaps.
        Assert.Equal(new[] { 0, 1, 2, 3, 2, 1, 2, 3, 4, 5, 4, 3 }, mesh.Triangles[..12].ToArray());
        Assert.Equal((6 * rows.Count) - 6, mesh.IndexCount);
        Assert.Equal("BladeTrailMesh", mesh.Name);
    }

    [Fact]
    public void TheSplineRunsThroughItsNodesWithSlicesPlusOneSamplesASegment()
    {
        Vector3[] nodes = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(3, 2, 1)];
        var open = new List<Vector3>();
        // The start node is not written out: each segment yields slices + 1 points and ends on its
        // far node. Three segments of 5 make 15, with nodes at 4, 9 and 14; the closed loop has
        // four segments of 3 and ends on node 0.
        TrailComponent.NewCatmullRom(nodes, 4, false, open);
        Assert.Equal(15, open.Count);
        AssertNear(nodes[1], open[4]);
        AssertNear(nodes[2], open[9]);
        AssertNear(nodes[3], open[14]);

        var loop = new List<Vector3>();
        TrailComponent.NewCatmullRom(nodes, 2, true, loop);
        Assert.Equal(12, loop.Count);
        AssertNear(nodes[0], loop[^1]);

        var none = new List<Vector3>();
        TrailComponent.NewCatmullRom([Vector3.One], 4, false, none);
        Assert.Empty(none);

        AssertNear(nodes[1], TrailComponent.CatmullRom(nodes[0], nodes[1], nodes[2], nodes[3], 0, 5));
        AssertNear(nodes[2], TrailComponent.CatmullRom(nodes[0], nodes[1], nodes[2], nodes[3], 5, 5));

        // Uniform Catmull-Rom: halfway is (-p0 + 9 p1 + 9 p2 - p3) / 16.
        AssertNear((-nodes[0] + (9 * nodes[1]) + (9 * nodes[2]) - nodes[3]) / 16, TrailComponent.CatmullRom(nodes[0], nodes[1], nodes[2], nodes[3], 1, 2));
    }

    [Fact]
    public void ADisabledTrailShowsNothingAndStartsAfreshWhenEnabledAgain()
    {
        using var f = new TrailFixture();
        f.ZigZag(5);
        Assert.True(f.Mesh.VertexCount > 0);

        f.Trail.Enabled = false;
        Assert.Equal(0, f.Mesh.VertexCount);

        // The jump happens while the trail is off. The first frame after enabling must take no
        // sample, or a ribbon could stretch from the old place to x = 50.
        f.Blade.Position = new Vector3(50, 0, 0);
        f.Trail.Enabled = true;
        f.Step();
        Assert.Empty(f.Trail.Points);
        f.MoveTo(new Vector3(51, 0, 0));
        Assert.Single(f.Trail.Points);
    }

    [Fact]
    public void ASwingingTrailAllocatesNothingPerFrame()
    {
        using var f = new TrailFixture();
        var angle = 0f;
        void Swing()
        {
            angle += 0.3f;
            f.Blade.Position = new Vector3(MathF.Cos(angle) * 3, 0, MathF.Sin(angle) * 3);
            f.Host.Engine.Tick(1f / 60f);
        }

        // Past one lifetime the ribbon holds as many rows as it drops.
        for (var i = 0; i < 240; i++)
        {
            Swing();
        }

        Assert.True(f.Mesh.VertexCount > 40);
        Assert.Equal(0, AllocationProbe.SteadyBytes(Swing, repetitions: 60));
    }

    /// <summary>
    /// A NaN distance fails too, since no comparison with NaN is true.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) < 1e-4f && MathF.Abs(expected.G - actual.G) < 1e-4f
            && MathF.Abs(expected.B - actual.B) < 1e-4f && MathF.Abs(expected.A - actual.A) < 1e-4f,
            $"expected {expected}, got {actual}");
}
