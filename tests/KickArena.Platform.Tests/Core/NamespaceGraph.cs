using System.Text.RegularExpressions;

namespace KickArena.Platform.Tests.Core;

/// <summary>
/// Which namespace of the platform imports which, read from the sources: the <c>namespace</c>
/// line of each file, its <c>using KickArena.Platform.X</c> lines, and names qualified by a
/// platform namespace (<c>Physics.PhysicsLink</c>, <c>KickArena.Platform.Physics.PhysicsLink</c>),
/// which a using line would not show. Comments and string literals are left out first. A
/// nested namespace counts as the top-level one it is in.
/// </summary>
internal sealed partial class NamespaceGraph
{
    private const string Root = "KickArena.Platform";

    private readonly Dictionary<string, SortedSet<string>> _imports = new(StringComparer.Ordinal);

    private NamespaceGraph()
    {
    }

    /// <summary>Namespace (without the "KickArena.Platform." prefix) to the namespaces it imports.</summary>
    public IReadOnlyDictionary<string, SortedSet<string>> Imports => _imports;

    /// <summary>The graph of the sources given as (file name, text) pairs.</summary>
    public static NamespaceGraph Read(IEnumerable<(string File, string Text)> sources)
    {
        var files = new List<(string File, string Namespace, string Code)>();
        var declared = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (file, text) in sources)
        {
            var code = StripCommentsAndStrings(text);
            var match = NamespaceLine().Match(code);
            if (!match.Success)
            {
                throw new InvalidDataException($"{file}: no file-scoped namespace line.");
            }

            var ns = Relative(match.Groups[1].Value) is { } name
                ? FirstPart(name)
                : throw new InvalidDataException($"{file}: namespace outside {Root}.");
            files.Add((file, ns, code));
            if (!declared.TryGetValue(ns, out var types))
            {
                declared[ns] = types = new HashSet<string>(StringComparer.Ordinal);
            }

            foreach (Match type in TypeDeclaration().Matches(code))
            {
                types.Add(type.Groups[1].Value);
            }
        }

        var graph = new NamespaceGraph();
        foreach (var (_, ns, code) in files)
        {
            if (!graph._imports.TryGetValue(ns, out var imports))
            {
                graph._imports[ns] = imports = new SortedSet<string>(StringComparer.Ordinal);
            }

            foreach (Match line in UsingLine().Matches(code))
            {
                if (Relative(line.Groups[1].Value) is { } target)
                {
                    imports.Add(FirstPart(target));
                }
            }

            foreach (Match name in QualifiedName().Matches(code))
            {
                var target = name.Groups[1].Value;
                if (declared.TryGetValue(target, out var types) && types.Contains(name.Groups[2].Value))
                {
                    imports.Add(target);
                }
            }

            imports.Remove(ns);
        }

        return graph;
    }

    /// <summary>
    /// A cycle among the namespaces, as a path that starts and ends at the same one, or none.
    /// The namespaces of <paramref name="floor"/> count as one node: they may import each other.
    /// </summary>
    public IReadOnlyList<string>? FindCycle(IReadOnlyCollection<string> floor) =>
        NamespaceCycles.Find(_imports.Select(i => (i.Key, (IEnumerable<string>)i.Value)), floor);

    private static string? Relative(string name) =>
        name.StartsWith(Root + ".", StringComparison.Ordinal) ? name[(Root.Length + 1)..] : null;

    private static string FirstPart(string name) => name.Split('.')[0];

    private static string StripCommentsAndStrings(string text) =>
        CommentOrString().Replace(text, m => m.Value.StartsWith("//", StringComparison.Ordinal) ? "\n" : " ");

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+[\w<>?,\s]+?)\s+(\w+)")]
    private static partial Regex TypeDeclaration();

    // "Physics.PhysicsLink" or "KickArena.Platform.Physics.PhysicsLink"; whether the first part
    // is a platform namespace and the second a type declared there is checked against the sources.
    [GeneratedRegex(@"(?<![\w.])(?:(?:global::)?KickArena\.Platform\.)?(\w+)\.(\w+)")]
    private static partial Regex QualifiedName();

    // Line and block comments, verbatim and raw strings, plain strings and character literals.
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|"""""".*?""""""|@""(?:[^""]|"""")*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])+'", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();
}
