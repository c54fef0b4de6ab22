using KickArena.Platform.Core;

namespace KickArena.Effects;

/// <summary>A catalogue entry with several templates, one drawn at random for each use.</summary>
public sealed class MultiEffectInfo : EffectInfo
{
    /// <summary>The templates.</summary>
    private readonly Effect[] effects;

    private readonly RandomService random;

    public MultiEffectInfo(EffectType type, RandomService random, IReadOnlyList<Effect> effects)
        : base(type)
    {
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        ArgumentNullException.ThrowIfNull(effects);
        this.effects = [.. effects];
    }

    public IReadOnlyList<Effect> Effects => effects;

    public override Effect? GetEffect() => effects.Length == 0 ? null : effects[random.Range(0, effects.Length)];
}
