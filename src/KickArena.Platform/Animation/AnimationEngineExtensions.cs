using KickArena.Platform.Core;

namespace KickArena.Platform.Animation;

/// <summary>The animation services of an engine.</summary>
public static class AnimationEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The animation update: animators and the rigs that pose models from them.</summary>
        public AnimationModule Animation => engine.GetModule<AnimationModule>();
    }
}
