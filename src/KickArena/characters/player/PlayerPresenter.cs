namespace KickArena.Characters.Player;

/// <summary>The player character: a presenter with hit points that a resurrection restores.</summary>
public sealed class PlayerPresenter : CharacterPresenter<CharacterModel>
{
    /// <summary>The hit points a resurrection restores.</summary>
    private int maxHp;

    /// <summary>The hit points left.</summary>
    public int CurrentHp { get; set; }

    public int MaxHp => maxHp;

    /// <summary>Game time of the last hit taken in this life; negative infinity before the first.</summary>
    public float LastHitTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Sets the hit points that a resurrection restores.</summary>
    public void Setup(int maxHp) => this.maxHp = maxHp;

    /// <summary>One hit: a point off a living player, and death at none left.</summary>
    public void Hit()
    {
        if (!IsAlive)
        {
            return;
        }

        CurrentHp--;
        LastHitTime = Engine.Time.GameTime;
        if (Engine.Trace is { Enabled: true } trace)
        {
            trace.Begin("player_hit").Field("hp", CurrentHp).End();
        }

        if (CurrentHp <= 0)
        {
            Dead();
        }
    }

    /// <summary>Brings the player back; the handlers of the resurrection still see the hit points from before.</summary>
    public override void Resurrect()
    {
        base.Resurrect();
        CurrentHp = maxHp;
        LastHitTime = float.NegativeInfinity;
    }
}
