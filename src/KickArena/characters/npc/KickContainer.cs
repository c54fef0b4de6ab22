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

    /// <summary>The kick vector; its length is the initial speed.</summary>
    public Vector3 Direction { get; }

    /// <summary>Game time at which the flight ends at the latest.</summary>
    public float EndTime { get; }

    /// <summary>Game time of the kick.</summary>
    public float BeginTime { get; }

    /// <summary>The kind's fall duration, seconds.</summary>
    public float Duration { get; }

    /// <summary>Made for this flight.</summary>
    public NpcAnimatorController AnimatorController { get; }

    /// <summary>
    /// The NPC has landed and waits for the hand-over to its default behaviour: the landing
    /// conditions still hold until then and must not land it a second time.
    /// </summary>
    public bool Landed { get; set; }
}
