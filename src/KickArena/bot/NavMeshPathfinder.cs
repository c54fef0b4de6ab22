using System.Numerics;
using KickArena.Platform.Navigation;

namespace KickArena.Bot;

/// <summary>Paths over the arena's navigation meshes, as the NPCs walk them; one path object reused for every query.</summary>
public sealed class NavMeshPathfinder : IBotPathfinder
{
    private readonly NavigationSystem _navigation;
    private readonly NavMeshPath _path = new();
    private readonly NavMeshQueryFilter _filter;

    /// <summary>Paths on the meshes of <paramref name="agentTypeId"/> (<see cref="NavMeshQueryFilter.AnyAgentType"/> for any).</summary>
    public NavMeshPathfinder(NavigationSystem navigation, int agentTypeId = NavMeshQueryFilter.AnyAgentType)
    {
        ArgumentNullException.ThrowIfNull(navigation);
        _navigation = navigation;
        _filter = new NavMeshQueryFilter(agentTypeId, NavMeshArea.AllAreas);
    }

    public bool TryFindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!_navigation.CalculatePath(from, to, _filter, _path))
        {
            return false;
        }

        var found = _path.Corners;
        for (var i = 0; i < found.Length; i++)
        {
            corners.Add(found[i]);
        }

        return corners.Count > 0;
    }
}
