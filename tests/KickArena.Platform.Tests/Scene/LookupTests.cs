/*
 * Checks the searches for components on an object, down through its children and up through its
 * parents. Nearly all of it works on the small tree that Tree builds, where one leaf is switched
 * off, so that the order of the results and the treatment of inactive objects both show. The tests
 * reuse one list across calls, which relies on each search replacing the list's content.
 */
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Scene;

public sealed class LookupTests
{
    /// <summary>
    /// Lets a search ask for an interface instead of a component class.
    /// </summary>
    private interface IMarked
    {
    }

    internal sealed class Marked : Component, IMarked
    {
    }

    internal sealed class Other : Component
    {
    }

    /// <summary>Root(Marked) / A(Marked) / A1 (off, Marked) and Root / B (Other, Marked).</summary>
    private static (TestHost Host, SceneObject Root, SceneObject A, SceneObject A1, SceneObject B) Tree()
    {
        // The host passes to the caller, which must dispose of it; each test does so through its
        // scope variable.
        var host = new TestHost().Build(_ => { });
        var e = host.Engine;
        var root = e.CreateObject("Root");
        var a = e.CreateObject("A", root);
        var a1 = e.CreateObject("A1", a);
        var b = e.CreateObject("B", root);
        root.AddComponent<Marked>();
        a.AddComponent<Marked>();
        a1.AddComponent<Marked>();
        a1.SetActive(false);
        b.AddComponent<Other>();
        b.AddComponent<Marked>();
        return (host, root, a, a1, b);
    }

    [Fact]
    public void ChildLookupsGoDepthFirstAndSkipInactiveObjectsUnlessAsked()
    {
        var (host, root, a, a1, b) = Tree();
        using var scope = host;
        var list = new List<IMarked>();

        root.GetComponentsInChildren(list);
        Assert.Equal([root, a, b], list.Select(m => ((Component)m).SceneObject));

        // The list still holds three entries from the search above; expecting exactly four shows
        // that it is emptied first.
        root.GetComponentsInChildren(list, includeInactive: true);
        Assert.Equal([root, a, a1, b], list.Select(m => ((Component)m).SceneObject));

        Assert.Same(b.GetComponent<Other>(), root.GetComponentInChildren<Other>());
        // The starting object is held to the same rule as its children: A1 is off, so its own
        // component is skipped.
        Assert.Null(a1.GetComponentInChildren<Marked>());
        Assert.Same(a1.GetComponent<Marked>(), a1.GetComponentInChildren<Marked>(includeInactive: true));
    }

    [Fact]
    public void AnObjectUnderAnInactiveParentIsInactiveForBothChildLookups()
    {
        var (host, root, a, _, _) = Tree();
        using var scope = host;
        root.SetActive(false);
        var list = new List<Marked>();

        // A is active itself, but off in the hierarchy: both forms agree that it holds nothing active.
        a.GetComponentsInChildren(list);
        Assert.Empty(list);
        Assert.Null(a.GetComponentInChildren<Marked>());

        a.GetComponentsInChildren(list, includeInactive: true);
        // A's own component and that of A1 below it.
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void ParentLookupsGoNearestFirstAndDestroyedComponentsAreNeverFound()
    {
        var (host, root, a, a1, _) = Tree();
        using var scope = host;
        var list = new List<Marked>();

        // Going up, inactive objects count without being asked for: A1 is off and still comes
        // first.
        a1.GetComponentsInParent(list);
        Assert.Equal([a1, a, root], list.Select(m => m.SceneObject));
        // The search begins at the object itself, so A finds its own component before Root's.
        Assert.Same(a.GetComponent<Marked>(), a.GetComponentInParent<IMarked>());

        host.Engine.Destroy(a.GetComponent<Marked>());
        host.Step();
        Assert.Same(root.GetComponent<Marked>(), a.GetComponentInParent<Marked>());
        Assert.False(a.TryGetComponent<Marked>(out var none));
        Assert.Null(none);
    }

    [Fact]
    public void ListFillingLookupsAllocateNothingOnceTheListHasRoom()
    {
        var (host, root, _, a1, _) = Tree();
        using var scope = host;
        var list = new List<Marked>(8);
        // A first round outside the measurement. The tree holds four Marked components at most, so
        // a capacity of 8 keeps the list from growing.
        root.GetComponentsInChildren(list, includeInactive: true);
        a1.GetComponentsInParent(list);
        root.GetComponents(list);

        var allocated = AllocationProbe.SteadyBytes(
            () =>
            {
                root.GetComponentsInChildren(list, includeInactive: true);
                a1.GetComponentsInParent(list);
                root.GetComponents(list);
                _ = root.GetComponentInChildren<Other>();
            },
            repetitions: 100);
        Assert.Equal(0, allocated);
    }
}
