using KickArena.Characters.Npc;
using KickArena.Characters.Player;
using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Shots;

namespace KickArena.Bot;

/// <summary>
/// Puts the bot into a game scene: <see cref="CreateCaller"/> before the scene's UI (the caller is
/// the input manager's only source), <see cref="Wire"/> once the managers it watches exist. The
/// screens' buttons are pressed by a <see cref="BotScreenPresser"/> that the host adds to the
/// engine, since it also has screens to press before the game scene.
/// </summary>
public static class BotSetup
{
    /// <summary>Makes the bot's input caller under <paramref name="parent"/>, to be given to the UI as its driver.</summary>
    public static BotCaller CreateCaller(Engine engine, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.CreateObject("Bot", parent).AddComponent<BotCaller>();
    }

    /// <summary>
    /// Points the bot at the scene's managers (before the scene is activated). The NPC manager may
    /// be left out: the bot then looks up the scene's own at its first frame.
    /// </summary>
    public static AutoplayBot Wire(
        BotCaller caller,
        PlayerManager player,
        PlayerConfig tuning,
        GameManager game,
        LevelManager levels,
        ShootManager? shots,
        NpcManager? npcs,
        Action<string>? output)
    {
        ArgumentNullException.ThrowIfNull(caller);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(tuning);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(levels);
        caller.playerManager = player;
        caller.npcManager = npcs;
        caller.shootManager = shots;
        caller.gameManager = game;
        caller.attackDistance = tuning.AttackDistance;
        var report = caller.SceneObject.AddComponent<BotLevelReport>();
        report.gameManager = game;
        report.levelManager = levels;
        report.playerManager = player;
        report.npcManager = npcs;
        report.output = output;
        return new AutoplayBot(caller, report);
    }

    /// <summary>The NPC manager of the scenes running in <paramref name="engine"/>, or none.</summary>
    public static NpcManager? FindNpcManager(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var roots = engine.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponentInChildren<NpcManager>() is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
