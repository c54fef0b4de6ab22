namespace KickArena.Effects;

/// <summary>An effect that stays until the effects are cleared.</summary>
public sealed class PermanentEffect : Effect
{
    public override void Init()
    {
    }

    public override bool IsCompleted() => false;
}
