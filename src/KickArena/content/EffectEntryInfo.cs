using KickArena.Effects;

namespace KickArena.Content;

/// <summary>An effect kind and its templates (one drawn at random per use when there are several).</summary>
public sealed record EffectEntryInfo(EffectType Type, IReadOnlyList<EffectTemplateInfo> Templates);
