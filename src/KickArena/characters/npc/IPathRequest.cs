using System.Numerics;
using KickArena.Core;

namespace KickArena.Characters.Npc;

/// <summary>A navigation path asked of <see cref="NpcPathManager"/>: the corner points from the NPC's place on the mesh to the target, in walking order.</summary>
public interface IPathRequest : IRequest<IReadOnlyList<Vector3>>
{
}
