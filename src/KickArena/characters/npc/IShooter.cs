using System.Numerics;
using KickArena.Platform.Physics;

namespace KickArena.Characters.Npc;

/// <summary>What the gunmen need to fire: a shot that flies on its own once fired.</summary>
public interface IShooter
{
    /// <summary>
    /// Fires one shot from <paramref name="startPosition"/> along <paramref name="direction"/>
    /// (only its heading counts: shots fly level) at <paramref name="speed"/> units per second;
    /// it passes through <paramref name="source"/>, the shooter's body.
    /// </summary>
    void CreateShoot(Vector3 startPosition, Vector3 direction, float speed, Rigidbody? source);
}
