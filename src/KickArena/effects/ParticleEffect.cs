using KickArena.Platform.Core;
using KickArena.Platform.Rendering;

namespace KickArena.Effects;

/// <summary>A timed effect that plays a particle system from the start at each use.</summary>
public sealed class ParticleEffect : TimerEffect
{
    /// <summary>The particle system played; the one on the effect's own object when none is set.</summary>
    [Authored]
    public ParticleSystem? particleSystem;

    public override void Init()
    {
        base.Init();
        var system = particleSystem ??= GetComponent<ParticleSystem>();
        if (system is not null)
        {
            // A clone back from the pool may still hold the particles of its last use.
            system.Stop(clear: true);
            system.Play();
        }
    }
}
