using KickArena.Sound;

namespace KickArena.Content;

/// <summary>A sound kind as authored: how its template source is set up and which synthesised clips it picks from.</summary>
/// <param name="Type">The kind.</param>
/// <param name="Group">The mixer group it plays through.</param>
/// <param name="Volume">Loudness of the source, linear 0..1.</param>
/// <param name="Pitch">Playback speed factor (1 = as synthesised).</param>
/// <param name="SpatialBlend">0 = plain stereo, 1 = fully placed in the world.</param>
/// <param name="Loop">Whether a play starts over at its end (until stopped).</param>
/// <param name="MinDistance">Within this distance a placed sound is at full volume, world units.</param>
/// <param name="MaxDistance">Beyond this distance a placed sound gets no quieter, world units.</param>
/// <param name="Clips">Names of the clips of <see cref="SoundClipLibrary"/>, one picked at random per play.</param>
public sealed record SoundEntryInfo(
    SoundType Type,
    SoundMixerGroup Group,
    float Volume,
    float Pitch,
    float SpatialBlend,
    bool Loop,
    float MinDistance,
    float MaxDistance,
    IReadOnlyList<string> Clips);
