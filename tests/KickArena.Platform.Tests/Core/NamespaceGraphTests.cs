using KickArena.Platform.Core;

namespace KickArena.Platform.Tests.Core;

/// <summary>
/// The platform's floors: Core and Scene are the ground floor (the engine owns the scene graph,
/// every object and component knows its engine), Mathematics and IO are below it, and every
/// subsystem stands on it and on other subsystems, never on one that stands on it. Read twice:
/// from the sources (using lines and qualified names) and from the built assembly (every type
/// reference, see <see cref="TypeReferenceGraph"/>).
/// </summary>
public sealed class NamespaceGraphTests
{
    private static readonly string[] Floor = ["Core", "Scene"];

    private static readonly string[] FloorMayImport = ["Core", "Scene", "Mathematics", "IO"];

    [Fact]
    public void ThePlatformNamespacesFormNoCycleAndTheGroundFloorImportsNoSubsystem()
    {
        var graph = NamespaceGraph.Read(PlatformSources());

        var cycle = graph.FindCycle(Floor);
        Assert.True(cycle is null, $"The platform's namespaces import each other in a cycle: {string.Join(" -> ", cycle ?? [])}.");
        foreach (var ns in Floor)
        {
            var above = graph.Imports[ns].Where(i => !FloorMayImport.Contains(i)).ToList();
            Assert.True(above.Count == 0, $"{ns} imports {string.Join(", ", above)}: the ground floor reaches no subsystem.");
        }

        Assert.Empty(graph.Imports["Mathematics"]);
        Assert.Empty(graph.Imports["IO"]);
    }

    /// <summary>The platform's floors by type references, from the bottom up.</summary>
    internal static readonly string[][] Floors =
    [
        ["Mathematics", "IO"],
        ["Core", "Scene"],
        ["Ads", "Animation", "Audio", "Input", "Navigation", "Physics", "Rendering", "Settings", "Testing", "UI"],
    ];

    [Fact]
    public void ThePlatformAssemblyKeepsItsFloorsByTypeReferences()
    {
        var graph = TypeReferenceGraph.Read(typeof(Engine).Assembly.Location, "KickArena.Platform", ns => ns.Split('.')[0]);

        Assert.Contains("Physics", graph.Namespaces);
        var breaches = graph.Breaches(Floors, Floor);
        Assert.True(breaches.Count == 0, string.Join(Environment.NewLine, breaches));
    }

    [Fact]
    public void TypeReferencesInBodiesClosuresAndGenericArgumentsCloseACycleAndNameTheirTypes()
    {
        const string root = "KickArena.Platform.Tests.Core.Knot";
        var graph = TypeReferenceGraph.Read(typeof(NamespaceGraphTests).Assembly.Location, root, ns => ns);

        Assert.Equal(["A", "B", "C"], graph.Namespaces);
        Assert.Equal([$"{root}.A.Alpha -> {root}.B.Beta"], graph.Edges["A"]["B"]);
        Assert.Equal([$"{root}.B.Beta -> {root}.C.Gamma"], graph.Edges["B"]["C"]);
        Assert.Equal([$"{root}.C.Gamma -> {root}.A.Alpha"], graph.Edges["C"]["A"]);
        Assert.Equal(["A", "B", "C", "A"], graph.FindCycle([]));
        Assert.Equal(["A+B", "C", "A+B"], graph.FindCycle(["A", "B"]));
        Assert.Null(graph.FindCycle(["A", "B", "C"]));

        // C on the bottom floor, B above it, A on top: C's reference to A goes up, and closes the cycle.
        Assert.Equal(
            [
                $"C (floor 0) refers up to A (floor 2): {root}.C.Gamma -> {root}.A.Alpha",
                $"the namespaces refer to each other in a cycle: A -> B ({root}.A.Alpha -> {root}.B.Beta); B -> C ({root}.B.Beta -> {root}.C.Gamma); C -> A ({root}.C.Gamma -> {root}.A.Alpha)",
            ],
            graph.Breaches([["C"], ["B"], ["A"]], []));
        Assert.Contains("A is on no floor: say where it stands.", graph.Breaches([["C"], ["B"]], []));
        Assert.Empty(graph.Breaches([["A", "B", "C"]], ["A", "B", "C"]));
    }

    [Fact]
    public void ACycleIsFoundThroughUsingLinesAndQualifiedNamesButNotThroughComments()
    {
        const string a = "using KickArena.Platform.B;\nnamespace KickArena.Platform.A;\npublic class Alpha { }";
        const string c = "namespace KickArena.Platform.C;\npublic class Gamma { A.Alpha? a; }";
        const string quietB = "namespace KickArena.Platform.B;\n// C.Gamma in a comment\npublic class Beta { string s = \"C.Gamma\"; }";
        const string namingB = "namespace KickArena.Platform.B;\npublic class Beta { KickArena.Platform.C.Gamma? g; }";

        var quiet = NamespaceGraph.Read([("A.cs", a), ("B.cs", quietB), ("C.cs", c)]);
        Assert.Null(quiet.FindCycle([]));
        Assert.Equal(["A"], quiet.Imports["C"]);

        var naming = NamespaceGraph.Read([("A.cs", a), ("B.cs", namingB), ("C.cs", c)]);
        Assert.Equal(["A", "B", "C", "A"], naming.FindCycle([]));

        // Taken as one floor, A and B may import each other; C still closes a cycle through it.
        Assert.Equal(["A+B", "C", "A+B"], naming.FindCycle(["A", "B"]));
    }

    private static IEnumerable<(string File, string Text)> PlatformSources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "KickArena.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.True(dir is not null, $"No KickArena.slnx above {AppContext.BaseDirectory}: the test reads the platform's sources from the repository.");
        var platform = Path.Combine(dir.FullName, "src", "KickArena.Platform");
        return Directory.EnumerateFiles(platform, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => (Path.GetRelativePath(platform, f), File.ReadAllText(f)));
    }
}
