using System.Numerics;

namespace KickArena.Characters.Npc;

/// <summary>The flight of one kicked NPC.</summary>
public sealed class KickContainer
{
    public KickContainer(Vector3 direction, float beginTime, float duration, NpcAnimatorController animatorController)
    {
        Direction = direction;
        BeginTime = beginTime;
        Duration = duration;
        EndTime = beginTime + duration;
        AnimatorController = animatorController;
    }

    /// <summary>Starts a new flight of the same NPC with this container: pooled NPCs are kicked again and again.</summary>
    public void Restart(Vector3 direction, float beginTime, float duration)
    {
        Direction = direction;
        BeginTime = beginTime;
        Duration = duration;
        EndTime = beginTime + duration;
        Landed = false;
    }

    /// <summary>The kick vector; its length is the initial speed.</summary>
    public Vector3 Direction { get; private set; }

    /// <summary>Game time at which the flight ends at the latest.</summary>
    public float EndTime { get; private set; }

    /// <summary>Game time of the kick.</summary>
    public float BeginTime { get; private set; }

    /// <summary>The kind's fall duration, seconds.</summary>
    public float Duration { get; private set; }

    /// <summary>Made for this flight.</summary>
    public NpcAnimatorController AnimatorController { get; }

    /// <summary>
    /// The NPC has landed and waits for the hand-over to its default behaviour: the landing
    /// conditions still hold until then and must not land it a second time.
    /// </summary>
    public bool Landed { get; set; }
}
