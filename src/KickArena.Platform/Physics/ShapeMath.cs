/*
 * Answers distance, overlap and ray queries against the box, sphere and capsule solids that
 * WorldShape describes. Round solids are treated as a point or vertical segment with a radius, so
 * their overlap tests compare one distance with that radius, while two boxes go through a
 * separating-axis test. Calls run both ways: OverlapsSphere asks the shape for its distance, and
 * WorldShape.DistanceTo comes back to the point helpers here. Raycast picks a routine by kind, and
 * the capsule routine reuses the sphere one for its ends. No state is kept between calls; callers
 * must pass unit axes and unit ray directions.
 */
using System.Numerics;

namespace KickArena.Platform.Physics;

/// <summary>
/// Exact 3D tests of the query shapes against the collider shapes. Touching is not
/// overlapping: every overlap test asks for a positive depth, so a sphere that rests exactly
/// on a floor does not overlap it.
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Padding for the axis products in BoxesOverlap. When an edge of one box is nearly parallel to
    /// an edge of the other, their cross product almost vanishes, both sides of that test fall to
    /// about zero, and rounding noise alone could report a gap.
    /// </summary>
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>
    /// Measures how far the point lies beyond the box on each of its axes and combines the
    /// excesses; an axis within the half size adds 0, so an inside point gives 0. World y serves
    /// directly as the second axis because the box never tilts. With half sizes of 1 and an offset
    /// of (4, 5, 0) along the box's axes, the excesses are 3, 4 and 0, and the distance is 5.
    /// </summary>
    public static float DistancePointUprightBox(Vector3 p, Vector3 center, Vector3 ax, Vector3 az, Vector3 half)
    {
        var d = p - center;
        var lx = Vector3.Dot(d, ax);
        var lz = Vector3.Dot(d, az);
        var qx = MathF.Max(MathF.Abs(lx) - half.X, 0f);
        var qy = MathF.Max(MathF.Abs(d.Y) - half.Y, 0f);
        var qz = MathF.Max(MathF.Abs(lz) - half.Z, 0f);
        return MathF.Sqrt((qx * qx) + (qy * qy) + (qz * qz));
    }

    /// <summary>
    /// Clamps the point's height to the segment to find the nearest point on it, then measures to
    /// that. The result ignores any radius: WorldShape.DistanceTo subtracts it and RayCapsule
    /// compares against it. The half length must not be negative, since Math.Clamp throws when its
    /// lower bound exceeds its upper one.
    /// </summary>
    public static float DistancePointVerticalSegment(Vector3 p, Vector3 center, float halfSegment)
    {
        var y = Math.Clamp(p.Y, center.Y - halfSegment, center.Y + halfSegment);
        var dx = p.X - center.X;
        var dy = p.Y - y;
        var dz = p.Z - center.Z;
        return MathF.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
    }

    /// <summary>Distance from a point to an oriented box given by centre, unit axes and half sizes.</summary>
    public static float DistancePointBox(Vector3 p, in OrientedBox box)
    {
        var d = p - box.Center;
        var qx = MathF.Max(MathF.Abs(Vector3.Dot(d, box.U0)) - box.Half.X, 0f);
        var qy = MathF.Max(MathF.Abs(Vector3.Dot(d, box.U1)) - box.Half.Y, 0f);
        var qz = MathF.Max(MathF.Abs(Vector3.Dot(d, box.U2)) - box.Half.Z, 0f);
        return MathF.Sqrt((qx * qx) + (qy * qy) + (qz * qz));
    }

    /// <summary>True when the solid shape and the sphere share a region of positive depth.</summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius) => s.DistanceTo(center) < radius;

    /// <summary>True when the oriented box and the shape share a region of positive depth.</summary>
    public static bool OverlapsBox(in WorldShape s, in OrientedBox box)
    {
        switch (s.Kind)
        {
            // A sphere overlaps when its centre is nearer to the box than its radius; a centre
            // inside the box has distance 0, so any positive radius passes.
            case ShapeKind.Sphere:
                return DistancePointBox(s.Center, box) < s.Radius;
            case ShapeKind.Capsule:
                return DistanceVerticalSegmentBox(s.Center, s.HalfSegment, box) < s.Radius;
            default:
                var other = new OrientedBox(s.Center, s.AxisX, Vector3.UnitY, s.AxisZ, s.HalfExtents);
                return BoxesOverlap(box, other);
        }
    }

    /// <summary>
    /// Smallest distance between a vertical segment and an oriented box. The distance to a convex
    /// solid is convex along a line, so a golden-section search finds its minimum.
    /// </summary>
    public static float DistanceVerticalSegmentBox(Vector3 center, float halfSegment, in OrientedBox box)
    {
        // Without length the segment is a single point, and there is no interval to search.
        if (halfSegment <= 0f)
        {
            return DistancePointBox(center, box);
        }

        var lo = center.Y - halfSegment;
        var hi = center.Y + halfSegment;
        const float Ratio = 0.618034f;
        var a = lo;
        var b = hi;
        // The two probes split the interval at about 0.382 and 0.618 of its length. Since 0.618
        // squared is about 0.382, the surviving probe already sits where the shortened interval
        // needs one, so each pass costs only one new distance.
        var x1 = b - (Ratio * (b - a));
        var x2 = a + (Ratio * (b - a));
        var f1 = DistancePointBox(new Vector3(center.X, x1, center.Z), box);
        var f2 = DistancePointBox(new Vector3(center.X, x2, center.Z), box);
        // Each pass keeps about 62% of the interval, so a segment of length 1 needs about 29
        // passes to reach the tolerance. The cap of 40 bounds the work where coarse float spacing
        // keeps the width above it.
        for (var i = 0; i < 40 && b - a > 1e-6f; i++)
        {
            // By convexity, a lower value at x1 means a minimum lies left of x2, so the part
            // beyond x2 can go. A tie may drop the left part instead, as a minimum still lies at
            // or right of x1.
            if (f1 < f2)
            {
                b = x2;
                x2 = x1;
                f2 = f1;
                x1 = b - (Ratio * (b - a));
                f1 = DistancePointBox(new Vector3(center.X, x1, center.Z), box);
            }
            else
            {
                a = x1;
                x1 = x2;
                f1 = f2;
                x2 = a + (Ratio * (b - a));
                f2 = DistancePointBox(new Vector3(center.X, x2, center.Z), box);
            }
        }

        // The search only probes inside the segment, so both ends are measured as well, for a
        // minimum that lies exactly at one.
        var best = MathF.Min(f1, f2);
        best = MathF.Min(best, DistancePointBox(new Vector3(center.X, lo, center.Z), box));
        return MathF.Min(best, DistancePointBox(new Vector3(center.X, hi, center.Z), box));
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    public static bool BoxesOverlap(in OrientedBox a, in OrientedBox b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        // A 3 by 3 table stored by rows: r[3i + j] is a's axis i dotted with b's axis j. The index
        // patterns in the tests below depend on this layout.
        r[0] = Vector3.Dot(a.U0, b.U0);
        r[1] = Vector3.Dot(a.U0, b.U1);
        r[2] = Vector3.Dot(a.U0, b.U2);
        r[3] = Vector3.Dot(a.U1, b.U0);
        r[4] = Vector3.Dot(a.U1, b.U1);
        r[5] = Vector3.Dot(a.U1, b.U2);
        r[6] = Vector3.Dot(a.U2, b.U0);
        r[7] = Vector3.Dot(a.U2, b.U1);
        r[8] = Vector3.Dot(a.U2, b.U2);
        for (var i = 0; i < 9; i++)
        {
            // Only the magnitudes used to measure extents are padded. The signed values stay as
            // they are because they also project the centre offset.
            abs[i] = MathF.Abs(r[i]) + ParallelEpsilon;
        }

        var d = b.Center - a.Center;
        var t0 = Vector3.Dot(d, a.U0);
        var t1 = Vector3.Dot(d, a.U1);
        var t2 = Vector3.Dot(d, a.U2);
        var ea = a.Half;
        var eb = b.Half;

        // The axes of a.
        if (MathF.Abs(t0) >= ea.X + (eb.X * abs[0]) + (eb.Y * abs[1]) + (eb.Z * abs[2]))
        {
            // One axis with a gap settles the answer. For aligned boxes with half sizes of 1 and
            // centres 3 apart along a.U0, the offset 3 exceeds the summed extents of about 2.
            return false;
        }

        if (MathF.Abs(t1) >= ea.Y + (eb.X * abs[3]) + (eb.Y * abs[4]) + (eb.Z * abs[5]))
        {
            return false;
        }

        if (MathF.Abs(t2) >= ea.Z + (eb.X * abs[6]) + (eb.Y * abs[7]) + (eb.Z * abs[8]))
        {
            return false;
        }

        // The axes of b.
        if (MathF.Abs((t0 * r[0]) + (t1 * r[3]) + (t2 * r[6])) >= (ea.X * abs[0]) + (ea.Y * abs[3]) + (ea.Z * abs[6]) + eb.X)
        {
            return false;
        }

        // The centre offset is known in a's frame, so a column of r turns it into an offset along
        // b's axis; here the roles swap and a's half sizes are the ones projected.
        if (MathF.Abs((t0 * r[1]) + (t1 * r[4]) + (t2 * r[7])) >= (ea.X * abs[1]) + (ea.Y * abs[4]) + (ea.Z * abs[7]) + eb.Y)
        {
            return false;
        }

        if (MathF.Abs((t0 * r[2]) + (t1 * r[5]) + (t2 * r[8])) >= (ea.X * abs[2]) + (ea.Y * abs[5]) + (ea.Z * abs[8]) + eb.Z)
        {
            return false;
        }

        // The nine cross products, a.Ui x b.Uj.
        if (MathF.Abs((t2 * r[3]) - (t1 * r[6])) >= (ea.Y * abs[6]) + (ea.Z * abs[3]) + (eb.Y * abs[2]) + (eb.Z * abs[1]))
        {
            return false;
        }

        // Here the axis is a.U0 x b.U1. It is perpendicular to both edges, so ea.X and eb.Y drop
        // out. It is not normalised, but both sides scale by its length, so the comparison holds.
        if (MathF.Abs((t2 * r[4]) - (t1 * r[7])) >= (ea.Y * abs[7]) + (ea.Z * abs[4]) + (eb.X * abs[2]) + (eb.Z * abs[0]))
        {
            return false;
        }

        if (MathF.Abs((t2 * r[5]) - (t1 * r[8])) >= (ea.Y * abs[8]) + (ea.Z * abs[5]) + (eb.X * abs[1]) + (eb.Y * abs[0]))
        {
            return false;
        }

        if (MathF.Abs((t0 * r[6]) - (t2 * r[0])) >= (ea.X * abs[6]) + (ea.Z * abs[0]) + (eb.Y * abs[5]) + (eb.Z * abs[4]))
        {
            return false;
        }

        if (MathF.Abs((t0 * r[7]) - (t2 * r[1])) >= (ea.X * abs[7]) + (ea.Z * abs[1]) + (eb.X * abs[5]) + (eb.Z * abs[3]))
        {
            return false;
        }

        if (MathF.Abs((t0 * r[8]) - (t2 * r[2])) >= (ea.X * abs[8]) + (ea.Z * abs[2]) + (eb.X * abs[4]) + (eb.Y * abs[3]))
        {
            return false;
        }

        if (MathF.Abs((t1 * r[0]) - (t0 * r[3])) >= (ea.X * abs[3]) + (ea.Y * abs[0]) + (eb.Y * abs[8]) + (eb.Z * abs[7]))
        {
            return false;
        }

        if (MathF.Abs((t1 * r[1]) - (t0 * r[4])) >= (ea.X * abs[4]) + (ea.Y * abs[1]) + (eb.X * abs[8]) + (eb.Z * abs[6]))
        {
            return false;
        }

        // Reaching the last axis means the other 14 showed no gap, so this one decides.
        return MathF.Abs((t1 * r[2]) - (t0 * r[5])) < (ea.X * abs[5]) + (ea.Y * abs[2]) + (eb.X * abs[7]) + (eb.Y * abs[6]);
    }

    /// <summary>
    /// Where a ray (unit direction) first enters the shape, within [0, maxDistance]. A ray that
    /// starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        // The out values have meaning only when the result is true; a sphere beyond maxDistance,
        // for one, leaves its distance in t.
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RayBox(s, origin, dir, maxDistance, out t, out normal);
            case ShapeKind.Sphere:
                return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out t, out normal);
            default:
                return RayCapsule(s, origin, dir, maxDistance, out t, out normal);
        }
    }

    /// <summary>
    /// Slab test in the box's own frame: the ray is inside the box while it is between all three
    /// pairs of faces, from the latest entry to the earliest exit.
    /// </summary>
    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var ax = s.AxisX;
        var az = s.AxisZ;
        var rel = origin - s.Center;
        Span<float> o = stackalloc float[3] { Vector3.Dot(rel, ax), rel.Y, Vector3.Dot(rel, az) };
        Span<float> d = stackalloc float[3] { Vector3.Dot(dir, ax), dir.Y, Vector3.Dot(dir, az) };
        Span<float> h = stackalloc float[3] { s.HalfExtents.X, s.HalfExtents.Y, s.HalfExtents.Z };
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            // A ray parallel to this pair of faces never crosses them, so it misses if it starts
            // outside them and otherwise leaves the interval alone. Dividing by such a component
            // could give infinity or NaN.
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < -h[i] || o[i] > h[i])
                {
                    return false;
                }

                continue;
            }

            var inv = 1f / d[i];
            var t1 = (-h[i] - o[i]) * inv;
            var t2 = (h[i] - o[i]) * inv;
            var sign = -1f;
            // Going toward +x from -5 with half size 1 gives 4 and 6, entering by the -x face.
            // Coming from +5 toward -x gives 6 and 4, so the swap restores the order and flips the
            // normal to +x.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = i;
                enterSign = sign;
            }

            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        // A negative entry means the ray started inside or the box lies behind it. The axis stays
        // -1 only when no component of the direction was usable.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance)
        {
            return false;
        }

        t = tEnter;
        normal = enterAxis switch
        {
            0 => ax * enterSign,
            1 => Vector3.UnitY * enterSign,
            _ => az * enterSign,
        };
        return true;
    }

    /// <summary>
    /// Solves the quadratic for the ray and sphere with a leading coefficient of 1, which needs a
    /// unit direction. From 5 units away, heading at the centre of a sphere of radius 1, cc is 24,
    /// b is -5 and disc is 1, so t is 4.
    /// </summary>
    private static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = origin - c;
        var cc = Vector3.Dot(m, m) - (r * r);
        if (cc <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, dir);
        // The origin is already known to be outside, so a positive b means the ray is moving away
        // from the sphere.
        if (b > 0f)
        {
            return false;
        }

        var disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        normal = Vector3.Normalize(origin + (dir * t) - c);
        return true;
    }

    /// <summary>
    /// Takes the nearest hit among the cylindrical side and the two end spheres, each kept only
    /// where it forms part of the capsule's surface.
    /// </summary>
    private static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var r = s.Radius;
        if (DistancePointVerticalSegment(origin, s.Center, s.HalfSegment) <= r)
        {
            return false;
        }

        var best = float.PositiveInfinity;
        var bestNormal = default(Vector3);
        var lo = s.Center.Y - s.HalfSegment;
        var hi = s.Center.Y + s.HalfSegment;

        // The side: an infinite vertical cylinder, kept where the hit lies between the caps.
        var ox = origin.X - s.Center.X;
        var oz = origin.Z - s.Center.Z;
        var a = (dir.X * dir.X) + (dir.Z * dir.Z);
        if (a > 1e-12f)
        {
            var b = (ox * dir.X) + (oz * dir.Z);
            var c = (ox * ox) + (oz * oz) - (r * r);
            var disc = (b * b) - (a * c);
            if (disc >= 0f)
            {
                // Dividing by a, the squared horizontal part of the direction, keeps tc a distance
                // along the sloped ray. With direction (0.6, -0.8, 0), ox of -4 and radius 1, a is
                // 0.36 and tc is 5, where the horizontal offset is -1.
                var tc = (-b - MathF.Sqrt(disc)) / a;
                var y = origin.Y + (dir.Y * tc);
                if (tc >= 0f && y >= lo && y <= hi)
                {
                    best = tc;
                    bestNormal = Vector3.Normalize(new Vector3(ox + (dir.X * tc), 0f, oz + (dir.Z * tc)));
                }
            }
        }

        // The caps.
        for (var i = 0; i < 2; i++)
        {
            var cap = new Vector3(s.Center.X, i == 0 ? lo : hi, s.Center.Z);
            // The range is left unlimited here because maxDistance is applied to the final best
            // hit.
            if (RaySphere(cap, r, origin, dir, float.PositiveInfinity, out var ts, out var ns) && ts < best)
            {
                var y = origin.Y + (dir.Y * ts);
                // Only the outer half of each end sphere is surface; the inner half lies within
                // the capsule. With lo at 0 and radius 1, the lower sphere counts only for heights
                // from -1 to 0.
                if ((i == 0 && y <= lo) || (i == 1 && y >= hi))
                {
                    best = ts;
                    bestNormal = ns;
                }
            }
        }

        if (best > maxDistance)
        {
            return false;
        }

        t = best;
        normal = bestNormal;
        return true;
    }
}
