namespace KickArena.Platform.Scene;

/// <summary>
/// A subsystem's watch on one object: told of every change of the object's transform (its own
/// or an ancestor's), so the subsystem can look only at what moved. The physics world keeps one
/// on each object that carries a body or collider; the scene graph knows nothing more of it.
/// </summary>
internal abstract class TransformObserver
{
    public abstract void TransformChanged(SceneObject obj);
}
