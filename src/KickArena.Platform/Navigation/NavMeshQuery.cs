using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Path search over one mesh, in the mesh's own frame: A* over polygons, then the funnel
/// (string-pulling) pass over the portals of the corridor found. Every buffer is kept and grown
/// to the largest mesh seen, and node state is reset by a generation stamp, so a warm query
/// allocates nothing and touches only the nodes it visits.
/// </summary>
internal sealed partial class NavMeshQuery
{
    // Slightly under one keeps the search from expanding every tie on open floor.
    private const float HeuristicScale = 0.999f;

    /// <summary>The heap index of the polygon waiting beside the heap to be expanded next.</summary>
    private const int Waiting = -2;

    private NodeKey[] _keys = Array.Empty<NodeKey>();
    private NodeView[] _views = Array.Empty<NodeView>();
    private HeapEntry[] _heap = Array.Empty<HeapEntry>();
    private int _heapCount;
    private int _generation;

    private int[] _corridor = Array.Empty<int>();
    private Vector3[] _left = Array.Empty<Vector3>();
    private Vector3[] _right = Array.Empty<Vector3>();

    /// <summary>The polygons the last search expanded (for statistics and tests).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Finds the path of <paramref name="query"/>: from its start toward its target. When the
    /// goal polygon is reached the path ends at the query's end point on it; otherwise it ends
    /// at the point nearest the target on the reachable polygon nearest the target. Corners are
    /// written in the mesh frame.
    /// </summary>
    public bool FindPath(NavMeshData data, in PathQuery query, NavMeshPath path, out Vector3 reached)
    {
        // Where every usable area costs the same, lengths are costs and the search can rank
        // corridors by the length of the way itself; otherwise costs are summed between entry
        // points.
        var uniform = true;
        for (var a = 0; a < NavMeshArea.Count; a++)
        {
            if ((data.AreaBits & query.AreaMask & (1 << a)) != 0 && query.AreaCost[a] != 1f)
            {
                uniform = false;
                break;
            }
        }

        return uniform
            ? FindPathBySight(data, query, path, out reached)
            : FindPathByEntries(data, query, path, out reached);
    }

    private void BeginSearch(int polygons)
    {
        Ensure(polygons);
        if (++_generation == int.MaxValue)
        {
            for (var i = 0; i < _keys.Length; i++)
            {
                _keys[i].Stamp = 0;
            }

            _generation = 1;
        }

        _heapCount = 0;
    }

    /// <summary>
    /// A* whose nodes carry what is seen: a root (the start or the corner the way last turned
    /// at, with the way's length to it) and the part of the polygon's entry edge visible from it.
    /// Into the next edge the view is narrowed; an edge out of sight is reached by turning at the
    /// end of the view it lies beyond. A node's key is the length to its root, then through the
    /// visible part to the target: the length of the way itself, not of a zigzag between edge
    /// points, so corridors are ranked as the pulled paths will be.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool FindPathBySight(NavMeshData data, in PathQuery query, NavMeshPath path, out Vector3 reached)
    {
        BeginSearch(data.PolygonCount);
        var goalPoly = query.GoalPoly;
        var found = goalPoly == query.StartPoly;
        OpenStart(query.StartPoly, query.Start, query.Target, !found);

        // The next polygon to expand may wait beside the heap: a neighbour whose key is no
        // larger than the heap's least would be pushed only to be popped straight away (the
        // common case along open floor, where keys do not rise).
        var next = -1;
        var nextF = 0f;
        var expanded = 0;
        var search = new SightSearch(data, _keys, _views, _generation, query);
        while (next >= 0 || _heapCount > 0)
        {
            var cur = TakeNext(next, nextF);
            next = -1;
            expanded++;
            if (cur == goalPoly)
            {
                found = true;
                break;
            }

            ExpandBySight(ref search, cur, ref next, ref nextF);
        }

        // Out of reach: every polygon that can be reached has been, so the one nearest the
        // target is found among them once, rather than tracked on every step.
        var best = found ? goalPoly : NearestReached(data, query.Target);
        return Finish(data, query, found, best, expanded, path, out reached);
    }

