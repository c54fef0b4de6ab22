using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>Exact tests on <see cref="LatticePoint"/>s shared by the outline and polygon stages.</summary>
internal static class Lattice
{
    /// <summary>Twice the signed area of (a, b, c): positive when c lies left of a to b.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Cross(LatticePoint a, LatticePoint b, LatticePoint c) =>
        ((long)(b.X - a.X) * (c.Z - a.Z)) - ((long)(b.Z - a.Z) * (c.X - a.X));

    /// <summary>True when c lies on the closed segment a-b (all three on one line).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Between(LatticePoint a, LatticePoint b, LatticePoint c)
    {
        if (Cross(a, b, c) != 0)
        {
            return false;
        }

        return a.X != b.X
            ? (a.X <= c.X && c.X <= b.X) || (b.X <= c.X && c.X <= a.X)
            : (a.Z <= c.Z && c.Z <= b.Z) || (b.Z <= c.Z && c.Z <= a.Z);
    }

    /// <summary>True when the closed segments a-b and c-d meet anywhere.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Intersects(LatticePoint a, LatticePoint b, LatticePoint c, LatticePoint d)
    {
        // Most pairs are far apart: their bounds tell at once.
        if (Math.Max(a.X, b.X) < Math.Min(c.X, d.X) || Math.Max(c.X, d.X) < Math.Min(a.X, b.X)
            || Math.Max(a.Z, b.Z) < Math.Min(c.Z, d.Z) || Math.Max(c.Z, d.Z) < Math.Min(a.Z, b.Z))
        {
            return false;
        }

        var abc = Math.Sign(Cross(a, b, c));
        var abd = Math.Sign(Cross(a, b, d));
        var cda = Math.Sign(Cross(c, d, a));
        var cdb = Math.Sign(Cross(c, d, b));
        if (abc * abd < 0 && cda * cdb < 0)
        {
            return true;
        }

        return Between(a, b, c) || Between(a, b, d) || Between(c, d, a) || Between(c, d, b);
    }

    /// <summary>True when segments a-b and c-d meet nowhere but at an end they share.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Apart(LatticePoint a, LatticePoint b, LatticePoint c, LatticePoint d)
    {
        if (c.Equals(a) || c.Equals(b) || d.Equals(a) || d.Equals(b))
        {
            return true;
        }

        return !Intersects(a, b, c, d);
    }

    /// <summary>True when the segment from <paramref name="a"/> toward <paramref name="q"/> starts into the inside at a (prev a0, next a1; inside on the left).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Cone(LatticePoint a0, LatticePoint a, LatticePoint a1, LatticePoint q)
    {
        if (Cross(a0, a, a1) >= 0)
        {
            return Cross(a, q, a0) > 0 && Cross(q, a, a1) > 0;
        }

        return !(Cross(a, q, a1) >= 0 && Cross(q, a, a0) >= 0);
    }

    /// <summary>Twice the signed area of the loop pts[start .. end): positive when it winds counter-clockwise in x-z.</summary>
    public static long SignedArea(List<LatticePoint> pts, int start, int end)
    {
        long a = 0;
        for (var i = start; i < end; i++)
        {
            var p = pts[i];
            var q = pts[i + 1 < end ? i + 1 : start];
            a += ((long)p.X * q.Z) - ((long)q.X * p.Z);
        }

        return a;
    }
}
