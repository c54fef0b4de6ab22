namespace KickArena.Content;

/// <summary>The mixer group a sound kind plays through, named as in the engine's mixer.</summary>
public enum SoundMixerGroup
{
    /// <summary>Music: the "MusicVolume" setting applies.</summary>
    Music,

    /// <summary>Sound effects and clicks: the "SoundVolume" setting applies.</summary>
    Sound,
}
