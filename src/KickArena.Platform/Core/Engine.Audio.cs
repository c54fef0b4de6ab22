using KickArena.Platform.Audio;

namespace KickArena.Platform.Core;

public sealed partial class Engine
{
    /// <summary>The software mixer: sources, listener, mixer groups and the rendered stereo stream.</summary>
    public AudioSystem Audio => GetModule<AudioSystem>();
}
