namespace KickArena.Platform.Core;

/// <summary>
/// A service of the engine, most of them taking part in the frame loop (physics, animation,
/// audio, UI, particles, settings ...). Modules are made on first use by
/// <see cref="Engine.GetModule{T}"/> and run in ascending <see cref="Order"/> at each hook, so the
/// frame's order does not depend on which module happened to be asked for first. A subsystem
/// offers its module as a member of the engine from its own namespace:
/// <code>
/// extension(Engine engine)
/// {
///     public PhysicsWorld Physics => engine.GetModule&lt;PhysicsWorld&gt;();
/// }
/// </code>
/// </summary>
public abstract class EngineModule
{
    /// <summary>The engine this module serves.</summary>
    public Engine Engine { get; private set; } = null!;

    /// <summary>Place among the modules at every hook; lower runs first.</summary>
    public virtual int Order => 0;

    internal void Attach(Engine engine)
    {
        Engine = engine;
        OnAttached();
    }

    /// <summary>Called once, right after the module joins the engine.</summary>
    protected virtual void OnAttached()
    {
    }

    /// <summary>Frame phase 2: read the input back end and dispatch pointer events.</summary>
    protected internal virtual void OnInput()
    {
    }

    /// <summary>Inside each fixed step, after the FixedUpdate callbacks (the physics step and contacts).</summary>
    protected internal virtual void OnFixedStep()
    {
    }

    /// <summary>After Update and the routines, before LateUpdate (the animation update).</summary>
    protected internal virtual void OnAfterUpdate()
    {
    }

    /// <summary>After LateUpdate (particle and trail simulation, audio mixing).</summary>
    protected internal virtual void OnAfterLateUpdate()
    {
    }

    /// <summary>At the end of the frame, before the settings flush and deferred destruction.</summary>
    protected internal virtual void OnEndOfFrame()
    {
    }

    /// <summary>When <see cref="Engine.Paused"/> changes, with its new value.</summary>
    protected internal virtual void OnPauseChanged(bool paused)
    {
    }

    /// <summary>Before the running scene is torn down for a scene load.</summary>
    protected internal virtual void OnSceneUnloading()
    {
    }

    /// <summary>When the engine shuts down.</summary>
    protected internal virtual void OnShutdown()
    {
    }
}
