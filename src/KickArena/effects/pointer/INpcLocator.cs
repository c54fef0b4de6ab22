using System.Numerics;

namespace KickArena.Effects.Pointer;

/// <summary>Where the NPC still to be dealt with nearest a point stands.</summary>
public interface INpcLocator
{
    /// <summary>The position of the nearest NPC that is alive and not flying from a kick; false with the zero vector when there is none.</summary>
    bool TryGetNearNpcPosition(Vector3 targetPosition, out Vector3 nearPosition);
}
