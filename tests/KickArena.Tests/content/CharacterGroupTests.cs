using System.Numerics;
using KickArena.Bot;
using KickArena.Characters;
using KickArena.Platform.Rendering;
using KickArena.Scenes;
using KickArena.Tests.Scenes;

namespace KickArena.Tests.Content;

public sealed class CharacterGroupTests
{
    // A box's corner, the farthest point of any unit primitive from its centre.
    private const float UnitPrimitiveReach = 0.8661f;

    [Fact]
    public void EveryPartOfACharacterStaysInsideItsGroupStandingRunningKickedAndLying()
    {
        // Level 20 played by the bot (seed 7): it walks, kicks NPCs that fly, land and lie, and
        // gunmen aim and shoot. A part outside its sphere would vanish at the screen's edge.
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 20, Autoplay = true }, 7, h => h.Engine.AddModule(new BotScreenPresser()));
        var grouped = 0;
        var worst = float.NegativeInfinity;
        var worstPart = string.Empty;
        for (var frame = 0; frame < 1500; frame++)
        {
            rig.Host.Step();
            var renderers = rig.Host.Engine.Rendering.Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.Group is not { } group || !r.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                grouped++;
                var scale = r.SceneObject.LossyScale;
                var reach = UnitPrimitiveReach * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                var centre = group.SceneObject.Position + group.Center;
                var excess = Vector3.Distance(r.SceneObject.Position, centre) + reach - group.Radius;
                if (excess > worst)
                {
                    (worst, worstPart) = (excess, $"{r.SceneObject.Name} of {group.SceneObject.Name} at frame {frame}");
                }
            }
        }

        Assert.True(grouped > 1500 * 20, $"only {grouped} grouped parts were seen");
        Assert.True(worst <= 0f, $"{worstPart} reaches {worst:0.###} beyond its group");
    }

    [Fact]
    public void EveryPartOfAModelIsInItsGroupAndNothingElseIs()
    {
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 20 });
        rig.Host.Step(60);
        var renderers = rig.Host.Engine.Rendering.Renderers;
        var parts = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var model = r.SceneObject.GetComponentInParent<CharacterModel>();
            Assert.Same(model?.SceneObject, r.Group?.SceneObject);
            parts += model is null ? 0 : 1;
        }

        // The player and the level's NPCs, a dozen parts and more each (hats and guns included).
        Assert.True(parts > 12 * (1 + rig.Scene.Npcs.NpcManager.GetLiveNpcsCount()), $"{parts} character parts");
    }
}
