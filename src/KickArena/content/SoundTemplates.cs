using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Sound;

namespace KickArena.Content;

/// <summary>
/// Builds the sound catalogue from content: one template audio source per kind (inactive,
/// outside any scene, routed to its mixer group) and the kind's clips, each clip name
/// synthesised once however many kinds use it; and the mix's balance, the trims of the engine's
/// music and sound groups.
/// </summary>
public static class SoundTemplates
{
    /// <summary>The templates and clips of <paramref name="content"/> and the catalogue over them; random picks use the engine's random numbers.</summary>
    public static SoundDatabase Build(Engine engine, SoundContent content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        var mixer = engine.Audio.Mixer;
        Group(mixer, SoundMixerGroup.Music).TrimDecibels = content.MusicTrimDecibels;
        Group(mixer, SoundMixerGroup.Sound).TrimDecibels = content.SoundTrimDecibels;
        // Footsteps come as often as the feet land, which no game rule follows: they draw their
        // clips from a stream of their own, so walking never moves the game's random numbers.
        var steps = new RandomService(unchecked((engine.Random.Seed * 31) + 17));
        var made = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var infos = new List<SoundInfo>();
        foreach (var entry in content.Entries)
        {
            var clips = new List<AudioClip>();
            foreach (var name in entry.Clips)
            {
                if (!made.TryGetValue(name, out var clip))
                {
                    clip = SoundClipLibrary.Create(name);
                    made.Add(name, clip);
                }

                clips.Add(clip);
            }

            infos.Add(new SoundInfo(entry.Type, BuildTemplate(engine, entry), clips, entry.Type == SoundType.Footstep ? steps : engine.Random));
        }

        // Clips are synthesised when first played; while a device (or a recording) renders the
        // mix, a worker makes them all ahead, so the first kick does not wait for its sound.
        if (engine.Audio.DrivenByOutput)
        {
            SoundClipLibrary.PrepareInBackground([.. made.Values]);
        }

        return new SoundDatabase(infos);
    }

    /// <summary>The template source of one kind; it never plays by itself.</summary>
    public static AudioSource BuildTemplate(Engine engine, SoundEntryInfo entry)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(entry);
        var source = engine.CreateTemplate($"Sound {entry.Type}").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = Group(engine.Audio.Mixer, entry.Group);
        source.Volume = entry.Volume;
        source.Pitch = entry.Pitch;
        source.SpatialBlend = entry.SpatialBlend;
        source.Loop = entry.Loop;
        source.MinDistance = entry.MinDistance;
        source.MaxDistance = entry.MaxDistance;
        return source;
    }

    private static AudioMixerGroup Group(AudioMixer mixer, SoundMixerGroup group) =>
        mixer.FindGroup(group.ToString()) ?? throw new InvalidOperationException($"The engine's mixer has no group {group}.");
}
