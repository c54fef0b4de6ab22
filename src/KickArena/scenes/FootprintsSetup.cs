using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Effects.Pointer;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Scenes;

/// <summary>Puts the player's footprints into a scene: the print templates and spacing from the content, the scene's pool, effects and player.</summary>
public static class FootprintsSetup
{
    /// <summary>
    /// The footprints manager under <paramref name="parent"/> (or at the root). The effect
    /// catalogue behind <paramref name="effects"/> must hold the blood puddle. With the player's
    /// <paramref name="walkSpeed"/> the pool is given at the start the prints such a walk leaves
    /// at once. With <paramref name="playState"/> the blood puddles drop only while a level is played.
    /// </summary>
    public static PlayerFootprintsManager Create(Engine engine, FootprintContent content, PlayerManager player, PoolManager pool, EffectManager effects, SceneObject? parent = null, float walkSpeed = 0f, IPlayState? playState = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(effects);
        var templates = FootprintTemplates.Build(engine, content);
        var manager = engine.CreateObject("Footprints", parent).AddComponent<PlayerFootprintsManager>();
        manager.footprintsDistance = content.FootprintsDistance;
        manager.bloodDistance = content.BloodDistance;
        manager.maxBloodPuddles = content.MaxBloodPuddles;
        manager.timeToLive = content.TimeToLive;
        manager.reservedPrints = walkSpeed > 0f ? (int)MathF.Ceiling(content.TimeToLive * walkSpeed / content.FootprintsDistance) + 1 : 0;
        manager.leftFootOffset = content.LeftFootOffset;
        manager.rightFootOffset = content.RightFootOffset;
        manager.leftFootprint = templates.Left;
        manager.rightFootprint = templates.Right;
        manager.leftBloodFootprint = templates.LeftBlood;
        manager.rightBloodFootprint = templates.RightBlood;
        manager.playerManager = player;
        manager.poolManager = pool;
        manager.effectManager = effects;
        manager.playState = playState;
        return manager;
    }
}
