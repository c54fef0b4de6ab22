using KickArena.Sound;

namespace KickArena.Content;

/// <summary>
/// Loads and checks the sound catalogue. Every kind the game plays must have an entry and every
/// clip named must be one the game can synthesise, so a broken catalogue fails the load naming
/// the file, the field and the rule rather than failing in play.
/// </summary>
public static class SoundContentLoader
{
    /// <summary>Most clips of one kind.</summary>
    public const int MaxClips = 8;

    /// <summary>Lowest trim of a mixer group, decibels.</summary>
    public const float MinTrim = -40f;

    /// <summary>Highest trim of a mixer group, decibels (the mix's limiter keeps any sum from clipping).</summary>
    public const float MaxTrim = 20f;

    /// <summary>Loads the catalogue from the content folder beside the executable.</summary>
    public static SoundContent Load() => Load(ContentDirectory.Default);

    /// <summary>Loads the catalogue from <paramref name="directory"/>.</summary>
    public static SoundContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var root = ContentReader.Open(directory, SoundContent.SoundsFile, out var document);
        using (document)
        {
            var entries = new List<SoundEntryInfo>();
            foreach (var entry in root.Objects("sounds", allowEmpty: false))
            {
                var type = entry.Enum<SoundType>("soundType");
                foreach (var other in entries)
                {
                    if (other.Type == type)
                    {
                        throw entry.Error("soundType", $"must be unique (\"{type}\" is used twice)");
                    }
                }

                entries.Add(ReadEntry(entry, type));
                entry.EndObject();
            }

            foreach (var played in SoundDatabase.PlayedTypes)
            {
                if (!entries.Exists(e => e.Type == played))
                {
                    throw root.Error("sounds", $"must have an entry for {played}, which the game plays");
                }
            }

            var mix = root.Object("mix");
            var music = mix.Float("musicTrim", MinTrim, MaxTrim);
            var sound = mix.Float("soundTrim", MinTrim, MaxTrim);
            mix.EndObject();
            root.EndObject();
            return new SoundContent { Entries = entries, MusicTrimDecibels = music, SoundTrimDecibels = sound };
        }
    }

    private static SoundEntryInfo ReadEntry(ContentReader entry, SoundType type)
    {
        var group = entry.Enum<SoundMixerGroup>("group");
        var volume = entry.Float("volume", 0f, 1f, fallback: 1f);
        var pitch = entry.Float("pitch", 0.25f, 3f, fallback: 1f);
        var spatialBlend = entry.Float("spatialBlend", 0f, 1f, fallback: 0f);
        var loop = entry.Bool("loop", fallback: false);
        var minDistance = entry.Float("minDistance", 0.01f, 1000f, fallback: 1f);
        var maxDistance = entry.Float("maxDistance", 0.01f, 10000f, fallback: 500f);
        if (maxDistance < minDistance)
        {
            throw entry.Error("maxDistance", $"must not be below minDistance ({minDistance:R}; is {maxDistance:R})");
        }

        var clips = entry.Strings("clips", allowEmpty: false);
        if (clips.Count > MaxClips)
        {
            throw entry.Error("clips", $"must hold at most {MaxClips} clips (holds {clips.Count})");
        }

        foreach (var clip in clips)
        {
            if (!SoundClipLibrary.Contains(clip))
            {
                throw entry.Error("clips", $"must name clips the game synthesises (\"{clip}\" is not one; they are {string.Join(", ", SoundClipLibrary.Names)})");
            }
        }

        return new SoundEntryInfo(type, group, volume, pitch, spatialBlend, loop, minDistance, maxDistance, clips);
    }
}
