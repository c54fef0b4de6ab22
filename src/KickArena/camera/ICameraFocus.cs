using System.Numerics;

namespace KickArena.Camera;

/// <summary>What the camera leans toward: where the fight is, seen from what it follows.</summary>
public interface ICameraFocus
{
    /// <summary>
    /// The followed object's position (<paramref name="from"/>) and the point the fight centres on
    /// within <paramref name="radius"/> of it (<paramref name="focus"/>); false when there is no
    /// fight to lean toward.
    /// </summary>
    bool TryGetFocus(float radius, out Vector3 from, out Vector3 focus);
}
