using System.Numerics;

namespace KickArena.Effects.Pointer;

/// <summary>Where the player stands, for what points at things around it.</summary>
public interface IPlayerLocator
{
    /// <summary>The player's position; false with the zero vector while there is no player.</summary>
    bool TryGetPlayerPosition(out Vector3 position);
}