    /// <summary>Opens the start polygon as the root of the search, seeing only the start point; queues it when <paramref name="queue"/> is set.</summary>
    private void OpenStart(int startPoly, Vector3 start, Vector3 target, bool queue)
    {
        ref var first = ref _keys[startPoly];
        first.Stamp = _generation;
        first.Parent = -1;
        first.ParentLink = -1;
        first.F = Vector3.Distance(start, target);
        first.HeapIndex = -1;
        ref var firstView = ref _views[startPoly];
        firstView.Root = start;
        firstView.G = 0f;
        firstView.SeenLeft = start;
        firstView.SeenRight = start;
        if (queue)
        {
            Push(startPoly, first.F);
        }
    }

    /// <summary>The polygon to expand next: the one waiting beside the heap (<paramref name="next"/>, -1 for none) unless the heap holds a smaller key.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int TakeNext(int next, float nextF)
    {
        if (next >= 0 && (_heapCount == 0 || nextF <= _heap[0].F))
        {
            Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_keys), next).HeapIndex = -1;
            return next;
        }

        if (next >= 0)
        {
            Push(next, nextF);
        }

        return Pop();
    }

    /// <summary>
    /// Offers every neighbour of <paramref name="cur"/> the way on through their portal, as seen
    /// from <paramref name="cur"/>'s root, and keeps it where it beats what the neighbour had.
    /// <paramref name="next"/> and <paramref name="nextF"/> are the polygon waiting beside the
    /// heap and its key.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ExpandBySight(ref SightSearch search, int cur, ref int next, ref float nextF)
    {
        var gen = search.Generation;
        ref var polys = ref search.Polys;
        ref var links = ref search.Links;
        ref var keys = ref search.Keys;
        ref var views = ref search.Views;
        var goalPoly = search.GoalPoly;
        var end = search.End;
        var target = search.Target;
        var areaMask = search.AreaMask;
        var waiting = next;
        var waitingF = nextF;
        ref readonly var curKey = ref Unsafe.Add(ref keys, cur);
        var curF = curKey.F;
        var curParent = curKey.Parent;
        var eye = new Viewpoint(Unsafe.Add(ref views, cur), target, curParent < 0);
        ref readonly var curPoly = ref Unsafe.Add(ref polys, cur);
        for (var k = curPoly.FirstLink; k < curPoly.LinkEnd; k++)
        {
            ref readonly var link = ref Unsafe.Add(ref links, k);
            var nb = link.Target;
            if (nb == curParent)
            {
                continue;
            }

            if ((areaMask & (1 << link.TargetArea)) == 0)
            {
                continue;
            }

            // Keys never fall below this node's, so a neighbour already reached with a key
            // no larger cannot be bettered from here.
            ref var node = ref Unsafe.Add(ref keys, nb);
            var seen = node.Stamp == gen;
            if (seen && node.F <= curF)
            {
                continue;
            }

            var isGoal = nb == goalPoly;
            var f = eye.Reach(link, isGoal ? end : target, isGoal, seen ? node.F : float.PositiveInfinity, curF, ref Unsafe.Add(ref views, nb));
            if (seen)
            {
                if (!(f < node.F))
                {
                    continue;
                }
            }
            else
            {
                node.Stamp = gen;
                node.HeapIndex = -1;
            }

            node.F = f;
            node.Parent = cur;
            node.ParentLink = k;
            Place(nb, ref node, f, ref waiting, ref waitingF);
        }

        next = waiting;
        nextF = waitingF;
    }

    /// <summary>
    /// Puts a polygon whose key fell to <paramref name="f"/> where it is taken from: moved up in
    /// the heap, or beside it when it would come next anyway (the one waiting there, if any,
    /// going into the heap), or pushed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Place(int poly, ref NodeKey node, float f, ref int next, ref float nextF)
    {
        if (node.HeapIndex >= 0)
        {
            Up(node.HeapIndex, f);
        }
        else if (node.HeapIndex == Waiting)
        {
            nextF = f;
        }
        else if (next < 0 ? _heapCount == 0 || f <= _heap[0].F : f < nextF)
        {
            if (next >= 0)
            {
                Push(next, nextF);
            }

            next = poly;
            nextF = f;
            node.HeapIndex = Waiting;
        }
        else
        {
            Push(poly, f);
        }
    }

    /// <summary>
    /// What every expansion of one sight search reads, gathered once per search: the mesh's and
    /// the node arrays (as references to their first elements, so indexing skips the bounds
    /// checks) and the query's goal, ends and area mask.
    /// </summary>
    private readonly ref struct SightSearch
    {
        public readonly ref NavMeshData.Poly Polys;
        public readonly ref NavMeshData.Link Links;
        public readonly ref NodeKey Keys;
        public readonly ref NodeView Views;
        public readonly int Generation;
        public readonly int GoalPoly;
        public readonly int AreaMask;
        public readonly Vector3 End;
        public readonly Vector3 Target;

        public SightSearch(NavMeshData data, NodeKey[] keys, NodeView[] views, int generation, in PathQuery query)
        {
            Polys = ref MemoryMarshal.GetArrayDataReference(data.Polys);
            Links = ref MemoryMarshal.GetArrayDataReference(data.Links);
            Keys = ref MemoryMarshal.GetArrayDataReference(keys);
            Views = ref MemoryMarshal.GetArrayDataReference(views);
            Generation = generation;
            GoalPoly = query.GoalPoly;
            AreaMask = query.AreaMask;
            End = query.End;
            Target = query.Target;
        }
    }

    /// <summary>
    /// What is seen from one polygon during its expansion: the root, the way's length to it, the
    /// ends of the view on the entry edge and the view's rays, and (measured once, when a turn
    /// needs them) the ways to the view's ends with their straight-line bounds to the target.
    /// </summary>
    private struct Viewpoint
    {
        private readonly Vector3 _root;
        private readonly Vector3 _seenL;
        private readonly Vector3 _seenR;
        private readonly Vector3 _target;
        private readonly float _rootG;
        private readonly float _leftX;
        private readonly float _leftZ;
        private readonly float _rightX;
        private readonly float _rightZ;
        private readonly bool _atStart;
        private float _turnLeftG;
        private float _turnRightG;
        private float _turnLeftLow;
        private float _turnRightLow;

        public Viewpoint(in NodeView view, Vector3 target, bool atStart)
        {
            _root = view.Root;
            _seenL = view.SeenLeft;
            _seenR = view.SeenRight;
            _target = target;
            _rootG = view.G;
            _leftX = _seenL.X - _root.X;
            _leftZ = _seenL.Z - _root.Z;
            _rightX = _seenR.X - _root.X;
            _rightZ = _seenR.Z - _root.Z;
            _atStart = atStart;
            _turnLeftG = -1f;
            _turnRightG = -1f;
            _turnLeftLow = 0f;
            _turnRightLow = 0f;
        }

        /// <summary>
        /// The key of the way on through <paramref name="link"/> toward <paramref name="toward"/>,
        /// with the neighbour's root, the length to it and its view. Ways on: straight through
        /// the part of the edge in view, or turning at an end of the view (the polygon is convex
        /// and those ends lie on its boundary, so from them the whole edge is in view). A turn is
        /// only tried on the side the straight way is pushed to. When that end of the view was
        /// cut by the ray through the turning point, the straight way runs through that point
        /// anyway and can be no shorter than the turn, so only the turn is measured; otherwise
        /// the shorter is kept. A turn whose straight-line bound already loses to the straight
        /// way or to <paramref name="known"/> (the neighbour's key) is not measured.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public float Reach(in NavMeshData.Link link, Vector3 toward, bool isGoal, float known, float floor, ref NodeView view)
        {
            if (_atStart)
            {
                return Keep(_rootG + Through(_root, link.Left, link.Right, toward), known, floor, _root, _rootG, link.Left, link.Right, ref view);
            }

            var f = Straight(link, toward, out var side, out var a, out var b);
            var r = _root;
            var g = _rootG;
            if (side != 0)
            {
                TurnPoint(side, out var turn, out var gt, out var low);
                var bound = known < f ? known : f;
                if (isGoal || low < bound)
                {
                    var ft = gt + Through(turn, link.Left, link.Right, toward);
                    if (ft < f)
                    {
                        f = ft;
                        r = turn;
                        g = gt;
                        a = link.Left;
                        b = link.Right;
                    }
                }
            }

            return Keep(f, known, floor, r, g, a, b, ref view);
        }

        /// <summary>
        /// The key of the straight way from the root through the part of the edge in view
        /// (<paramref name="a"/> to <paramref name="b"/>; the whole edge when none is), or
        /// infinity when it is not worth measuring, and the side the way toward
        /// <paramref name="toward"/> is pushed to (-1 left, 1 right, 0 straight through).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private readonly float Straight(in NavMeshData.Link link, Vector3 toward, out int side, out Vector3 a, out Vector3 b)
        {
            a = link.Left;
            b = link.Right;
            if (!See(_root, _leftX, _leftZ, _rightX, _rightZ, link.Left, link.Right, out var va, out var vb, out var cutL, out var cutR))
            {
                side = Cross(_root, _seenL, (link.Left + link.Right) * 0.5f) > 0f ? -1 : 1;
                return float.PositiveInfinity;
            }

            var s = CrossingParam(va, vb, _root, toward);
            side = s <= 0f ? -1 : s >= 1f ? 1 : 0;
            if ((side < 0 && cutL) || (side > 0 && cutR))
            {
                return float.PositiveInfinity;
            }

            var x = va + ((vb - va) * s);
            a = va;
            b = vb;
            return _rootG + Vector3.Distance(_root, x) + Vector3.Distance(x, toward);
        }

        /// <summary>
        /// The end of the view on <paramref name="side"/> as a turning point: the way's length to
        /// it and, as a bound, that plus the straight line on to the target (measured once per
        /// expansion, on first use).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void TurnPoint(int side, out Vector3 turn, out float g, out float low)
        {
            if (side < 0)
            {
                turn = _seenL;
                if (_turnLeftG < 0f)
                {
                    _turnLeftG = _rootG + Vector3.Distance(_root, _seenL);
                    _turnLeftLow = _turnLeftG + Vector3.Distance(_seenL, _target);
                }

                g = _turnLeftG;
                low = _turnLeftLow;
            }
            else
            {
                turn = _seenR;
                if (_turnRightG < 0f)
                {
                    _turnRightG = _rootG + Vector3.Distance(_root, _seenR);
                    _turnRightLow = _turnRightG + Vector3.Distance(_seenR, _target);
                }

                g = _turnRightG;
                low = _turnRightLow;
            }
        }

        /// <summary>
        /// Raises the key to <paramref name="floor"/> (keys never fall along a chain of parents, so
        /// re-parenting cannot close a loop); when it beats <paramref name="known"/> the view is
        /// written and the key returned, otherwise infinity and the view is left alone.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static float Keep(float f, float known, float floor, Vector3 r, float g, Vector3 a, Vector3 b, ref NodeView view)
        {
            // (Plain comparisons: MathF.Max also orders signed zeros and NaNs, which costs a
            // dozen instructions here.)
            f = f < floor ? floor : f;
            if (!(f < known))
            {
                return float.PositiveInfinity;
            }

            view.Root = r;
            view.G = g;
            view.SeenLeft = a;
            view.SeenRight = b;
            return f;
        }
    }

    /// <summary>The polygon reached by the current search whose nearest point is nearest the target.</summary>
    private int NearestReached(NavMeshData data, Vector3 target)
    {
        var gen = _generation;
        var keys = _keys;
        var polys = data.Polys;
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var p = 0; p < data.PolygonCount; p++)
        {
            if (keys[p].Stamp != gen)
            {
                continue;
            }

            // The bounds first: the polygon is no nearer than they are.
            ref readonly var poly = ref polys[p];
            var bx = Math.Clamp(target.X, poly.MinX, poly.MaxX) - target.X;
            var by = poly.Height - target.Y;
            var bz = Math.Clamp(target.Z, poly.MinZ, poly.MaxZ) - target.Z;
            if ((bx * bx) + (by * by) + (bz * bz) >= bestDistance)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(data.ClosestPoint(p, target), target);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }

    /// <summary>The length of the shortest way from <paramref name="from"/> through segment a-b to <paramref name="to"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Through(Vector3 from, Vector3 a, Vector3 b, Vector3 to)
    {
        var s = CrossingParam(a, b, from, to);
        var x = a + ((b - a) * s);
        return Vector3.Distance(from, x) + Vector3.Distance(x, to);
    }

    /// <summary>
    /// The part of edge pl-pr seen from <paramref name="root"/> between the rays along
    /// (leftX, leftZ) and (rightX, rightZ); false when none of it is. <paramref name="cutLeft"/>
    /// is true when <paramref name="a"/> lies on the left ray (the edge was cut there),
    /// <paramref name="cutRight"/> when <paramref name="b"/> lies on the right one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool See(Vector3 root, float leftX, float leftZ, float rightX, float rightZ, Vector3 pl, Vector3 pr, out Vector3 a, out Vector3 b, out bool cutLeft, out bool cutRight)
    {
        // Both limits are linear along the edge: keep t where the point is not left of the
        // left ray and not right of the right ray.
        const float Eps = 1e-5f;
        var t0 = 0f;
        var t1 = 1f;
        var lx = pl.X - root.X;
        var lz = pl.Z - root.Z;
        var rx = pr.X - root.X;
        var rz = pr.Z - root.Z;
        var l0 = (leftX * lz) - (leftZ * lx);
        var l1 = (leftX * rz) - (leftZ * rx);
        var clip = Clip(-l0, -l1, Eps, ref t0, ref t1);
        cutLeft = t0 > 0f;
        if (!clip)
        {
            a = b = default;
            cutRight = false;
            return false;
        }

        var r0 = (rightX * lz) - (rightZ * lx);
        var r1 = (rightX * rz) - (rightZ * rx);
        var lowBefore = t0;
        var highBefore = t1;
        if (!Clip(r0, r1, Eps, ref t0, ref t1))
        {
            a = b = default;
            cutRight = false;
            return false;
        }

        // Each ray cuts one end; the other ray may have moved that end again.
        cutLeft &= t0 == lowBefore;
        cutRight = t1 < highBefore;
        a = pl + ((pr - pl) * t0);
        b = pl + ((pr - pl) * t1);
        return true;
    }

    /// <summary>Narrows [t0, t1] to where the linear function from v0 (t = 0) to v1 (t = 1) is at least -eps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Clip(float v0, float v1, float eps, ref float t0, ref float t1)
    {
        if (v0 >= -eps && v1 >= -eps)
        {
            return t0 <= t1;
        }

        if (v0 < -eps && v1 < -eps)
        {
            return false;
        }

        var t = v0 / (v0 - v1);
        if (v0 < -eps)
        {
            t0 = t > t0 ? t : t0;
        }
        else
        {
            t1 = t < t1 ? t : t1;
        }

        return t0 <= t1;
    }

    /// <summary>Ends the search on <paramref name="best"/> (the goal when <paramref name="found"/>) and pulls the path along the corridor to it.</summary>
    private bool Finish(NavMeshData data, in PathQuery query, bool found, int best, int expanded, NavMeshPath path, out Vector3 reached)
    {
        LastExpanded = expanded;
        var last = found ? query.GoalPoly : best;
        reached = found ? query.End : data.ClosestPoint(best, query.Target);
        var keys = _keys;
        var count = 0;
        for (var p = last; p != -1; p = keys[p].Parent)
        {
            _corridor[count++] = p;
        }

        Array.Reverse(_corridor, 0, count);
        StringPull(data, count, query.Start, reached, path);
        return found;
    }

    /// <summary>
    /// A* over the points where the way crosses each portal, summing cost × length between them:
    /// for when area costs differ, so lengths alone would rank corridors wrongly.
    /// </summary>
    private bool FindPathByEntries(NavMeshData data, in PathQuery query, NavMeshPath path, out Vector3 reached)
    {
        BeginSearch(data.PolygonCount);
        var startPoly = query.StartPoly;
        var start = query.Start;
        var goalPoly = query.GoalPoly;
        var end = query.End;
        var target = query.Target;
        var areaMask = query.AreaMask;
        var areaCost = query.AreaCost;
        var gen = _generation;
        var hScale = query.MinCost * HeuristicScale;
        var polys = data.Polys;
        var links = data.Links;
        var keys = _keys;
        var views = _views;
        var best = startPoly;
        var bestDistance = Vector3.DistanceSquared(data.ClosestPoint(startPoly, target), target);
        var found = goalPoly == startPoly;
        var expanded = 0;
        Open(startPoly, -1, -1, 0f, start, Vector3.Distance(start, target) * hScale, gen);
        if (found)
        {
            // Same polygon: the straight line is the path; no search is needed.
            _heapCount = 0;
        }

        while (_heapCount > 0)
        {
            var cur = Pop();
            expanded++;
            if (cur == goalPoly)
            {
                found = true;
                break;
            }

            var curEntry = views[cur].Root;
            var curG = views[cur].G;
            var curParent = keys[cur].Parent;
            ref readonly var curPoly = ref polys[cur];
            var curCost = areaCost[curPoly.Area];
            for (var k = curPoly.FirstLink; k < curPoly.LinkEnd; k++)
            {
                ref readonly var link = ref links[k];
                var nb = link.Target;
                if (nb == curParent)
                {
                    continue;
                }

                ref readonly var nbPoly = ref polys[nb];
                if ((areaMask & (1 << nbPoly.Area)) == 0)
                {
                    continue;
                }

                var isGoal = nb == goalPoly;
                var x = Crossing(link.Left, link.Right, curEntry, isGoal ? end : target);
                var g = curG + (Vector3.Distance(curEntry, x) * curCost);
                float h;
                if (isGoal)
                {
                    // The last leg is known exactly: fold it into the cost and end on it.
                    g += Vector3.Distance(x, end) * areaCost[nbPoly.Area];
                    h = 0f;
                }
                else
                {
                    h = Vector3.Distance(x, target) * hScale;
                }

                ref var node = ref keys[nb];
                ref var view = ref views[nb];
                if (node.Stamp == gen)
                {
                    if (g >= view.G)
                    {
                        continue;
                    }

                    view.G = g;
                    view.Root = x;
                    node.F = g + h;
                    node.Parent = cur;
                    node.ParentLink = k;
                    if (node.HeapIndex >= 0)
                    {
                        Up(node.HeapIndex, node.F);
                    }
                    else
                    {
                        Push(nb, node.F);
                    }
                }
                else
                {
                    Open(nb, cur, k, g, x, h, gen);

                    // The nearest reachable point to the target, for a partial path.
                    var d = Vector3.DistanceSquared(data.ClosestPoint(nb, target), target);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = nb;
                    }
                }
            }
        }

        return Finish(data, query, found, best, expanded, path, out reached);
    }

    private void Open(int poly, int parent, int parentLink, float g, Vector3 entry, float h, int gen)
    {
        ref var node = ref _keys[poly];
        node.Stamp = gen;
        node.F = g + h;
        node.Parent = parent;
        node.ParentLink = parentLink;
        _views[poly].G = g;
        _views[poly].Root = entry;
        Push(poly, node.F);
    }

    /// <summary>
    /// The point of the portal (a to b) that makes the way from <paramref name="from"/> to
    /// <paramref name="to"/> through it shortest: where the straight line crosses it, or the
    /// nearer end when the line misses. The sum of the two distances is convex along the
    /// segment, so clamping the unconstrained minimum is exact.
    /// </summary>
    private static Vector3 Crossing(Vector3 a, Vector3 b, Vector3 from, Vector3 to) => a + ((b - a) * CrossingParam(a, b, from, to));

    /// <summary>Where on a to b (0 to 1) <see cref="Crossing"/> lies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float CrossingParam(Vector3 a, Vector3 b, Vector3 from, Vector3 to)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var len2 = (dx * dx) + (dz * dz);
        if (len2 < 1e-12f)
        {
            return 0f;
        }

        // The projections of both points on the edge, weighted by the other's distance from its
        // line (similar triangles), in one division.
        var pp = ((from.X - a.X) * dx) + ((from.Z - a.Z) * dz);
        var pq = ((to.X - a.X) * dx) + ((to.Z - a.Z) * dz);
        var hp = MathF.Abs((dx * (from.Z - a.Z)) - (dz * (from.X - a.X)));
        var hq = MathF.Abs((dx * (to.Z - a.Z)) - (dz * (to.X - a.X)));
        var sum = hp + hq;
        var s = sum > 1e-12f ? ((pp * hq) + (pq * hp)) / (sum * len2) : (pp + pq) * 0.5f / len2;
        return s < 0f ? 0f : s > 1f ? 1f : s;
    }

    /// <summary>
    /// The funnel pass: walks the portals of the corridor keeping the narrowest wedge seen from
    /// the last corner; when one side crosses the other, the crossed side's end becomes a corner.
    /// </summary>
    private void StringPull(NavMeshData data, int count, Vector3 start, Vector3 end, NavMeshPath path)
    {
        // Portal 0 is the start point, the last is the end point, the others the shared edges.
        var portals = 0;
        _left[portals] = start;
        _right[portals] = start;
        portals++;
        for (var i = 0; i + 1 < count; i++)
        {
            ref readonly var link = ref data.Links[_keys[_corridor[i + 1]].ParentLink];
            _left[portals] = link.Left;
            _right[portals] = link.Right;
            portals++;
        }

        _left[portals] = end;
        _right[portals] = end;
        portals++;

        path.Reset();
        path.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < portals; i++)
        {
            var l = _left[i];
            var r = _right[i];

            // Right side: tighten when r turns inward, give a corner when it passes the left side.
            if (Cross(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(path, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(path, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        AddCorner(path, end);
        if (path.CornerCount == 1)
        {
            // Start and end coincide: a path of two equal corners still says where it goes.
            path.Add(end);
        }
    }

    private static void AddCorner(NavMeshPath path, Vector3 p)
    {
        if (path.CornerCount > 0 && Same(path.Corners[path.CornerCount - 1], p))
        {
            return;
        }

        path.Add(p);
    }

    /// <summary>Twice the signed area of (a, b, c) in the x-z plane: positive when c lies left of a to b.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Cross(Vector3 a, Vector3 b, Vector3 c) =>
        ((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X));

    private static bool Same(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz) < 1e-10f;
    }

    private void Ensure(int polygons)
    {
        if (_keys.Length >= polygons)
        {
            return;
        }

        var n = Math.Max(polygons, 64);
        _keys = new NodeKey[n];
        _views = new NodeView[n];
        _heap = new HeapEntry[n];
        _corridor = new int[n];
        _left = new Vector3[n + 2];
        _right = new Vector3[n + 2];
        _generation = 0;
    }

    /// <summary>
    /// Search state of one polygon, valid while <see cref="Stamp"/> is the current generation:
    /// the part every neighbour test reads, kept small so many fit in a cache line.
    /// </summary>
    private struct NodeKey
    {
        public int Stamp;
        public float F;
        public int Parent;

        /// <summary>The link from the parent that the key was measured through (the corridor's portal).</summary>
        public int ParentLink;
        public int HeapIndex;
    }

    /// <summary>
    /// The rest of a polygon's search state: the root (the point the way last turned at, or the
    /// entry point when costs are summed), the cost to it, and for the sight search the ends of
    /// the entry edge's part seen from the root.
    /// </summary>
    private struct NodeView
    {
        public Vector3 Root;
        public float G;
        public Vector3 SeenLeft;
        public Vector3 SeenRight;
    }
}
