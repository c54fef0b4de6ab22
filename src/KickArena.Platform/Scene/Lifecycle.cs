using KickArena.Platform.Core;

namespace KickArena.Platform.Scene;

/// <summary>
/// Carries out activation and deactivation: Awake, OnEnable and OnDisable calls, and joining or
/// leaving the per-frame lists. Callbacks may change the hierarchy they are called from, so each
/// walk takes a snapshot of the children before it calls anything.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly Stack<List<SceneObject>> _childBuffers = new();
    private readonly Stack<List<Component>> _componentBuffers = new();

    public Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Brings an object and its subtree up to date after a change of activity or parent.</summary>
    public void RefreshActivity(SceneObject obj)
    {
        var now = obj.ComputeActiveInHierarchy();
        if (now == obj.ActiveInHierarchy)
        {
            return;
        }

        if (now)
        {
            ActivateTree(obj);
        }
        else
        {
            DeactivateTree(obj);
        }
    }

    private void ActivateTree(SceneObject obj)
    {
        if (obj.ActiveInHierarchy || !obj.ComputeActiveInHierarchy())
        {
            return;
        }

        obj.SetActivityFlag(true);
        var components = RentComponents(obj.ComponentList);
        try
        {
            foreach (var c in components)
            {
                // A callback earlier in the walk may have turned the object off again.
                if (!obj.ActiveInHierarchy)
                {
                    return;
                }

                if (ReferenceEquals(c.SceneObject, obj) && !c.IsDestroyed)
                {
                    Activate(c);
                }
            }
        }
        finally
        {
            ReturnComponents(components);
        }

        var children = RentChildren(obj.ChildList);
        try
        {
            foreach (var child in children)
            {
                if (ReferenceEquals(child.Parent, obj))
                {
                    ActivateTree(child);
                }
            }
        }
        finally
        {
            ReturnChildren(children);
        }
    }

    private void DeactivateTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        obj.SetActivityFlag(false);
        var components = RentComponents(obj.ComponentList);
        try
        {
            foreach (var c in components)
            {
                Deactivate(c);
            }
        }
        finally
        {
            ReturnComponents(components);
        }

        _engine.Routines.StopAllOn(obj);
        var children = RentChildren(obj.ChildList);
        try
        {
            foreach (var child in children)
            {
                if (ReferenceEquals(child.Parent, obj))
                {
                    DeactivateTree(child);
                }
            }
        }
        finally
        {
            ReturnChildren(children);
        }
    }

    /// <summary>Wakes a component of an active object if needed, then enables it if it is enabled.</summary>
    public void Activate(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled && !c.IsLive)
        {
            c.IsLive = true;
            _engine.Callbacks.Register(c);
            c.OnEnable();
        }
    }

    /// <summary>Disables a live component: OnDisable and out of the frame lists at once.</summary>
    public void Deactivate(Component c)
    {
        if (!c.IsLive)
        {
            return;
        }

        c.IsLive = false;
        _engine.Callbacks.Unregister(c);
        c.OnDisable();
    }

    private List<Component> RentComponents(List<Component> source)
    {
        var list = _componentBuffers.Count > 0 ? _componentBuffers.Pop() : new List<Component>();
        list.AddRange(source);
        return list;
    }

    private void ReturnComponents(List<Component> list)
    {
        list.Clear();
        _componentBuffers.Push(list);
    }

    private List<SceneObject> RentChildren(List<SceneObject> source)
    {
        var list = _childBuffers.Count > 0 ? _childBuffers.Pop() : new List<SceneObject>();
        list.AddRange(source);
        return list;
    }

    private void ReturnChildren(List<SceneObject> list)
    {
        list.Clear();
        _childBuffers.Push(list);
    }
}
