namespace KickArena.Platform.Navigation;

/// <summary>Which meshes and areas a query may use.</summary>
public struct NavMeshQueryFilter
{
    /// <summary>Only meshes built for this agent type; <see cref="AnyAgentType"/> takes them all.</summary>
    public int AgentTypeId;

    /// <summary>The area-mask bits of the polygons the query may use.</summary>
    public int AreaMask;

    /// <summary>The agent-type value that matches every mesh.</summary>
    public const int AnyAgentType = int.MinValue;

    public NavMeshQueryFilter(int agentTypeId, int areaMask)
    {
        AgentTypeId = agentTypeId;
        AreaMask = areaMask;
    }

    /// <summary>Every mesh, every area.</summary>
    public static NavMeshQueryFilter All => new(AnyAgentType, NavMeshArea.AllAreas);
}
