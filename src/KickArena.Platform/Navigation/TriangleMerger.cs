/*
 * Joins the triangles of one region into larger convex pieces and appends them to the output as
 * polygons, with a pair of portals for each edge left between two pieces. Merge gives each
 * triangle its own piece, sorts the shared edges by length and hands them one at a time to
 * TryMerge, which either joins the two pieces or leaves both as they were. Emit must run last,
 * because it overwrites the parent entries of the surviving pieces with polygon codes that its
 * portal loop then reads through Find.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Merges a region's triangles into convex polygons: shared edges longest first, two pieces
/// joined when both ends of the shared edge stay convex and the piece keeps at most
/// <see cref="NavMeshData.MaxPolygonVertices"/> corners. The edges left between pieces are the
/// region's inner portals. The buffers are kept between builds.
/// </summary>
internal sealed class TriangleMerger
{
    // Convex pieces while merging: a vertex list (into _pieceVerts) and a union-find parent per triangle.
    private int[] _pieceStart = Array.Empty<int>();
    private int[] _pieceCount = Array.Empty<int>();
    private int[] _pieceParent = Array.Empty<int>();
    /// <summary>
    /// Only grows during a merge: a joined piece is appended as a new run and the runs it came from
    /// stay behind unused until the next Clear.
    /// </summary>
    private readonly List<int> _pieceVerts = new();
    private float[] _sortKeys = Array.Empty<float>();
    private int[] _sortItems = Array.Empty<int>();

    /// <summary>Adds the pieces of <paramref name="triangles"/> to <paramref name="output"/> as polygons of the region, area and height given, with the portals between them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Merge(OutlineTriangulator triangles, int region, byte area, float height, PolygonSet output)
    {
        var triVerts = triangles.TriangleVerts;
        var shared = triangles.SharedSides;
        var tris = triVerts.Count / 3;
        if (_pieceStart.Length < tris)
        {
            var cap = tris + (tris / 2);
            // Nothing is copied over, since the loop below rewrites the entry of each triangle.
            _pieceStart = new int[cap];
            _pieceCount = new int[cap];
            _pieceParent = new int[cap];
        }

        _pieceVerts.Clear();
        for (var t = 0; t < tris; t++)
        {
            _pieceStart[t] = _pieceVerts.Count;
            _pieceCount[t] = 3;
            _pieceParent[t] = t;
            _pieceVerts.Add(triVerts[t * 3]);
            _pieceVerts.Add(triVerts[(t * 3) + 1]);
            _pieceVerts.Add(triVerts[(t * 3) + 2]);
        }

        var pairs = shared.Count;
        if (_sortKeys.Length < pairs)
        {
            _sortKeys = new float[pairs + (pairs / 2)];
            _sortItems = new int[pairs + (pairs / 2)];
        }

        for (var i = 0; i < pairs; i++)
        {
            var side = (shared[i].TriA * 3) + shared[i].SideA;
            var a = triangles.SideStart(side);
            var b = triangles.SideEnd(side);
            // Negated squared length, so the ascending sort puts the longest edge first: lengths 3
            // and 5 give -9 and -25, and -25 sorts ahead.
            _sortKeys[i] = -(((float)(b.X - a.X) * (b.X - a.X)) + ((float)(b.Z - a.Z) * (b.Z - a.Z)));
            _sortItems[i] = i;
        }

        Array.Sort(_sortKeys, _sortItems, 0, pairs);
        var ring = CollectionsMarshal.AsSpan(triangles.Ring);
        for (var k = 0; k < pairs; k++)
        {
            var adj = shared[_sortItems[k]];
            // Looked up afresh for each edge, because earlier joins may have moved either triangle
            // into another piece.
            var p = Find(adj.TriA);
            var q = Find(adj.TriB);
            if (p != q)
            {
                var side = (adj.TriA * 3) + adj.SideA;
                TryMerge(ring, p, q, triangles.SideStart(side), triangles.SideEnd(side));
            }
        }

        Emit(triangles, tris, region, area, height, output);
    }

    /// <summary>Writes the pieces and the edges left between them.</summary>
    private void Emit(OutlineTriangulator triangles, int tris, int region, byte area, float height, PolygonSet output)
    {
        var polys = output.Polygons;
        var verts = output.Vertices;
        var ring = triangles.Ring;
        var shared = triangles.SharedSides;
        var first = polys.Count;
        for (var t = 0; t < tris; t++)
        {
            if (_pieceParent[t] != t)
            {
                continue;
            }

            // The code is below zero so that it can't be taken for a parent index. With first =
            // 10, the third piece becomes polygon 12 and stores -3; the portal loop gets it back
            // as 10 - 1 + 3 = 12.
            _pieceParent[t] = -1 - (polys.Count - first);
            polys.Add(new PolygonSet.Polygon { FirstVert = verts.Count, VertCount = _pieceCount[t], Region = region, Area = area, Height = height });
            for (var i = 0; i < _pieceCount[t]; i++)
            {
                verts.Add(ring[_pieceVerts[_pieceStart[t] + i]]);
            }
        }

        for (var k = 0; k < shared.Count; k++)
        {
            var adj = shared[k];
            var p = first - 1 - _pieceParent[Find(adj.TriA)];
            var q = first - 1 - _pieceParent[Find(adj.TriB)];
            // Both triangles ended up in one polygon, so the edge lies inside it and is no portal.
            if (p == q)
            {
                continue;
            }

            var side = (adj.TriA * 3) + adj.SideA;
            var a = triangles.SideStart(side);
            var b = triangles.SideEnd(side);
            output.InnerPortals.Add(new PolygonSet.InnerPortal { From = p, To = q, Right = a, Left = b });
            // The way back crosses the same edge from the other side, so left and right swap.
            output.InnerPortals.Add(new PolygonSet.InnerPortal { From = q, To = p, Right = b, Left = a });
        }
    }

    /// <summary>The piece a triangle now belongs to (after emission, the negative code of its polygon).</summary>
    private int Find(int t)
    {
        // Stops at a root, which holds either its own index or, once emitted, a negative code. On
        // the way, entries are moved up to their grandparent to shorten later walks.
        while (_pieceParent[t] >= 0 && _pieceParent[t] != t)
        {
            var up = _pieceParent[t];
            if (_pieceParent[up] >= 0 && _pieceParent[up] != up)
            {
                _pieceParent[t] = _pieceParent[up];
            }

            t = up;
        }

        return t;
    }

    /// <summary>
    /// Joins piece q into piece p across the edge that runs u to v in p and v to u in q. Both must
    /// be distinct roots.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TryMerge(ReadOnlySpan<LatticePoint> ring, int p, int q, LatticePoint u, LatticePoint v)
    {
        var kp = _pieceCount[p];
        var kq = _pieceCount[q];
        // The two ends of the shared edge are in both lists but count once: two triangles give 3 +
        // 3 - 2 = 4 corners.
        if (kp + kq - 2 > NavMeshData.MaxPolygonVertices)
        {
            return;
        }

        var verts = CollectionsMarshal.AsSpan(_pieceVerts);
        var sp = _pieceStart[p];
        var sq = _pieceStart[q];
        var iu = -1;
        for (var i = 0; i < kp; i++)
        {
            if (ring[verts[sp + i]].Equals(u) && ring[verts[sp + ((i + 1) % kp)]].Equals(v))
            {
                iu = i;
                break;
            }
        }

        var iv = -1;
        for (var i = 0; i < kq; i++)
        {
            if (ring[verts[sq + i]].Equals(v) && ring[verts[sq + ((i + 1) % kq)]].Equals(u))
            {
                iv = i;
                break;
            }
        }

        if (iu < 0 || iv < 0)
        {
            return;
        }

        var beforeU = ring[verts[sp + ((iu + kp - 1) % kp)]];
        var afterV = ring[verts[sp + ((iu + 2) % kp)]];
        var beforeV = ring[verts[sq + ((iv + kq - 1) % kq)]];
        var afterU = ring[verts[sq + ((iv + 2) % kq)]];
        // Only the corners at u and v change, so testing these two keeps the whole piece convex.
        if (!Convex(beforeU, u, afterU) || !Convex(beforeV, v, afterV))
        {
            return;
        }

        var start = _pieceVerts.Count;
        for (var i = 0; i < kp; i++)
        {
            // Takes all of p from v round to u, then q's corners strictly between u and v: [0,1,2]
            // and [2,1,3] sharing 1-2 give [2,0,1,3]. Reads go through the list, as Add may
            // reallocate and leave the span on the old array.
            _pieceVerts.Add(_pieceVerts[sp + ((iu + 1 + i) % kp)]);
        }

        for (var i = 0; i < kq - 2; i++)
        {
            _pieceVerts.Add(_pieceVerts[sq + ((iv + 2 + i) % kq)]);
        }

        _pieceStart[p] = start;
        _pieceCount[p] = kp + kq - 2;
        _pieceParent[q] = p;
    }

    /// <summary>True when the way a-b-c turns left or runs straight on.</summary>
    private static bool Convex(LatticePoint a, LatticePoint b, LatticePoint c)
    {
        var cross = Lattice.Cross(a, b, c);
        // A zero cross product also occurs when the path doubles back, so the dot product decides:
        // x of 0, 2, 5 on a line gives 6 and passes, 0, 2, 1 gives -2 and fails.
        return cross > 0 || (cross == 0 && (((long)(b.X - a.X) * (c.X - b.X)) + ((long)(b.Z - a.Z) * (c.Z - b.Z))) > 0);
    }
}
