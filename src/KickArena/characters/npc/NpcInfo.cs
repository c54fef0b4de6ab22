namespace KickArena.Characters.Npc;

/// <summary>The tuning of one NPC kind, read by its presenter, its controllers and its behaviours.</summary>
public sealed class NpcInfo
{
    /// <summary>The kind this record describes.</summary>
    private readonly NpcType npcType;

    /// <summary>The visual model template cloned for each NPC of this kind.</summary>
    private readonly NpcModel model;

    /// <summary>Walking speed, units per second.</summary>
    private readonly float speed;

    /// <summary>Turning speed when turning on the spot, degrees per second.</summary>
    private readonly float angularSpeed;

    /// <summary>Half the width of the firing cone, degrees.</summary>
    private readonly float attackHalfAngle;

    /// <summary>Firing range, units.</summary>
    private readonly float attackDistance;

    /// <summary>Wait before the first shot, seconds.</summary>
    private readonly float attackDelay;

    /// <summary>Speed of the shots, units per second.</summary>
    private readonly float projectileSpeed;

    /// <summary>Time between later shots, seconds.</summary>
    private readonly float attackCooldown;

    /// <summary>Distance within which the NPC notices the player, units.</summary>
    private readonly float detectionAreaRadius;

    /// <summary>Largest wander distance from the NPC's wander pivot, units.</summary>
    private readonly float patrolDistance;

    /// <summary>Length of the flight after a kick, seconds.</summary>
    private readonly float fallDuration;

    public NpcInfo(
        NpcType npcType,
        NpcModel model,
        float speed,
        float angularSpeed,
        float attackHalfAngle,
        float attackDistance,
        float attackDelay,
        float projectileSpeed,
        float attackCooldown,
        float detectionAreaRadius,
        float patrolDistance,
        float fallDuration)
    {
        ArgumentNullException.ThrowIfNull(model);
        this.npcType = npcType;
        this.model = model;
        this.speed = speed;
        this.angularSpeed = angularSpeed;
        this.attackHalfAngle = attackHalfAngle;
        this.attackDistance = attackDistance;
        this.attackDelay = attackDelay;
        this.projectileSpeed = projectileSpeed;
        this.attackCooldown = attackCooldown;
        this.detectionAreaRadius = detectionAreaRadius;
        this.patrolDistance = patrolDistance;
        this.fallDuration = fallDuration;
    }

    public NpcType NpcType => npcType;

    public NpcModel Model => model;

    public float Speed => speed;

    public float AngularSpeed => angularSpeed;

    public float AttackHalfAngle => attackHalfAngle;

    public float AttackDistance => attackDistance;

    public float AttackDelay => attackDelay;

    public float ProjectileSpeed => projectileSpeed;

    public float AttackCooldown => attackCooldown;

    public float DetectionAreaRadius => detectionAreaRadius;

    public float PatrolDistance => patrolDistance;

    public float FallDuration => fallDuration;

    public override string ToString() => $"{npcType} (speed {speed}, detection {detectionAreaRadius})";
}
