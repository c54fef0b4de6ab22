using System.Numerics;

namespace KickArena.Characters.Npc;

/// <summary>A gunman's state: its path, whether it has seen the player, and its firing clock.</summary>
public sealed class RevolverInfoContainer : NpcInfoContainer
{
    public RevolverInfoContainer(Vector3 wanderPivot)
        : base(wanderPivot)
    {
    }

    /// <summary>The gunman has seen the player at least once.</summary>
    public bool PlayerWasNoticed { get; set; }

    /// <summary>The next chance to fire only starts the initial delay.</summary>
    public bool HasAttackDelay { get; set; } = true;

    /// <summary>Game time before which the gunman does not fire.</summary>
    public float NextValidatedAttackTime { get; set; }

    public override void Reset(Vector3 wanderPivot)
    {
        base.Reset(wanderPivot);
        PlayerWasNoticed = false;
        HasAttackDelay = true;
        NextValidatedAttackTime = 0f;
    }
}
