using KickArena.Platform.Core;

namespace KickArena.Platform.Audio;

/// <summary>The audio services of an engine.</summary>
public static class AudioEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The software mixer: sources, listener, mixer groups and the rendered stereo stream.</summary>
        public AudioSystem Audio => engine.GetModule<AudioSystem>();
    }
}
