using KickArena.Desktop.Host;
using KickArena.Platform.Tests.Core;

namespace KickArena.Desktop.Tests;

/// <summary>
/// The desktop's floors, read from its built assembly by type references (see
/// <see cref="TypeReferenceGraph"/>): the layer base under everything, the host on top, the only
/// folder that names the others' layers. docs/layout.md says the same in words.
/// </summary>
public sealed class NamespaceFloorsTests
{
    /// <summary>From the bottom up.</summary>
    internal static readonly string[][] Floors =
    [
        ["Layers"],
        ["UI", "Audio", "Input"],
        ["Rendering"],
        ["Samples"],
        ["Host", "Generated"],
    ];

    [Fact]
    public void TheDesktopFoldersStandOnTheirFloorsWithoutACycle()
    {
        var graph = TypeReferenceGraph.Read(typeof(DesktopApp).Assembly.Location, "KickArena.Desktop", ns => ns);

        Assert.Contains("Layers", graph.Namespaces);
        var breaches = graph.Breaches(Floors, []);
        Assert.True(breaches.Count == 0, string.Join(Environment.NewLine, breaches));
    }
}
