/*
 * Checks that the arena's authored content is turned into the right scene templates. Each test
 * loads the content, builds the templates in a fresh host and compares the two: layers, colliders
 * and colours for every style, the placement of obstacles in one tile map, and the geometry of
 * wall trims. Styles are looked up by name, and tile maps keep the order they have in the content.
 */
using KickArena.Content;
using KickArena.Platform.Physics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Content;

public class ArenaTemplatesTests
{
    [Fact]
    public void EveryLookHasItsPiecesOnTheRightLayersWithCollidersAndItsOwnColours()
    {
        using var host = new TestHost();
        var content = ArenaContentLoader.Load();
        var templates = ArenaTemplates.Build(host.Engine, content, host.Engine.Random);

        // Collects one floor colour per style. A colour used twice is stored once, which makes the
        // set smaller than the number of styles and fails the count below.
        var floorColours = new HashSet<KickArena.Platform.Mathematics.Color>();
        foreach (var style in content.Styles)
        {
            var t = templates.Style(style.Name);
            Assert.Equal(GameLayers.Floor, t.Floor.Detail!.Layer);
            Assert.NotNull(t.Floor.Detail.GetComponent<BoxCollider>());
            Assert.Equal(GameLayers.Obstacle, t.Wall.Detail!.Layer);
            Assert.Equal(GameLayers.Obstacle, t.Corner.Detail!.Layer);
            foreach (var (kind, obj) in t.Obstacles)
            {
                // A kind that does not collide must have no collider and stay on the default
                // layer; the two have to agree for each kind.
                Assert.Equal(ObstacleShapes.Collides(kind), obj.GetComponent<Collider>() is not null);
                Assert.Equal(ObstacleShapes.Collides(kind) ? GameLayers.Obstacle : GameLayers.Default, obj.Layer);
                Assert.NotEmpty(Renderers(obj));
            }

            floorColours.Add(Renderers(t.Floor.Detail)[0].Color);
            Assert.Equal(style.TileMaps.Count, t.Database.tilesMaps.Length);
        }

        Assert.Equal(content.Styles.Count, floorColours.Count);
        Assert.Equal(content.Blocks.Count, templates.MapConfigs.Count);
        Assert.Equal(content.LevelCount, templates.MapConfigs.Sum(c => c.Levels.Count));
    }

    [Fact]
    public void ATileMapsPiecesStandWhereAndHowTheContentSays()
    {
        using var host = new TestHost();
        var content = ArenaContentLoader.Load();
        var templates = ArenaTemplates.Build(host.Engine, content, host.Engine.Random);
        var style = content.Styles[0];
        // Picks a tile map with at least one turned obstacle, because with yaws of 0 alone the
        // rotation check would pass even if yaw were dropped. First throws if the content has
        // none.
        var info = style.TileMaps.First(t => t.Obstacles.Any(o => o.Yaw != 0f));

        // The built element is found by the index its source has in the content, so this relies on
        // both lists having the same order.
        var element = templates.Style(style.Name).Database.tilesMaps[IndexOf(style.TileMaps, info)];

        for (var i = 0; i < info.Obstacles.Count; i++)
        {
            var placed = element.Obstacles[i];
            // Placements refer to the style's own obstacle template, the same instance, and carry
            // only position, scale and rotation themselves.
            Assert.Same(templates.Style(style.Name).Obstacles[info.Obstacles[i].Kind], placed.Obj);
            Assert.Equal(info.Obstacles[i].Position, placed.Position);
            Assert.Equal(info.Obstacles[i].Scale, placed.Scale);
            Assert.Equal(info.Obstacles[i].Yaw, KickArena.Platform.Mathematics.MathUtil.YawOf(placed.Rotation), 2);
        }
    }

    /// <summary>
    /// Compares by reference, so two tile maps with equal contents are not confused. A result of -1
    /// would make the array access in the caller throw.
    /// </summary>
    private static int IndexOf(IReadOnlyList<TileMapInfo> list, TileMapInfo item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Includes the object itself, its descendants and inactive ones, so a template that is
    /// switched off still reports its pieces.
    /// </summary>
    private static List<MeshRenderer> Renderers(SceneObject obj)
    {
        var list = new List<MeshRenderer>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// A wall's trim is a cap sunk into its top, inside its edges: a band of trim down the sides
    /// is under a pixel tall from the arena camera and breaks into dashes along every wall.
    /// </summary>
    [Theory]
    [InlineData("wall")]
    [InlineData("low wall")]
    public void AWallsTrimCapsItsTopWithoutABandDownItsSides(string piece)
    {
        using var host = new TestHost();
        var content = ArenaContentLoader.Load();
        var templates = ArenaTemplates.Build(host.Engine, content, host.Engine.Random);
        var style = content.Styles[0];
        var t = templates.Style(style.Name);
        var root = piece == "wall" ? t.Wall.Detail! : t.Obstacles[ObstacleKind.LowWall];
        var palette = style.Palette;

        var parts = root.Children.Where(c => c.GetComponent<MeshRenderer>() is not null).ToList();
        // Body and cap are told apart by colour alone. Single throws when a colour is missing or
        // used by two parts, so a wall built from several trim pieces fails here.
        var body = parts.Single(c => c.GetComponent<MeshRenderer>()!.Color == palette.Wall);
        var cap = parts.Single(c => c.GetComponent<MeshRenderer>()!.Color == palette.Trim);
        // A part's top is its centre plus half its height. For example, a body centred at 0.5 with
        // height 1 ends at 1; a cap centred at 0.96 with height 0.1 runs from 0.91 to 1.01 and
        // meets both height checks.
        var bodyTop = body.LocalPosition.Y + (body.LocalScale.Y * 0.5f);
        var capBottom = cap.LocalPosition.Y - (cap.LocalScale.Y * 0.5f);
        var capTop = cap.LocalPosition.Y + (cap.LocalScale.Y * 0.5f);

        Assert.True(capBottom < bodyTop - 0.05f, $"the trim starts at {capBottom}, the wall ends at {bodyTop}: the trim shows down the sides");
        // The cap must stand slightly proud of the wall: level tops would compete for the same
        // pixels, and more than 0.02 would show as a band.
        Assert.InRange(capTop - bodyTop, 0.005f, 0.02f);
        Assert.True(cap.LocalScale.X < body.LocalScale.X && cap.LocalScale.Z < body.LocalScale.Z, "the trim reaches past the wall's sides");
    }
}
