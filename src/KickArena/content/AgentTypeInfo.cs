namespace KickArena.Content;

/// <summary>One authored navigation agent type: the size of the characters that walk the mesh.</summary>
/// <param name="Name">The name content refers to it by.</param>
/// <param name="Id">The agent type id.</param>
/// <param name="Radius">Agent radius, world units.</param>
/// <param name="Height">Agent height, world units.</param>
/// <param name="Climb">Highest step the agent walks up, world units.</param>
/// <param name="Slope">Steepest walkable slope, degrees.</param>
public sealed record AgentTypeInfo(string Name, int Id, float Radius, float Height, float Climb, float Slope);
