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
        var info = style.TileMaps.First(t => t.Obstacles.Any(o => o.Yaw != 0f));

        var element = templates.Style(style.Name).Database.tilesMaps[IndexOf(style.TileMaps, info)];

        for (var i = 0; i < info.Obstacles.Count; i++)
        {
            var placed = element.Obstacles[i];
            Assert.Same(templates.Style(style.Name).Obstacles[info.Obstacles[i].Kind], placed.Obj);
            Assert.Equal(info.Obstacles[i].Position, placed.Position);
            Assert.Equal(info.Obstacles[i].Scale, placed.Scale);
            Assert.Equal(info.Obstacles[i].Yaw, KickArena.Platform.Mathematics.MathUtil.YawOf(placed.Rotation), 2);
        }
    }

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

    private static List<MeshRenderer> Renderers(SceneObject obj)
    {
        var list = new List<MeshRenderer>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
