using KickArena.Platform.Scene;

namespace KickArena.Core;

/// <summary>The clones of one prototype: the idle ones under their holder object, and those handed out.</summary>
public sealed class PoolCollection
{
    public PoolCollection(SceneObject parentContainer)
    {
        ParentContainer = parentContainer ?? throw new ArgumentNullException(nameof(parentContainer));
    }

    /// <summary>The holder object under which idle clones wait.</summary>
    public SceneObject ParentContainer { get; }

    /// <summary>Idle clones, the longest-waiting first.</summary>
    public List<PoolContainer> PassiveList { get; } = new();

    /// <summary>Handed-out clones, in the order they were handed out.</summary>
    public List<PoolContainer> ActiveList { get; } = new();
}
