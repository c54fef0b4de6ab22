namespace KickArena.Effects;

/// <summary>A catalogue entry with one template.</summary>
public sealed class SimpleEffectInfo : EffectInfo
{
    /// <summary>The template.</summary>
    private readonly Effect effect;

    public SimpleEffectInfo(EffectType type, Effect effect)
        : base(type) => this.effect = effect ?? throw new ArgumentNullException(nameof(effect));

    public override Effect? GetEffect() => effect;
}
