using KickArena.Platform.Animation;

namespace KickArena.Platform.Core;

public sealed partial class Engine
{
    private AnimationModule? _animation;

    /// <summary>The animation update: animators and the rigs that pose models from them.</summary>
    public AnimationModule Animation => _animation ??= GetModule<AnimationModule>();
}
