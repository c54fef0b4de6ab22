using KickArena.Platform.Scene;

namespace KickArena.Characters;

/// <summary>
/// Drives every character of one kind: holds the controller in charge of each, ticks it every
/// frame and every physics step, and carries out the hand-overs the controllers ask for right
/// after a character's per-frame processing.
/// </summary>
public abstract class BehaviourManager<TControllableObject> : Component
    where TControllableObject : class
{
    private readonly List<BehaviourContainer> _containers = new();

    /// <summary>One entry per driven character (a character added twice has two), in the order added.</summary>
    public IReadOnlyList<BehaviourContainer> Containers => _containers;

    /// <summary>The controller that takes charge of a newly added character.</summary>
    public abstract BehaviourController<TControllableObject> GetDefaultBehaviourController(TControllableObject controllableObject);

    /// <summary>Starts driving a character with its default controller, which stays in charge even if it refuses.</summary>
    public void AddControllableObject(TControllableObject controllableObject)
    {
        ArgumentNullException.ThrowIfNull(controllableObject);
        var controller = GetDefaultBehaviourController(controllableObject);
        _containers.Add(new BehaviourContainer(controllableObject, controller));
        controller.TryStartBehaviour(controllableObject, null);
    }

    /// <summary>Stops driving a character: every entry of it is stopped and removed.</summary>
    public void RemoveControllableObject(TControllableObject controllableObject)
    {
        for (var i = _containers.Count - 1; i >= 0; i--)
        {
            var entry = _containers[i];
            if (ReferenceEquals(entry.ControllableObject, controllableObject))
            {
                entry.BehaviourController.Stop(controllableObject);
                _containers.RemoveAt(i);
            }
        }
    }

    /// <summary>The controller in charge of a character, or none when it is not driven.</summary>
    public BehaviourController<TControllableObject>? GetCurrentBehaviourController(TControllableObject controllableObject)
    {
        for (var i = 0; i < _containers.Count; i++)
        {
            if (ReferenceEquals(_containers[i].ControllableObject, controllableObject))
            {
                return _containers[i].BehaviourController;
            }
        }

        return null;
    }

    protected override void Update()
    {
        // The count is read again at every step: a controller may add or remove characters
        // (an NPC that dies and is retired) from inside its own processing.
        for (var index = 0; index < _containers.Count; index++)
        {
            var (obj, controller) = _containers[index];
            controller.ProcessingUpdate(obj);
            if (index >= _containers.Count || !ReferenceEquals(_containers[index].ControllableObject, obj))
            {
                // The processing removed this very entry; the next one has moved into its place.
                index--;
                continue;
            }

            if (controller.TryGetNextBehaviour(obj, out var next, out var parameter) && next!.TryStartBehaviour(obj, parameter))
            {
                // Started before the old one stops, so the character is never without a behaviour.
                controller.Stop(obj);
                _containers[index] = new BehaviourContainer(obj, next);
            }
        }
    }

    protected override void FixedUpdate()
    {
        for (var index = 0; index < _containers.Count; index++)
        {
            var (obj, controller) = _containers[index];
            controller.ProcessingFixedUpdate(obj);
        }
    }

    /// <summary>A driven character and the controller in charge of it.</summary>
    public readonly record struct BehaviourContainer(TControllableObject ControllableObject, BehaviourController<TControllableObject> BehaviourController);
}
