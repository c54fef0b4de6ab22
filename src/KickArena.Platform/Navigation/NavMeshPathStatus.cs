namespace KickArena.Platform.Navigation;

/// <summary>How far a computed path got.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete = 0,

    /// <summary>The target cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial = 1,

    /// <summary>No path: the start matched no mesh.</summary>
    PathInvalid = 2,
}
