namespace KickArena.Platform.Tests.Core;

/// <summary>
/// The cycle search both namespace graphs share: the one read from `using` lines and the one
/// read from the compiled type references.
/// </summary>
internal static class NamespaceCycles
{
    /// <summary>
    /// A cycle among the namespaces, as a path that starts and ends at the same one, or none.
    /// The namespaces of <paramref name="joint"/> count as one node: they may refer to each other.
    /// </summary>
    public static IReadOnlyList<string>? Find(
        IEnumerable<(string From, IEnumerable<string> To)> references, IReadOnlyCollection<string> joint)
    {
        var jointName = string.Join("+", joint.Order(StringComparer.Ordinal));
        string NodeOf(string ns) => joint.Contains(ns) ? jointName : ns;
        var edges = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (from, targets) in references)
        {
            if (!edges.TryGetValue(NodeOf(from), out var set))
            {
                edges[NodeOf(from)] = set = new SortedSet<string>(StringComparer.Ordinal);
            }

            foreach (var to in targets)
            {
                if (NodeOf(to) != NodeOf(from))
                {
                    set.Add(NodeOf(to));
                }
            }
        }

        // Depth-first; a namespace met again while still on the path closes a cycle.
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (var start in edges.Keys.Order(StringComparer.Ordinal))
        {
            if (Visit(start) is { } cycle)
            {
                return cycle;
            }
        }

        return null;

        List<string>? Visit(string node)
        {
            var onPath = path.IndexOf(node);
            if (onPath >= 0)
            {
                return [.. path[onPath..], node];
            }

            if (!done.Add(node))
            {
                return null;
            }

            path.Add(node);
            if (edges.TryGetValue(node, out var next))
            {
                foreach (var to in next)
                {
                    if (Visit(to) is { } cycle)
                    {
                        return cycle;
                    }
                }
            }

            path.RemoveAt(path.Count - 1);
            return null;
        }
    }
}
