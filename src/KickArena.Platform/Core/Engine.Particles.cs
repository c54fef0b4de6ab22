using KickArena.Platform.Rendering;

namespace KickArena.Platform.Core;

public sealed partial class Engine
{
    private ParticleModule? _particles;

    /// <summary>The particle simulation, and the systems the renderer draws.</summary>
    public ParticleModule Particles => _particles ??= GetModule<ParticleModule>();
}
