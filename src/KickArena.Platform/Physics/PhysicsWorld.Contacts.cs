using KickArena.Platform.Scene;
using Vector3 = System.Numerics.Vector3;

namespace KickArena.Platform.Physics;

/// <summary>
/// Contact bookkeeping. After every sub-step the touching Aether contacts are gathered as pairs of
/// colliders (lower id first); at the end of the step they are sorted and compared with the last
/// step's pairs: new pairs begin, kept pairs continue, missing pairs end. Events go out in pair
/// order, the lower id's side first, so a run is repeatable.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<ContactPair> _gathered = new();
    private readonly List<PairKey> _gatheredKeys = new();
    private readonly List<ContactEvent> _events = new();
    private PairKey[] _sortScratch = new PairKey[64];
    private List<ContactPair> _currentPairs = new();
    private List<ContactPair> _previousPairs = new();

    private enum ContactPhase
    {
        Enter,
        Stay,
        Exit,
    }

    private void BeginContactGathering()
    {
        _gathered.Clear();
        _gatheredKeys.Clear();
    }

    private void GatherTouchingPairs()
    {
        var head = _world.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || contact.FixtureA?.Tag is not Collider a || contact.FixtureB?.Tag is not Collider b)
            {
                continue;
            }

            var flip = a.Id > b.Id;
            if (flip)
            {
                (a, b) = (b, a);
            }

            var point = default(Vector3);
            var normal = default(Vector3);
            var listened = Listens(a) || Listens(b);
            if (listened)
            {
                // Aether's normal points from its fixture A to B; ours from B toward A.
                contact.GetWorldManifold(out var n, out var points);
                var p = contact.Manifold.PointCount > 1 ? (points[0] + points[1]) * 0.5f : points[0];
                if (flip)
                {
                    n = -n;
                }

                var height = (MathF.Max(a.FilterMinY, b.FilterMinY) + MathF.Min(a.FilterMaxY, b.FilterMaxY)) * 0.5f;
                point = new Vector3(p.X, height, p.Y);
                normal = new Vector3(-n.X, 0f, -n.Y);
            }

            _gatheredKeys.Add(new PairKey(KeyOf(a, b), _gathered.Count));
            _gathered.Add(new ContactPair(KeyOf(a, b), a, b, a.Owner, b.Owner, point, normal, listened));
        }
    }

    private static ulong KeyOf(Collider a, Collider b) => ((ulong)(uint)a.Id << 32) | (uint)b.Id;

    /// <summary>True when the object a collider's contacts go to has a component that takes contact callbacks.</summary>
    private static bool Listens(Collider c)
    {
        var target = c.Owner?.SceneObject ?? c.SceneObject;
        var link = target.PhysicsLink;
        if (link is null)
        {
            return false;
        }

        if (link.ListenerVersion != target.StructureVersion)
        {
            var list = target.ComponentList;
            var any = false;
            for (var i = 0; i < list.Count && !any; i++)
            {
                any = list[i].TypeInfo.HasCollisionCallbacks;
            }

            link.HasListeners = any;
            link.ListenerVersion = target.StructureVersion;
        }

        return link.HasListeners;
    }

    private void UpdateContacts()
    {
        // Sort by pair, then by the sub-step it was seen in, and keep the first sighting of each pair.
        var keys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_gatheredKeys);
        SortByPair(keys);
        _currentPairs.Clear();
        var gathered = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_gathered);
        var last = ulong.MaxValue;
        for (var i = 0; i < keys.Length; i++)
        {
            if (_currentPairs.Count > 0 && keys[i].Key == last)
            {
                continue;
            }

            last = keys[i].Key;
            _currentPairs.Add(gathered[keys[i].Index]);
        }

        // The pairs are read in place: each is a few dozen bytes.
        _events.Clear();
        var previous = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_previousPairs);
        var current = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_currentPairs);
        var p = 0;
        var c = 0;
        while (p < previous.Length || c < current.Length)
        {
            var order = p == previous.Length ? 1
                : c == current.Length ? -1
                : previous[p].Key.CompareTo(current[c].Key);
            if (order < 0)
            {
                AddEvent(previous[p], ContactPhase.Exit);
                p++;
            }
            else if (order > 0)
            {
                AddEvent(current[c], ContactPhase.Enter);
                c++;
            }
            else
            {
                AddEvent(current[c], ContactPhase.Stay);
                p++;
                c++;
            }
        }

        (_previousPairs, _currentPairs) = (_currentPairs, _previousPairs);
    }

    private void AddEvent(in ContactPair pair, ContactPhase phase)
    {
        // Pairs nobody listens to need no event; an ending pair is told if either side listens now.
        if (pair.Listened || (phase == ContactPhase.Exit && (Listens(pair.A) || Listens(pair.B))))
        {
            _events.Add(new ContactEvent(pair, phase));
        }
    }

    private void DeliverContacts()
    {
        // Callbacks may enable, disable or move anything; the event list is ours and stays put.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var pair = e.Pair;
            var va = VelocityOf(pair.OwnerA);
            var vb = VelocityOf(pair.OwnerB);
            Deliver(pair.OwnerA?.SceneObject ?? pair.A.SceneObject, e.Phase, new Collision(pair.B, pair.OwnerB, pair.Point, pair.Normal, vb - va));
            Deliver(pair.OwnerB?.SceneObject ?? pair.B.SceneObject, e.Phase, new Collision(pair.A, pair.OwnerA, pair.Point, -pair.Normal, va - vb));
        }

        _events.Clear();
    }

    private static Vector3 VelocityOf(Rigidbody? body) => body?.StepVelocity ?? Vector3.Zero;

    private static void Deliver(SceneObject target, ContactPhase phase, in Collision collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (!component.IsLive || !component.TypeInfo.HasCollisionCallbacks)
            {
                continue;
            }

            switch (phase)
            {
                case ContactPhase.Enter:
                    component.OnCollisionEnter(collision);
                    break;
                case ContactPhase.Stay:
                    component.OnCollisionStay(collision);
                    break;
                default:
                    component.OnCollisionExit(collision);
                    break;
            }
        }
    }

    private readonly record struct ContactPair(ulong Key, Collider A, Collider B, Rigidbody? OwnerA, Rigidbody? OwnerB, Vector3 Point, Vector3 Normal, bool Listened);

    private readonly record struct ContactEvent(ContactPair Pair, ContactPhase Phase);

    /// <summary>A pair's ids packed low id first, and where the pair was gathered (earlier sub-steps first).</summary>
    private readonly record struct PairKey(ulong Key, int Index);

    /// <summary>
    /// Sorts the gathered pairs by key, keeping the order they were gathered in among equal keys
    /// (so by key, then by index): a radix sort over the key's bytes, skipping the bytes every key
    /// shares. Stable and linear, where a comparison sort of a few hundred pairs was a tenth of the
    /// wrapper's cost per step.
    /// </summary>
    private void SortByPair(Span<PairKey> keys)
    {
        if (keys.Length < 2)
        {
            return;
        }

        var any = 0UL;
        var all = ulong.MaxValue;
        foreach (var k in keys)
        {
            any |= k.Key;
            all &= k.Key;
        }

        if (_sortScratch.Length < keys.Length)
        {
            _sortScratch = new PairKey[Math.Max(keys.Length, _sortScratch.Length * 2)];
        }

        var varying = any ^ all;
        var from = keys;
        var to = _sortScratch.AsSpan(0, keys.Length);
        Span<int> starts = stackalloc int[256];
        for (var shift = 0; shift < 64; shift += 8)
        {
            if (((varying >> shift) & 0xFF) == 0)
            {
                continue;
            }

            starts.Clear();
            foreach (var k in from)
            {
                starts[(int)((k.Key >> shift) & 0xFF)]++;
            }

            var sum = 0;
            for (var b = 0; b < starts.Length; b++)
            {
                var count = starts[b];
                starts[b] = sum;
                sum += count;
            }

            foreach (var k in from)
            {
                to[starts[(int)((k.Key >> shift) & 0xFF)]++] = k;
            }

            var swap = from;
            from = to;
            to = swap;
        }

        if (from != keys)
        {
            from.CopyTo(keys);
        }
    }
}
