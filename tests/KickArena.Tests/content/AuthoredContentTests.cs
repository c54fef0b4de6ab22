/*
 * Guards the rules the shipped arena content has to keep, so that an edit to the data which breaks
 * one fails here. The content is loaded once and shared by the tests, which only read it.
 */
using KickArena.Content;
using KickArena.Map;

namespace KickArena.Tests.Content;

public class AuthoredContentTests
{
    private static readonly ArenaContent Content = ArenaContentLoader.Load();

    [Fact]
    public void TheMapsHaveTheirOwnLooksAndAtLeastSixTileMapsEach()
    {
        Assert.True(Content.Styles.Count >= 3);
        Assert.All(Content.Styles, s => Assert.True(s.TileMaps.Count >= 6, s.Name));
        // As many distinct colours as styles means that no two styles share a floor colour; the
        // next line does the same for walls.
        Assert.Equal(Content.Styles.Count, Content.Styles.Select(s => s.Palette.Floor).Distinct().Count());
        Assert.Equal(Content.Styles.Count, Content.Styles.Select(s => s.Palette.Wall).Distinct().Count());
        Assert.True(Content.Blocks.Select(b => b.Map).Distinct().Count() >= 3);
    }

    [Fact]
    public void TheLevelsGrowFromSmallToLargeUseBothStartsAndRepeatABlock()
    {
        var levels = Content.Blocks.SelectMany(b => b.Levels).ToList();

        Assert.True(levels.Count >= 30);
        Assert.True(Content.RepeatLastCount >= 5);
        Assert.Equal(new KickArena.Platform.Mathematics.Vector2Int(2, 3), levels[0].TileSize);
        Assert.Contains(levels, l => l.TileSize.X >= 5 && l.TileSize.Y >= 10);
        Assert.Contains(levels, l => l.Direction == LevelDirection.Up);
        Assert.Contains(levels, l => l.Direction == LevelDirection.Down);
        Assert.Contains(levels, l => l.SpawnNpcs.Any(n => n.Npc == KickArena.Characters.NpcType.Revolver));
        Assert.True(levels[^1].NpcCount > levels[0].NpcCount);
        // Sizes are compared only within a block, by tile area, starting from its second level.
        // Equal areas pass, so 2 by 3 may be followed by another level of 6 tiles, and a new block
        // may start smaller than the last one ended.
        foreach (var block in Content.Blocks)
        {
            for (var i = 1; i < block.Levels.Count; i++)
            {
                var area = block.Levels[i].TileSize.X * block.Levels[i].TileSize.Y;
                var before = block.Levels[i - 1].TileSize.X * block.Levels[i - 1].TileSize.Y;
                Assert.True(area >= before, $"{block.Map} level {i} is smaller than the one before");
            }
        }
    }

    [Fact]
    public void ThePlayerAndTheNpcsHaveTheirOwnAgentTypes()
    {
        Assert.NotEqual(Content.PlayerAgentId, Content.NpcAgentId);
        Assert.Equal(Content.NpcAgentId, Content.ArenaNavMesh.agentTypeId);
        Assert.True(Content.Agent(Content.PlayerAgentId).Radius > 0f);
        // The mask holds one bit for each layer, so a layer numbered 3 would be tested with 8. A
        // non-zero result means that the nav mesh takes the obstacle layer into account.
        Assert.NotEqual(0, Content.ArenaNavMesh.layerMask & (1 << GameLayers.Obstacle));
    }
}
