using KickArena.Platform.Scene;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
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
    private readonly List<ContactPair> _currentPairs = new();
    private readonly List<ContactPair> _previousPairs = new();
    private readonly List<ContactEvent> _events = new();
    private int _gatherSequence;

    private enum ContactPhase
    {
        Enter,
        Stay,
        Exit,
    }

    private void BeginContactGathering()
    {
        _gathered.Clear();
        _gatherSequence = 0;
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

            contact.GetWorldManifold(out var normal, out var points);
            var point = contact.Manifold.PointCount > 1 ? (points[0] + points[1]) * 0.5f : points[0];
            if (a.Id > b.Id)
            {
                (a, b) = (b, a);
                normal = -normal;
            }

            // Aether's normal points from fixture A to fixture B; ours from B toward A.
            var height = (MathF.Max(a.FilterMinY, b.FilterMinY) + MathF.Min(a.FilterMaxY, b.FilterMaxY)) * 0.5f;
            _gathered.Add(new ContactPair(a, b, a.Owner, b.Owner, new Vector3(point.X, height, point.Y), new Vector3(-normal.X, 0f, -normal.Y), _gatherSequence++));
        }
    }

    private void UpdateContacts()
    {
        // Sort by pair, then by the sub-step it was seen in, and keep the first sighting of each pair.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_gathered);
        HeapSort.Sort(span, default(PairOrder));
        _currentPairs.Clear();
        for (var i = 0; i < span.Length; i++)
        {
            if (_currentPairs.Count > 0 && SamePair(_currentPairs[^1], span[i]))
            {
                continue;
            }

            _currentPairs.Add(span[i]);
        }

        _events.Clear();
        var p = 0;
        var c = 0;
        while (p < _previousPairs.Count || c < _currentPairs.Count)
        {
            var order = p == _previousPairs.Count ? 1
                : c == _currentPairs.Count ? -1
                : ComparePairs(_previousPairs[p], _currentPairs[c]);
            if (order < 0)
            {
                _events.Add(new ContactEvent(_previousPairs[p], ContactPhase.Exit));
                p++;
            }
            else if (order > 0)
            {
                _events.Add(new ContactEvent(_currentPairs[c], ContactPhase.Enter));
                c++;
            }
            else
            {
                _events.Add(new ContactEvent(_currentPairs[c], ContactPhase.Stay));
                p++;
                c++;
            }
        }

        _previousPairs.Clear();
        _previousPairs.AddRange(_currentPairs);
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

    private static Vector3 VelocityOf(Rigidbody? body) => body?.Body is { } b && b.BodyType == BodyType.Dynamic
        ? new Vector3(b.LinearVelocity.X, 0f, b.LinearVelocity.Y)
        : Vector3.Zero;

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

    private static bool SamePair(in ContactPair x, in ContactPair y) => x.A.Id == y.A.Id && x.B.Id == y.B.Id;

    private static int ComparePairs(in ContactPair x, in ContactPair y)
    {
        var c = x.A.Id.CompareTo(y.A.Id);
        return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
    }

    private readonly record struct ContactPair(Collider A, Collider B, Rigidbody? OwnerA, Rigidbody? OwnerB, Vector3 Point, Vector3 Normal, int Sequence);

    private readonly record struct ContactEvent(ContactPair Pair, ContactPhase Phase);

    private readonly struct PairOrder : IComparer<ContactPair>
    {
        public int Compare(ContactPair x, ContactPair y)
        {
            var c = ComparePairs(x, y);
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        }
    }
}
