using KickArena.Content;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Shots;
using KickArena.Sound;

namespace KickArena.Scenes;

/// <summary>Puts the shot manager into a scene: the projectile template from the content, the scene's pool and effects.</summary>
public static class ShotSetup
{
    /// <summary>A silent shot manager under <paramref name="parent"/> (or at the root).</summary>
    public static ShootManager Create(Engine engine, ShotContent content, PoolManager pool, EffectManager effects, SceneObject? parent = null) =>
        Create(engine, content, pool, effects, null, parent);

    /// <summary>
    /// The shot manager under <paramref name="parent"/> (or at the root). The effect catalogue
    /// behind <paramref name="effects"/> must hold the muzzle flash (the content check sees to it),
    /// and the catalogue behind <paramref name="sounds"/>, when given, the gunshot and the player's hit.
    /// </summary>
    public static ShootManager Create(Engine engine, ShotContent content, PoolManager pool, EffectManager effects, SoundManager? sounds, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(effects);
        var manager = engine.CreateObject("Shots", parent).AddComponent<ShootManager>();
        manager.shootPrototype = ShotTemplates.Build(engine, content);
        manager.poolManager = pool;
        manager.effectManager = effects;
        manager.soundManager = sounds;
        return manager;
    }
}
