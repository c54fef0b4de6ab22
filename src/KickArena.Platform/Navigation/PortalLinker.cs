using System.Numerics;
using System.Runtime.CompilerServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Joins the mesh's polygons by portals: the portals inside regions as the merge left them, and
/// along every axis-aligned edge (the hard edges of cut regions, every side of a rectangle),
/// cell by cell, the spans across it, a run of cells facing the same polygon across making one
/// portal. Each polygon's links are then put in a fixed order round it. The buffers are kept
/// between builds.
/// </summary>
internal sealed class PortalLinker
{
    private readonly Heightfield _hf;
    private readonly WalkableSpans _spans;
    private readonly RegionLabeller _regions;
    private readonly RectangleCover _rectangles;

    // Per span side (span * 4 + side): the polygon whose edge runs along it, or -1.
    private int[] _edgeOwner = Array.Empty<int>();
    private readonly List<PortalTmp> _portals = new();
    private double[] _linkKeys = Array.Empty<double>();
    private int[] _fill = Array.Empty<int>();

    public PortalLinker(Heightfield hf, WalkableSpans spans, RegionLabeller regions, RectangleCover rectangles)
    {
        _hf = hf;
        _spans = spans;
        _regions = regions;
        _rectangles = rectangles;
    }

    private struct PortalTmp
    {
        public int From;
        public NavMeshData.Link Link;
    }

    /// <summary>Fills the links of <paramref name="data"/>, whose polygons are <paramref name="polygons"/> as written by <see cref="MeshEmitter"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Link(NavMeshData data, PolygonSet polygons)
    {
        var n = polygons.Polygons.Count;
        var polys = data.Polys;

        // Who owns each cell side on a region's edge, so the polygon across can be found.
        if (_edgeOwner.Length < _spans.Capacity * 4)
        {
            _edgeOwner = new int[_spans.Capacity * 4];
        }

        Array.Fill(_edgeOwner, -1, 0, _spans.Count * 4);
        for (var p = 0; p < n; p++)
        {
            WalkEdges(p, polygons, data, null);
        }

        _portals.Clear();
        foreach (var ip in polygons.InnerPortals)
        {
            AddPortal(data, ip.From, ip.To, ip.Right, ip.Left, _portals);
        }

        for (var p = 0; p < n; p++)
        {
            WalkEdges(p, polygons, data, _portals);
        }

        // Group the links by the polygon they leave.
        var links = data.Links = NavMeshData.Room(data.Links, _portals.Count);
        if (_fill.Length < n + 1)
        {
            _fill = new int[n + 1 + ((n + 1) / 4)];
        }

        var fill = _fill;
        Array.Clear(fill, 0, n + 1);
        foreach (var pt in _portals)
        {
            fill[pt.From + 1]++;
        }

        for (var p = 0; p < n; p++)
        {
            fill[p + 1] += fill[p];
            polys[p].FirstLink = fill[p];
        }

        foreach (var pt in _portals)
        {
            links[fill[pt.From]++] = pt.Link;
        }

        for (var p = 0; p < n; p++)
        {
            polys[p].LinkEnd = fill[p];
            SortLinks(links, polys[p].FirstLink, polys[p].LinkEnd);
        }

        data.LinkCount = _portals.Count;
    }

