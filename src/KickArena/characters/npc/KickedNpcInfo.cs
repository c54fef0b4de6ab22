using System.Numerics;

namespace KickArena.Characters.Npc;

/// <summary>
/// The start parameter of the kicked behaviour. A class, so that handing it over as a behaviour
/// parameter boxes nothing; the behaviour that kicks keeps one per NPC.
/// </summary>
public sealed class KickedNpcInfo
{
    public KickedNpcInfo(Vector3 direction) => Direction = direction;

    /// <summary>The kick vector; its length is the flight's initial speed, units per second.</summary>
    public Vector3 Direction { get; set; }
}
