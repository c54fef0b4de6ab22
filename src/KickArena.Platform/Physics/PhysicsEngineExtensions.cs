using KickArena.Platform.Core;

namespace KickArena.Platform.Physics;

/// <summary>The physics services of an engine.</summary>
public static class PhysicsEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The physics world: bodies, colliders, contacts and queries.</summary>
        public PhysicsWorld Physics => engine.GetModule<PhysicsWorld>();
    }
}
