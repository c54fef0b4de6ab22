namespace KickArena.Content;

/// <summary>The validated effect catalogue as authored: plain data that <see cref="EffectTemplates"/> turns into templates.</summary>
public sealed class EffectContent
{
    /// <summary>The content file of the effect catalogue.</summary>
    public const string EffectsFile = "effects.json";

    /// <summary>The entries, one per effect kind, in file order.</summary>
    public required IReadOnlyList<EffectEntryInfo> Entries { get; init; }
}
