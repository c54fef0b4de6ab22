/*
 * Adds one box, sphere, capsule or cylinder to a heightfield as spans, one at most per column.
 * Rasterize picks a kind and size, inverts the placement and tests each column in the shape's
 * bounds; a box that stands upright goes to RasterizeUprightBox, which needs only a footprint
 * test. For the rest an Intersect method returns the heights where the column's centre line enters
 * and leaves the shape, and the surface normal at the exit. That normal decides whether the span
 * gets the caller's area or the null area. No state is kept here; results go only into the
 * heightfield.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using KickArena.Platform.Rendering;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Turns a source shape into solid spans: each column's vertical centre line is intersected with
/// the shape in the shape's own frame (exact for any affine placement), which gives the solid's
/// bottom, top and the top surface's normal without building triangles.
/// </summary>
internal static class ShapeRasterizer
{
    private enum Kind
    {
        Box,
        Sphere,
        Capsule,
        Cylinder,
    }

    /// <summary>Rasterises one source given in the build frame; returns false for shapes that carry no solid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Rasterize(Heightfield hf, in NavMeshBuildSource source, Matrix4x4 toBuild, byte area, float minWalkableNormalY, int mergeThreshold)
    {
        Kind kind;
        Vector3 size;
        switch (source.Shape)
        {
            case NavMeshBuildSourceShape.Box:
                kind = Kind.Box;
                size = source.Size;
                break;
            case NavMeshBuildSourceShape.Sphere:
                kind = Kind.Sphere;
                size = source.Size;
                break;
            case NavMeshBuildSourceShape.Capsule:
                kind = Kind.Capsule;
                size = source.Size;
                break;
            case NavMeshBuildSourceShape.Mesh:
                switch (source.Primitive)
                {
                    case PrimitiveKind.Box:
                        kind = Kind.Box;
                        // Mesh primitives use fixed sizes and ignore the source's Size, so their
                        // scale comes only from the transform.
                        size = Vector3.One;
                        break;
                    case PrimitiveKind.Plane:
                        kind = Kind.Box;
                        // A plane is a box of zero height: its entry and exit heights coincide,
                        // and the minimum thickness of one cell set further down keeps it solid.
                        size = new Vector3(1f, 0f, 1f);
                        break;
                    case PrimitiveKind.Sphere:
                        kind = Kind.Sphere;
                        size = Vector3.One;
                        break;
                    case PrimitiveKind.Capsule:
                        kind = Kind.Capsule;
                        size = new Vector3(1f, 2f, 1f);
                        break;
                    case PrimitiveKind.Cylinder:
                        kind = Kind.Cylinder;
                        size = Vector3.One;
                        break;
                    default:
                        return false;
                }

                break;
            default:
                return false;
        }

        // Row-vector order: shape to source frame first, then to the build frame. The inverse
        // takes build-frame points back into the shape's frame.
        var m = source.Transform * toBuild;
        if (!Matrix4x4.Invert(m, out var inv))
        {
            // A shape squashed flat on a horizontal axis covers no column.
            return false;
        }

        // Normals go through the inverse transpose, so they stay perpendicular to the surface
        // under uneven scale.
        var normalMatrix = Matrix4x4.Transpose(inv);
        var world = NavMeshBuildSource.TransformBounds(m, new Mathematics.Bounds(Vector3.Zero, size));
        var cs = hf.CellSize;
        // The bounds only choose which columns to test. With cells of 0.5 and bounds from 1.2 to
        // 2.0 past the origin, the first is floor(2.4) = 2 and the last ceil(4) - 1 = 3, so a
        // bound that ends on a cell border doesn't take in the next cell.
        var x0 = Math.Max(0, (int)MathF.Floor((world.Min.X - hf.Origin.X) / cs));
        var x1 = Math.Min(hf.Width - 1, (int)MathF.Ceiling((world.Max.X - hf.Origin.X) / cs) - 1);
        var z0 = Math.Max(0, (int)MathF.Floor((world.Min.Z - hf.Origin.Z) / cs));
        var z1 = Math.Min(hf.Depth - 1, (int)MathF.Ceiling((world.Max.Z - hf.Origin.Z) / cs) - 1);
        if (x0 > x1 || z0 > z1)
        {
            // Outside the grid is still success; false is kept for unsupported shapes and
            // placements without an inverse.
            return true;
        }

        // A build point maps to rowX * x + dir * y + rowZ * z + basis. A vertical line therefore
        // starts at its y = 0 point and moves by dir per unit of height, so the t values found
        // below are build-frame heights. Don't normalise dir: that would break this.
        var rowX = new Vector3(inv.M11, inv.M12, inv.M13);
        var dir = new Vector3(inv.M21, inv.M22, inv.M23);
        var rowZ = new Vector3(inv.M31, inv.M32, inv.M33);
        var basis = new Vector3(inv.M41, inv.M42, inv.M43);
        var half = size * 0.5f;
        var ch = hf.CellHeight;
        var oy = hf.Origin.Y;
        var maxTop = oy + (hf.MaxHeight * ch);
        if (kind == Kind.Box && IsUpright(m))
        {
            RasterizeUprightBox(hf, m, inv, half, x0, x1, z0, z1, area, mergeThreshold);
            return true;
        }

        for (var z = z0; z <= z1; z++)
        {
            var wz = hf.Origin.Z + ((z + 0.5f) * cs);
            for (var x = x0; x <= x1; x++)
            {
                var wx = hf.Origin.X + ((x + 0.5f) * cs);
                var o = basis + (rowX * wx) + (rowZ * wz);
                bool hit;
                float t0, t1;
                Vector3 n;
                switch (kind)
                {
                    case Kind.Box:
                        hit = IntersectBox(o, dir, half, out t0, out t1, out n);
                        break;
                    case Kind.Sphere:
                        // A sphere has one radius, so the largest half extent is taken when the
                        // size is uneven.
                        hit = IntersectSphere(o, dir, Vector3.Zero, MathF.Max(half.X, MathF.Max(half.Y, half.Z)), out t0, out t1, out n);
                        break;
                    case Kind.Capsule:
                        hit = IntersectCapsule(o, dir, half, out t0, out t1, out n);
                        break;
                    default:
                        hit = IntersectCylinder(o, dir, half, out t0, out t1, out n);
                        break;
                }

                // Solids wholly under or over the grid must be skipped here, because the clamps
                // below would otherwise turn them into a one-cell span at its edge.
                if (!hit || t1 < oy || t0 > maxTop)
                {
                    continue;
                }

                var wn = Vector3.TransformNormal(n, normalMatrix);
                var len = wn.Length();
                // The length test avoids dividing by a vanishing normal, which counts as too
                // steep. Steep columns are still added, with the null area, so they remain solid.
                var walkable = len > 1e-12f && wn.Y / len >= minWalkableNormalY;
                // Rounds outwards to whole cells: with a cell height of 0.25, heights 0.3 to 0.6
                // above the origin give floor(1.2) = 1 and ceil(2.4) = 3. The unrounded top t1 is
                // passed along as well.
                var smin = Math.Clamp((int)MathF.Floor((t0 - oy) / ch), 0, hf.MaxHeight);
                var smax = Math.Clamp((int)MathF.Ceiling((t1 - oy) / ch), 0, hf.MaxHeight);
                if (smax <= smin)
                {
                    smax = smin + 1;
                }

                hf.AddSpan((z * hf.Width) + x, smin, smax, t1, walkable ? area : Heightfield.NullArea, mergeThreshold);
            }
        }

        return true;
    }

    /// <summary>True when the shape's local y stays vertical and its x and z stay level (turned about y only, or mirrored).</summary>
    private static bool IsUpright(in Matrix4x4 m) =>
        MathF.Abs(m.M12) < 1e-6f && MathF.Abs(m.M32) < 1e-6f && MathF.Abs(m.M21) < 1e-6f && MathF.Abs(m.M23) < 1e-6f;

    /// <summary>
    /// The common case of floors, walls and crates: every covered column gets the same solid,
    /// whose top face looks straight up, so only the footprint test is left per column.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RasterizeUprightBox(Heightfield hf, in Matrix4x4 m, in Matrix4x4 inv, Vector3 half, int x0, int x1, int z0, int z1, byte area, int mergeThreshold)
    {
        var ch = hf.CellHeight;
        var oy = hf.Origin.Y;
        // The box is centred on its local origin, so the translation is its centre; the absolute
        // scale below keeps bottom under top when y is mirrored.
        var cy = m.M42;
        var hy = half.Y * MathF.Abs(m.M22);
        var bottom = cy - hy;
        var top = cy + hy;
        if (top < oy || bottom > oy + (hf.MaxHeight * ch))
        {
            return;
        }

        var smin = Math.Clamp((int)MathF.Floor((bottom - oy) / ch), 0, hf.MaxHeight);
        var smax = Math.Clamp((int)MathF.Ceiling((top - oy) / ch), 0, hf.MaxHeight);
        if (smax <= smin)
        {
            smax = smin + 1;
        }

        var cs = hf.CellSize;
        var width = hf.Width;
        for (var z = z0; z <= z1; z++)
        {
            var wz = hf.Origin.Z + ((z + 0.5f) * cs);
            // Only x and z are mapped back into the box's frame. The height term is left out
            // because IsUpright has found the tilt entries of the matrix close to zero.
            var qx0 = inv.M41 + (inv.M31 * wz);
            var qz0 = inv.M43 + (inv.M33 * wz);
            for (var x = x0; x <= x1; x++)
            {
                var wx = hf.Origin.X + ((x + 0.5f) * cs);
                var qx = qx0 + (inv.M11 * wx);
                var qz = qz0 + (inv.M13 * wx);
                // Edges are inclusive, so a column centre exactly on the border of two touching
                // boxes is covered by both and leaves no gap.
                if (qx >= -half.X && qx <= half.X && qz >= -half.Z && qz <= half.Z)
                {
                    hf.AddSpan((z * width) + x, smin, smax, top, area, mergeThreshold);
                }
            }
        }
    }

    /// <summary>
    /// Clips an unbounded line against three pairs of faces, each Slab call narrowing the same t0
    /// and t1.
    /// </summary>
    private static bool IntersectBox(Vector3 o, Vector3 d, Vector3 h, out float t0, out float t1, out Vector3 n)
    {
        t0 = float.NegativeInfinity;
        t1 = float.PositiveInfinity;
        n = Vector3.UnitY;
        if (!Slab(o.X, d.X, h.X, ref t0, ref t1, out var exitX) ||
            !Slab(o.Y, d.Y, h.Y, ref t0, ref t1, out var exitY) ||
            !Slab(o.Z, d.Z, h.Z, ref t0, ref t1, out var exitZ))
        {
            return false;
        }

        // The exit face is the one whose slab closed the interval last.
        if (exitZ <= exitX && exitZ <= exitY)
        {
            // The face left first has the smallest exit, and its outward normal points the way the
            // line travels on that axis. On ties z wins over x and x over y, so a column leaving
            // exactly at a top edge of an unturned side reads as the side.
            n = new Vector3(0f, 0f, MathF.Sign(d.Z));
        }
        else if (exitX <= exitY)
        {
            n = new Vector3(MathF.Sign(d.X), 0f, 0f);
        }
        else
        {
            n = new Vector3(0f, MathF.Sign(d.Y), 0f);
        }

        return t0 <= t1;
    }

    /// <summary>
    /// Narrows [t0, t1] to the part of the line within -h..h on one axis; false once nothing is
    /// left. The axis's own exit is returned separately, since t1 may already hold a smaller one
    /// from another axis.
    /// </summary>
    private static bool Slab(float o, float d, float h, ref float t0, ref float t1, out float exit)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            // A line parallel to the faces never leaves through them: infinity keeps this axis
            // from being picked as the exit, and the interval stays as it was.
            exit = float.PositiveInfinity;
            return o >= -h && o <= h;
        }

        var a = (-h - o) / d;
        var b = (h - o) / d;
        // With d negative the line meets the +h face first: o = 0, d = -0.5, h = 1 gives a = 2 and
        // b = -2, swapped to enter at -2 and leave at 2.
        if (a > b)
        {
            (a, b) = (b, a);
        }

        exit = b;
        if (a > t0)
        {
            t0 = a;
        }

        if (b < t1)
        {
            t1 = b;
        }

        return t0 <= t1;
    }

    /// <summary>
    /// Solves |oc + d * t| = r as a quadratic. A line that just touches (disc = 0) counts as a hit
    /// with t0 equal to t1.
    /// </summary>
    private static bool IntersectSphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t0, out float t1, out Vector3 n)
    {
        var oc = o - c;
        var a = Vector3.Dot(d, d);
        var b = 2f * Vector3.Dot(oc, d);
        var cc = Vector3.Dot(oc, oc) - (r * r);
        var disc = (b * b) - (4f * a * cc);
        if (a < 1e-20f || disc < 0f)
        {
            t0 = t1 = 0f;
            n = Vector3.UnitY;
            return false;
        }

        var sq = MathF.Sqrt(disc);
        t0 = (-b - sq) / (2f * a);
        t1 = (-b + sq) / (2f * a);
        // From the centre to the exit point, so its length is not 1; Rasterize divides by the
        // length after transforming it.
        n = oc + (d * t1);
        return true;
    }

    private static bool IntersectCylinder(Vector3 o, Vector3 d, Vector3 h, out float t0, out float t1, out Vector3 n)
    {
        var r = MathF.Max(h.X, h.Z);
        t0 = float.NegativeInfinity;
        t1 = float.PositiveInfinity;
        n = Vector3.UnitY;
        var a = (d.X * d.X) + (d.Z * d.Z);
        var c = (o.X * o.X) + (o.Z * o.Z) - (r * r);
        var sideExit = float.PositiveInfinity;
        // The line runs along the axis: it is inside the round side for its whole length or not at
        // all, so only the caps can bound it.
        if (a < 1e-20f)
        {
            if (c > 0f)
            {
                return false;
            }
        }
        else
        {
            var b = 2f * ((o.X * d.X) + (o.Z * d.Z));
            var disc = (b * b) - (4f * a * c);
            if (disc < 0f)
            {
                return false;
            }

            var sq = MathF.Sqrt(disc);
            t0 = (-b - sq) / (2f * a);
            t1 = (-b + sq) / (2f * a);
            sideExit = t1;
        }

        // The side's interval must be set before this call, which cuts it down to the height of
        // the caps.
        if (!Slab(o.Y, d.Y, h.Y, ref t0, ref t1, out var capExit))
        {
            return false;
        }

        // On the rim, where both exits are equal, the cap wins, so the edge of a level top keeps
        // the cap's normal.
        if (capExit <= sideExit)
        {
            n = new Vector3(0f, MathF.Sign(d.Y), 0f);
        }
        else
        {
            var q = o + (d * t1);
            n = new Vector3(q.X, 0f, q.Z);
        }

        return t0 <= t1;
    }

    private static bool IntersectCapsule(Vector3 o, Vector3 d, Vector3 h, out float t0, out float t1, out Vector3 n)
    {
        var r = MathF.Max(h.X, h.Z);
        // Half the length of the straight part, as h.Y includes the round caps: size (1, 2, 1)
        // gives r = 0.5 and segment = 0.5. When h.Y is no more than r it is 0, the cylinder is
        // skipped and both caps form one sphere.
        var segment = MathF.Max(0f, h.Y - r);

        // A capsule is convex: its interval is the union of its cylinder's and its two caps'.
        var hit = false;
        // Starts as an inverted, empty interval, so the first part hit replaces both ends.
        t0 = float.PositiveInfinity;
        t1 = float.NegativeInfinity;
        n = Vector3.UnitY;
        if (segment > 0f && IntersectCylinder(o, d, new Vector3(r, segment, r), out var a0, out var a1, out var an))
        {
            hit = true;
            Take(a0, a1, an, ref t0, ref t1, ref n);
        }

        if (IntersectSphere(o, d, new Vector3(0f, segment, 0f), r, out var b0, out var b1, out var bn))
        {
            hit = true;
            Take(b0, b1, bn, ref t0, ref t1, ref n);
        }

        if (IntersectSphere(o, d, new Vector3(0f, -segment, 0f), r, out var c0, out var c1, out var cn))
        {
            hit = true;
            Take(c0, c1, cn, ref t0, ref t1, ref n);
        }

        return hit;
    }

    /// <summary>
    /// Widens the interval to take in one part; the normal follows the highest exit. In the size
    /// above, a column 0.3 off the axis leaves the cylinder at 0.5 but the upper cap at 0.5 + 0.4 =
    /// 0.9, so the cap's sloped normal replaces the cylinder's flat one.
    /// </summary>
    private static void Take(float a0, float a1, Vector3 an, ref float t0, ref float t1, ref Vector3 n)
    {
        if (a0 < t0)
        {
            t0 = a0;
        }

        if (a1 > t1)
        {
            t1 = a1;
            n = an;
        }
    }
}
