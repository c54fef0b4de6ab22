using System.Numerics;

namespace KickArena.Characters.Npc;

/// <summary>A civilian's state: its path, and whether (and until when) it flees.</summary>
public sealed class CivilInfoInfoContainer : NpcInfoContainer
{
    public CivilInfoInfoContainer(Vector3 wanderPivot)
        : base(wanderPivot)
    {
    }

    /// <summary>The civilian is fleeing.</summary>
    public bool PlayerWasNoticed { get; set; }

    /// <summary>Game time until which it keeps fleeing.</summary>
    public float RelaxTime { get; set; }

    public override void Reset(Vector3 wanderPivot)
    {
        base.Reset(wanderPivot);
        PlayerWasNoticed = false;
        RelaxTime = 0f;
    }
}
