namespace KickArena.Platform.Navigation;

/// <summary>Helpers for lists of agent types.</summary>
internal static class AgentTypes
{
    /// <summary>True when <paramref name="list"/> names <paramref name="agentTypeId"/> or holds -1 (every type).</summary>
    public static bool Affects(int[]? list, int agentTypeId)
    {
        if (list is null)
        {
            return false;
        }

        for (var i = 0; i < list.Length; i++)
        {
            if (list[i] == -1 || list[i] == agentTypeId)
            {
                return true;
            }
        }

        return false;
    }
}
