using System.Numerics;

namespace KickArena.Platform.Navigation;

/// <summary>
/// One path search on one mesh, in the mesh's own frame: where it starts, what it aims at, and
/// which areas it may cross at what cost. Passed by reference to <see cref="NavMeshQuery.FindPath"/>.
/// </summary>
internal readonly struct PathQuery
{
    /// <summary>The polygon the path starts on.</summary>
    public required int StartPoly { get; init; }

    /// <summary>The start point, on <see cref="StartPoly"/>.</summary>
    public required Vector3 Start { get; init; }

    /// <summary>The polygon nearest the target, or -1 when no polygon matched it.</summary>
    public required int GoalPoly { get; init; }

    /// <summary>Where the path ends when <see cref="GoalPoly"/> is reached: the point of it nearest the target.</summary>
    public required Vector3 End { get; init; }

    /// <summary>The point asked for, on the mesh or off it.</summary>
    public required Vector3 Target { get; init; }

    /// <summary>Bit <c>1 &lt;&lt; area</c> for each area the path may cross.</summary>
    public required int AreaMask { get; init; }

    /// <summary>The cost per unit of length of each area.</summary>
    public required float[] AreaCost { get; init; }

    /// <summary>No usable area costs less per unit of length, so the straight distance times this bounds any cost from below.</summary>
    public required float MinCost { get; init; }
}
