using KickArena.Platform.Scene;

namespace KickArena.Platform.Physics;

/// <summary>
/// The physics world's watch on one object that carries a rigid body or collider: every change
/// of the object's transform (its own or an ancestor's) queues the object once for the next sync,
/// so a sync looks only at what moved.
/// </summary>
internal sealed class PhysicsLink : TransformObserver
{
    /// <summary>The world watching, or none once the object carries nothing physical.</summary>
    public PhysicsWorld? World { get; set; }

    /// <summary>How many rigid bodies on the object are in the world.</summary>
    public int BodyCount { get; set; }

    /// <summary>True while the object waits in the world's queue.</summary>
    public bool Queued { get; set; }

    /// <summary>The object's structure version when <see cref="HasListeners"/> was worked out.</summary>
    public int ListenerVersion { get; set; } = int.MinValue;

    /// <summary>True when a component on the object takes contact callbacks.</summary>
    public bool HasListeners { get; set; }

    public override void TransformChanged(SceneObject obj) => World?.Enqueue(obj, this);
}
