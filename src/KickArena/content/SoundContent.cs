namespace KickArena.Content;

/// <summary>The validated sound catalogue as authored: plain data that <see cref="SoundTemplates"/> turns into template sources and clips.</summary>
public sealed class SoundContent
{
    /// <summary>The content file of the sound catalogue.</summary>
    public const string SoundsFile = "sounds.json";

    /// <summary>The entries, one per sound kind, in file order.</summary>
    public required IReadOnlyList<SoundEntryInfo> Entries { get; init; }

    /// <summary>The music group's fixed gain in decibels, beside the player's music volume: the mix's balance.</summary>
    public required float MusicTrimDecibels { get; init; }

    /// <summary>The sound-effect group's fixed gain in decibels, beside the player's sound volume.</summary>
    public required float SoundTrimDecibels { get; init; }
}
