using KickArena.Platform.Scene;

namespace KickArena.Platform.Physics;

/// <summary>The physics world's watch on an object, kept in the scene graph's observer slot.</summary>
internal static class SceneObjectPhysicsExtensions
{
    extension(SceneObject obj)
    {
        /// <summary>The watch, set while the object carries a body or collider.</summary>
        internal PhysicsLink? PhysicsLink
        {
            get => obj.TransformObserver as PhysicsLink;
            set => obj.TransformObserver = value;
        }
    }
}
