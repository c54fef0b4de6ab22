/*
 * Runs one kick through the real NPC manager: the player attacks the first civilian, whose flying
 * body must then kill a second one 6 units further on. The manager's death event and live count
 * confirm both.
 */
using System.Numerics;
using KickArena.Characters;

namespace KickArena.Tests.Characters.Player;

/// <summary>The kick from the player's side through to the game's own NPCs.</summary>
public class PlayerKickTests
{
    [Fact]
    public void AKickedCivilianDiesAndFliesOnAlongTheKickIntoTheNextOneWhoDiesToo()
    {
        using var f = new PlayerBehaviourFixture(realNpcs: true);
        var npcs = f.Game!.NpcManager;
        var deaths = 0;
        npcs.NpcDead += () => deaths++;
        var first = f.Spawn(NpcType.Civil, new Vector3(0f, 0f, 3f));
        var second = f.Spawn(NpcType.Civil, new Vector3(0f, 0f, 9f));

        Assert.True(f.StepUntil(() => !first.IsAlive) > 0);
        var kickedAt = first.SceneObject.Position;
        Assert.Same(f.Behaviours.Steering, f.Current);

        Assert.True(f.StepUntil(() => !second.IsAlive) > 0, "the flying body never struck the second civilian");
        // More than 3 units of flight shows that the body itself carried the kick on.
        Assert.True(first.SceneObject.Position.Z > kickedAt.Z + 3f);
        Assert.Equal(2, deaths);
        Assert.Equal(0, npcs.GetLiveNpcsCount());
    }
}
