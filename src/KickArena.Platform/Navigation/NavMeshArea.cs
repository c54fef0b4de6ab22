namespace KickArena.Platform.Navigation;

/// <summary>The built-in navigation areas and area-mask helpers.</summary>
public static class NavMeshArea
{
    /// <summary>Ordinary ground.</summary>
    public const int Walkable = 0;

    /// <summary>Surfaces no agent may stand on: they are cut out of the mesh.</summary>
    public const int NotWalkable = 1;

    /// <summary>Ground crossed at a higher cost.</summary>
    public const int Jump = 2;

    /// <summary>The number of area indices (0 to 31).</summary>
    public const int Count = 32;

    /// <summary>The mask that lets every area through.</summary>
    public const int AllAreas = -1;

    /// <summary>The mask bit of an area.</summary>
    public static int Mask(int area) => 1 << (area & 31);
}
