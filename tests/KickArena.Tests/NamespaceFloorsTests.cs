using KickArena.Game;
using KickArena.Platform.Tests.Core;

namespace KickArena.Tests;

/// <summary>
/// The game's floors, read from its built assembly by type references (see
/// <see cref="TypeReferenceGraph"/>): a namespace refers to its own floor and the ones below,
/// and no namespaces refer to each other in a cycle. docs/layout.md says the same in words.
/// </summary>
public sealed class NamespaceFloorsTests
{
    /// <summary>From the bottom up.</summary>
    internal static readonly string[][] Floors =
    [
        // What the game names of the devices and its own small frameworks.
        ["Core", "Device", "Input", "Camera", "UI"],

        // Services the characters use, and what they stand on: the characters' base and the arena.
        ["Effects", "Effects.Pointer", "Sound", "Characters", "Map"],

        // The characters: the NPCs, the player who kicks them, the gunmen's shots that strike him.
        ["Characters.Npc", "Characters.Player", "Shots"],

        // Game flow, and the ads that hold it.
        ["Game", "Ads"],

        // The screens over the game flow, and the bot that plays it.
        ["UI.Screens", "Bot"],

        // Content (it builds every subsystem's tuning), scene composition, and the component
        // plans the source generator writes, which name every component.
        ["Content", "Scenes", "Generated"],
    ];

    [Fact]
    public void TheGameNamespacesStandOnTheirFloorsWithoutACycle()
    {
        var graph = TypeReferenceGraph.Read(typeof(GameManager).Assembly.Location, "KickArena", ns => ns);

        Assert.Contains("Characters.Npc", graph.Namespaces);
        var breaches = graph.Breaches(Floors, []);
        Assert.True(breaches.Count == 0, string.Join(Environment.NewLine, breaches));
    }
}
