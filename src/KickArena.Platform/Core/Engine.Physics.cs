using KickArena.Platform.Physics;

namespace KickArena.Platform.Core;

public sealed partial class Engine
{
    /// <summary>The physics world: bodies, colliders, contacts and queries.</summary>
    public PhysicsWorld Physics => GetModule<PhysicsWorld>();
}
