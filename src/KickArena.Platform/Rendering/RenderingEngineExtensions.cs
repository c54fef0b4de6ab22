using KickArena.Platform.Core;

namespace KickArena.Platform.Rendering;

/// <summary>The rendering data of an engine: what the desktop draws.</summary>
public static class RenderingEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The enabled renderers, cameras and lights of the running scene, and its ambient light.</summary>
        public RenderRegistry Rendering => engine.GetModule<RenderRegistry>();

        /// <summary>The particle simulation, and the systems the renderer draws.</summary>
        public ParticleModule Particles => engine.GetModule<ParticleModule>();
    }
}