    /// <summary>
    /// Puts a polygon's links in a fixed order round it, by the way they face: west first, then
    /// on clockwise (north, east, south), and along a side by x + z. The search breaks ties
    /// between equally short ways by this order, so it does not hang on how the polygons were cut.
    /// </summary>
    private void SortLinks(NavMeshData.Link[] links, int start, int end)
    {
        var count = end - start;
        if (count < 2)
        {
            return;
        }

        if (_linkKeys.Length < count)
        {
            _linkKeys = new double[count * 2];
        }

        var keys = _linkKeys;
        for (var i = 0; i < count; i++)
        {
            keys[i] = FacingKey(links[start + i]);
        }

        for (var i = 1; i < count; i++)
        {
            var link = links[start + i];
            var key = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                links[start + j + 1] = links[start + j];
                keys[j + 1] = keys[j];
                j--;
            }

            links[start + j + 1] = link;
            keys[j + 1] = key;
        }
    }

    private static double FacingKey(in NavMeshData.Link link)
    {
        // The edge runs from Right to Left counter-clockwise; its outward normal is on its right.
        var ex = (double)link.Left.X - link.Right.X;
        var ez = (double)link.Left.Z - link.Right.Z;
        var angle = Math.Atan2(-ex, ez);
        var turn = Math.PI - angle;
        turn = turn < 0 ? turn + (2 * Math.PI) : turn >= 2 * Math.PI ? turn - (2 * Math.PI) : turn;

        // Sides are apart by far more than any run along one is long.
        var along = ((double)link.Left.X + link.Right.X + link.Left.Z + link.Right.Z) * 0.5;
        return (Math.Round(turn * 1e4) * 1e7) + along;
    }

    /// <summary>
    /// Walks the axis-aligned edges of polygon <paramref name="p"/> cell by cell. Without a portal
    /// list it records the polygon as the owner of each cell side; with one it adds a portal for
    /// each run of cell sides that face the same polygon across.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WalkEdges(int p, PolygonSet polygons, NavMeshData data, List<PortalTmp>? portals)
    {
        var op = polygons.Polygons[p];
        var polyVerts = polygons.Vertices;
        var region = op.Region;
        var triangulated = polygons.RegionTriangulated[region];
        var regions = _regions.Region;
        var width = _hf.Width;
        var depth = _hf.Depth;
        for (var e = 0; e < op.VertCount; e++)
        {
            var a = polyVerts[op.FirstVert + e];
            var b = polyVerts[op.FirstVert + ((e + 1) % op.VertCount)];
            if (a.X != b.X && a.Z != b.Z)
            {
                continue;
            }

            var sx = Math.Sign(b.X - a.X);
            var sz = Math.Sign(b.Z - a.Z);
            var units = Math.Abs(b.X - a.X) + Math.Abs(b.Z - a.Z);

            // The cell inside (on the left of) each unit and the side it is crossed by.
            var (cellDx, cellDz, dir) = (sx, sz) switch
            {
                (1, _) => (0, 0, 3),
                (-1, _) => (-1, -1, 1),
                (_, 1) => (-1, 0, 2),
                _ => (0, -1, 0),
            };

            // A straightened region's edge is hard all along (a region across) or nowhere: the
            // first cell tells which, and only hard edges have anything across to join.
            if (triangulated)
            {
                var fx = a.X + cellDx;
                var fz = a.Z + cellDz;
                var first = fx >= 0 && fz >= 0 && fx < width && fz < depth ? _regions.SpanIn(fx, fz, width, region) : -1;
                var across0 = first >= 0 ? _spans.Neighbour(first, dir) : -1;
                if (across0 < 0 || regions[across0] == region)
                {
                    continue;
                }
            }

            var runStart = 0;
            var runPoly = -1;
            for (var k = 0; k <= units; k++)
            {
                var across = -1;
                if (k < units)
                {
                    var cx = a.X + (sx * k) + cellDx;
                    var cz = a.Z + (sz * k) + cellDz;
                    var span = cx >= 0 && cz >= 0 && cx < width && cz < depth ? _regions.SpanIn(cx, cz, width, region) : -1;
                    if (portals is null)
                    {
                        if (span >= 0)
                        {
                            _edgeOwner[(span * 4) + dir] = p;
                        }

                        continue;
                    }

                    // Only a step both ways is a portal: an agent that climbs more than half its
                    // height may reach a span across that links back to another span of this column.
                    var nb = span >= 0 ? _spans.Neighbour(span, dir) : -1;
                    if (nb >= 0 && _spans.Neighbour(nb, (dir + 2) & 3) == span)
                    {
                        across = regions[nb] != region ? _edgeOwner[(nb * 4) + ((dir + 2) & 3)] : triangulated ? -1 : _rectangles.PolygonOf[nb];
                    }
                }

                if (portals is null || across == runPoly)
                {
                    continue;
                }

                if (runPoly >= 0)
                {
                    AddPortal(data, p, runPoly, new LatticePoint(a.X + (sx * runStart), a.Z + (sz * runStart)), new LatticePoint(a.X + (sx * k), a.Z + (sz * k)), portals);
                }

                runPoly = across;
                runStart = k;
            }
        }
    }

    /// <summary>A portal from p to q along p's edge, from <paramref name="right"/> to <paramref name="left"/> (counter-clockwise round p).</summary>
    private void AddPortal(NavMeshData data, int p, int q, LatticePoint right, LatticePoint left, List<PortalTmp> portals)
    {
        var hf = _hf;
        var cs = hf.CellSize;
        var y = (data.Polys[p].Height + data.Polys[q].Height) * 0.5f;
        portals.Add(new PortalTmp
        {
            From = p,
            Link = new NavMeshData.Link
            {
                Target = q,
                TargetArea = data.Polys[q].Area,
                Right = new Vector3(hf.Origin.X + (right.X * cs), y, hf.Origin.Z + (right.Z * cs)),
                Left = new Vector3(hf.Origin.X + (left.X * cs), y, hf.Origin.Z + (left.Z * cs)),
            },
        });
    }
}
