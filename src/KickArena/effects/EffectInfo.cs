namespace KickArena.Effects;

/// <summary>A catalogue entry: an effect kind and the template (or templates) it is made from.</summary>
public abstract class EffectInfo
{
    /// <summary>The kind of effect this entry makes.</summary>
    private readonly EffectType type;

    protected EffectInfo(EffectType type) => this.type = type;

    public EffectType Type => type;

    /// <summary>The template to copy for one use; none for an entry without templates.</summary>
    public abstract Effect? GetEffect();
}
