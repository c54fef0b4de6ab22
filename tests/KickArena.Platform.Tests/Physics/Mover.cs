using System.Numerics;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Tests.Physics;

/// <summary>Drives its object's rigid body at a set velocity every physics step, as the movement controllers do.</summary>
internal sealed class Mover : Component
{
    /// <summary>The velocity set on the body at every step, units per second.</summary>
    public Vector3 Velocity;

    protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = Velocity;
}
