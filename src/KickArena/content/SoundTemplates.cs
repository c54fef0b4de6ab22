using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Sound;

namespace KickArena.Content;

/// <summary>
/// Builds the sound catalogue from content: one template audio source per kind (inactive,
/// outside any scene, routed to its mixer group) and the kind's clips, each clip name
/// synthesised once however many kinds use it.
/// </summary>
public static class SoundTemplates
{
    /// <summary>The templates and clips of <paramref name="content"/> and the catalogue over them; random picks use the engine's random numbers.</summary>
    public static SoundDatabase Build(Engine engine, SoundContent content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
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

            infos.Add(new SoundInfo(entry.Type, BuildTemplate(engine, entry), clips, engine.Random));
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
        source.OutputAudioMixerGroup = engine.Audio.Mixer.FindGroup(entry.Group.ToString())
            ?? throw new InvalidOperationException($"The engine's mixer has no group {entry.Group}.");
        source.Volume = entry.Volume;
        source.Pitch = entry.Pitch;
        source.SpatialBlend = entry.SpatialBlend;
        source.Loop = entry.Loop;
        source.MinDistance = entry.MinDistance;
        source.MaxDistance = entry.MaxDistance;
        return source;
    }
}
