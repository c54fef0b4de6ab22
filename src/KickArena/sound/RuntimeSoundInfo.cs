using KickArena.Platform.Audio;

namespace KickArena.Sound;

/// <summary>What one play of a sound kind uses: the clip picked for it and the kind's template source.</summary>
public readonly record struct RuntimeSoundInfo(AudioClip Clip, AudioSource SourceTemplate);
