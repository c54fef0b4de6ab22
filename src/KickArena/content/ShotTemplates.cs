using KickArena.Platform.Core;
using KickArena.Shots;

namespace KickArena.Content;

/// <summary>Builds the shot template (inactive, outside any scene) from the shot content.</summary>
public static class ShotTemplates
{
    /// <summary>A projectile: the shot component on the root, its look below it, no body and no collider.</summary>
    public static Shoot Build(Engine engine, ShotContent content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        var root = engine.CreateTemplate("Shot");
        var shoot = root.AddComponent<Shoot>();
        ModelParts.Build(engine, root, content.Projectile);
        return shoot;
    }
}
