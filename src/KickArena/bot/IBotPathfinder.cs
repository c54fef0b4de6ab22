using System.Numerics;

namespace KickArena.Bot;

/// <summary>Where the bot can walk: a path over the arena's floor from one point to another.</summary>
public interface IBotPathfinder
{
    /// <summary>
    /// Fills <paramref name="corners"/> (cleared first) with the corners of a walkable path from
    /// <paramref name="from"/> toward <paramref name="to"/>, the start first; a target out of reach
    /// gives the path to the nearest reachable point. False, with no corners, when there is no floor.
    /// </summary>
    bool TryFindPath(Vector3 from, Vector3 to, List<Vector3> corners);
}
