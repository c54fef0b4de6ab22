namespace KickArena.Characters.Player;

/// <summary>The player's tuning, read by its movement controller and its behaviours.</summary>
public sealed class PlayerConfig
{
    /// <summary>How fast the velocity approaches the wanted velocity, units per second per second.</summary>
    private readonly float acceleration;

    /// <summary>Speed while steering, units per second.</summary>
    private readonly float moveSpeed;

    /// <summary>Speed while running at an attack target, units per second.</summary>
    private readonly float attackSpeed;

    /// <summary>Length of the kick vector handed to a kicked NPC (its flight speed, units per second).</summary>
    private readonly float attackPower;

    /// <summary>Half the opening of the cone in front of the player in which an NPC can be attacked, degrees.</summary>
    private readonly float attackHalfAngle;

    /// <summary>Largest distance at which an NPC can be attacked, units.</summary>
    private readonly float attackDistance;

    public PlayerConfig(float acceleration, float moveSpeed, float attackSpeed, float attackPower, float attackHalfAngle, float attackDistance)
    {
        this.acceleration = acceleration;
        this.moveSpeed = moveSpeed;
        this.attackSpeed = attackSpeed;
        this.attackPower = attackPower;
        this.attackHalfAngle = attackHalfAngle;
        this.attackDistance = attackDistance;
    }

    public float Acceleration => acceleration;

    public float MoveSpeed => moveSpeed;

    public float AttackSpeed => attackSpeed;

    public float AttackPower => attackPower;

    public float AttackHalfAngle => attackHalfAngle;

    public float AttackDistance => attackDistance;
}
