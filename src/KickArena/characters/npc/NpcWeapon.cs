using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Characters.Npc;

/// <summary>The gun of a gunman's model; its muzzle is where shots start.</summary>
public sealed class NpcWeapon : Component
{
    /// <summary>The muzzle: an object at the gun's mouth.</summary>
    [Authored]
    public SceneObject? shootContainer;

    /// <summary>The muzzle's world position; the gun's own without a muzzle object.</summary>
    public Vector3 ShootPosition => (shootContainer ?? SceneObject).Position;
}
