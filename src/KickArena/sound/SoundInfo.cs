using KickArena.Platform.Audio;
using KickArena.Platform.Core;

namespace KickArena.Sound;

/// <summary>
/// One sound kind of the catalogue: a template audio source (volume, pitch, spatial blend, loop
/// and mixer group of the kind) and interchangeable clips, one picked at random per play.
/// </summary>
public sealed class SoundInfo
{
    /// <summary>The kind.</summary>
    private readonly SoundType soundType;

    /// <summary>The template copied for every play: an inactive object outside the scene.</summary>
    private readonly AudioSource sourceTemplate;

    /// <summary>The clips, at least one.</summary>
    private readonly AudioClip[] clips;

    private readonly RandomService random;

    public SoundInfo(SoundType soundType, AudioSource sourceTemplate, IReadOnlyList<AudioClip> clips, RandomService random)
    {
        ArgumentNullException.ThrowIfNull(sourceTemplate);
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentNullException.ThrowIfNull(random);
        if (clips.Count == 0)
        {
            throw new ArgumentException($"The sound {soundType} needs at least one clip.", nameof(clips));
        }

        this.soundType = soundType;
        this.sourceTemplate = sourceTemplate;
        this.clips = [.. clips];
        this.random = random;
    }

    public SoundType SoundType => soundType;

    public AudioSource SourceTemplate => sourceTemplate;

    public IReadOnlyList<AudioClip> Clips => clips;

    /// <summary>A clip drawn uniformly from <see cref="Clips"/>.</summary>
    public AudioClip GetRandomElement() => clips[random.Range(0, clips.Length)];

    /// <summary>A clip drawn at random, with the template.</summary>
    public RuntimeSoundInfo GetRuntimeSoundInfo() => new(GetRandomElement(), sourceTemplate);
}
