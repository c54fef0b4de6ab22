using System.Collections;
using System.Runtime.CompilerServices;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Core;

/// <summary>
/// One running game: the clocks, the scene graph, the frame loop and the modules that serve it.
/// Nothing is process-wide, so several engines can run side by side (tests do). The few static
/// entry points of the game reach the engine that is current on the calling thread: the last one
/// created or ticked there.
/// </summary>
/// <remarks>
/// A frame (<see cref="Tick"/>): clocks; input; fixed steps (FixedUpdate, physics, contacts)
/// while the accumulator allows; Update; routines; animation; LateUpdate; particles and trails;
/// end-of-frame hooks (the settings flush last); deferred destruction; scene switch.
/// The engine knows none of its subsystems: each one is an <see cref="EngineModule"/> reached
/// through a member its own namespace adds to the engine (<c>engine.Physics</c> with
/// <c>using KickArena.Platform.Physics;</c>), so the dependencies point from the subsystems
/// down to the engine and never back.
/// </remarks>
public sealed class Engine
{
    [ThreadStatic]
    private static Engine? s_current;

    private readonly List<EngineModule> _modules = new();
    private readonly Dictionary<Type, EngineModule> _modulesByType = new();

    // Modules by the slot number of their type (ModuleSlot<T>), so that reaching a service on
    // the frame path is an array read, not a dictionary lookup.
    private EngineModule?[] _slots = [];

    // The hooks walk this copy, made anew only when a module joins (see RunModules).
    private EngineModule[] _moduleOrder = [];
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneObject> _rootBuffer = new();
    private bool _paused;

    /// <summary>Sweeps of a scene unload before objects that keep spawning objects are given up on.</summary>
    private const int MaxUnloadPasses = 16;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Time = new Time();
        Log = new Log();
        Log.SetFrameSource(() => Time.FrameCount);
        Trace = new Trace(Time, Log);
        Time.Trace = Trace;
        Random = new RandomService(Options.Seed);
        Scenes = new SceneManager(this);
        Lifecycle = new Lifecycle(this);
        Callbacks = new CallbackLists();
        Routines = new RoutineRunner(this);
        s_current = this;
    }

    /// <summary>The engine current on this thread, or none.</summary>
    public static Engine? Current => s_current;

    /// <summary>The engine current on this thread; fails when there is none.</summary>
    public static Engine RequireCurrent() =>
        s_current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public EngineOptions Options { get; }

    public Log Log { get; }

    /// <summary>The event trace: off until the host opens a writer on it.</summary>
    public Trace Trace { get; }

    public Time Time { get; }

    public RandomService Random { get; }

    public SceneManager Scenes { get; }

    /// <summary>True once <see cref="Shutdown"/> ran.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>
    /// True while the game is suspended (a pause menu is up, the window lost focus). A paused
    /// frame reads input and lets the modules dispatch it, flushes the settings and carries out
    /// destruction and scene switches, but neither clock moves (game or unscaled), and no fixed
    /// step, Update, routine, animation, LateUpdate or particle runs. Modules hear of each change
    /// (<see cref="EngineModule.OnPauseChanged"/>): the mixer holds the game's sounds, the UI takes
    /// pointers only on canvases that run while paused. Unlike a time scale of 0, which the game
    /// itself sets and rewrites, resuming gives back exactly what was there.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }

            _paused = value;
            RunModules(value ? static m => m.OnPauseChanged(true) : static m => m.OnPauseChanged(false));
        }
    }

    /// <summary>True once the game asked to end the run (a Quit button); the host closes down at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame, as closing the window does.</summary>
    public void RequestQuit() => QuitRequested = true;

    internal Lifecycle Lifecycle { get; }

    internal CallbackLists Callbacks { get; }

    internal RoutineRunner Routines { get; }

    internal List<SceneObject> SceneRoots { get; } = new();

    /// <summary>The root objects of the running scene, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => SceneRoots;

    /// <summary>Makes this engine the current one on the calling thread.</summary>
    public void MakeCurrent() => s_current = this;

    // ----- modules -----

    /// <summary>The module of type T, made and attached on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T GetModule<T>()
        where T : EngineModule, new()
    {
        var slot = ModuleSlot<T>.Index;
        var slots = _slots;
        return (uint)slot < (uint)slots.Length && slots[slot] is T module ? module : AttachOnFirstUse<T>(slot);
    }

    /// <summary>The module of type T if one is attached.</summary>
    public T? FindModule<T>()
        where T : EngineModule
    {
        var slot = ModuleSlot<T>.Index;
        var slots = _slots;
        if ((uint)slot < (uint)slots.Length && slots[slot] is T module)
        {
            return module;
        }

        if (!_modulesByType.TryGetValue(typeof(T), out var attached))
        {
            return null;
        }

        FillSlot(slot, attached);
        return (T)attached;
    }

    /// <summary>Attaches a module made by the caller (a back end with constructor arguments).</summary>
    public void AddModule(EngineModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (!_modulesByType.TryAdd(module.GetType(), module))
        {
            throw new InvalidOperationException($"A {module.GetType().Name} is already attached.");
        }

        var index = _modules.Count;
        while (index > 0 && _modules[index - 1].Order > module.Order)
        {
            index--;
        }

        _modules.Insert(index, module);
        _moduleOrder = [.. _modules];
        module.Attach(this);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T AttachOnFirstUse<T>(int slot)
        where T : EngineModule, new()
    {
        // A module given to AddModule has no slot yet: it is found by its type, once.
        if (!_modulesByType.TryGetValue(typeof(T), out var module))
        {
            module = new T();
            AddModule(module);
        }

        FillSlot(slot, module);
        return (T)module;
    }

    private void FillSlot(int slot, EngineModule module)
    {
        if (slot >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        }

        _slots[slot] = module;
    }

    /// <summary>
    /// Runs one hook on every module in order (or in reverse for teardown). The walk goes over the
    /// order as it stood when the hook began: a module made on first use inside a hook joins at
    /// the next one and cannot shift the walk in progress.
    /// </summary>
    private void RunModules(Action<EngineModule> hook, bool lastFirst = false)
    {
        var modules = _moduleOrder;
        if (lastFirst)
        {
            for (var i = modules.Length - 1; i >= 0; i--)
            {
                hook(modules[i]);
            }
        }
        else
        {
            for (var i = 0; i < modules.Length; i++)
            {
                hook(modules[i]);
            }
        }
    }

    // ----- objects -----

    /// <summary>Creates an active root object in the running scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        RefuseDestroyedParent(parent);
        var obj = new SceneObject(this, name, inScene: parent is null);
        if (parent is null)
        {
            SceneRoots.Add(obj);
            Lifecycle.RefreshActivity(obj);
        }
        else
        {
            obj.SetParent(parent, worldPositionStays: false);
        }

        return obj;
    }

    /// <summary>
    /// Creates an object outside any scene: never active in the hierarchy, its components never
    /// wake. Templates are built this way and copied with <see cref="Instantiate(SceneObject, SceneObject?)"/>.
    /// </summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, inScene: false);
        if (parent is not null)
        {
            RefuseDestroyedParent(parent);
            if (parent.IsInScene)
            {
                throw new InvalidOperationException("A template part must be parented under another template.");
            }

            parent.AttachChildRaw(obj);
        }

        return obj;
    }

    /// <summary>
    /// Copies an object tree into the running scene (under <paramref name="parent"/>, keeping the
    /// template's local pose, or at the root with its world pose). Components are made fresh,
    /// then their authored fields are copied; references into the tree are remapped.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        Instantiate(template, parent, out _);

    /// <summary>Copies the object that carries a component and returns the copy's matching component.</summary>
    public T Instantiate<T>(T template, SceneObject? parent = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy the destroyed component {template}.");
        }

        Instantiate(template.SceneObject, parent, out var map);
        return (T)map[template];
    }

    private SceneObject Instantiate(SceneObject template, SceneObject? parent, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy the destroyed object '{template.Name}'.");
        }

        RefuseDestroyedParent(parent);
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copy = CopyTree(template, map, pairs);
        if (template.Parent is not null)
        {
            // The copy of a part starts where the part is in the world.
            copy.SetLocalPoseRaw(template.Position, template.Rotation, template.LossyScale);
        }

        foreach (var (source, target) in pairs)
        {
            source.TypeInfo.CopyAuthored(source, target, map);
        }

        if (parent is null)
        {
            copy.IsSceneRoot = true;
            SceneRoots.Add(copy);
            Lifecycle.RefreshActivity(copy);
        }
        else
        {
            copy.SetParent(parent, worldPositionStays: false);
        }

        return copy;
    }

    private static void RefuseDestroyedParent(SceneObject? parent)
    {
        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"Nothing can be placed under the destroyed object '{parent.Name}'.");
        }
    }

    private SceneObject CopyTree(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(this, source.Name, inScene: false);
        map[source] = copy;
        copy.SetLocalPoseRaw(source.LocalPosition, source.LocalRotation, source.LocalScale);
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.SetLayerRaw(source.Layer);
        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var c = component.TypeInfo.Create();
            c.SetEnabledSilently(component.Enabled);
            map[component] = c;
            pairs.Add((component, c));
            copy.AddComponentInstance(c);
        }

        foreach (var child in source.ChildList)
        {
            if (!child.IsDestroyed)
            {
                copy.AttachChildRaw(CopyTree(child, map, pairs));
            }
        }

        return copy;
    }

    /// <summary>Destroys an object and its subtree at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyRequested)
        {
            return;
        }

        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.DestroyRequested)
        {
            return;
        }

        component.DestroyRequested = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys an object now, with its OnDisable and OnDestroy callbacks.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            return;
        }

        // Deactivate the whole tree first (OnDisable everywhere), then destroy (OnDestroy).
        if (obj.ActiveInHierarchy)
        {
            obj.SetActiveSelfRaw(false);
            Lifecycle.RefreshActivity(obj);
        }

        if (obj.Parent is null && obj.IsSceneRoot)
        {
            SceneRoots.Remove(obj);
        }

        obj.DetachFromParentRaw();
        DestroyTree(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        // The whole tree is marked first, so no OnDestroy handler can move objects out of it,
        // add to it or put new objects under it while it is being walked.
        MarkDestroyed(obj);
        CallOnDestroy(obj);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.ChildList)
        {
            MarkDestroyed(child);
        }
    }

    private void CallOnDestroy(SceneObject obj)
    {
        foreach (var component in obj.ComponentList)
        {
            DestroyComponentCore(component);
        }

        foreach (var child in obj.ChildList)
        {
            CallOnDestroy(child);
        }
    }

    private void DestroyComponentCore(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Lifecycle.Deactivate(component);
        component.IsDestroyed = true;
        Routines.StopAll(component);
        if (component.Awoken)
        {
            component.OnDestroy();
        }
    }

    private void RunDestroyQueue()
    {
        // Destruction may queue more destruction (OnDestroy handlers); loop until settled.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            for (var i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                DestroyComponentCore(c);
                c.SceneObject.RemoveComponentInstance(c);
            }

            _componentDestroyQueue.Clear();
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                DestroyImmediate(_destroyQueue[i]);
            }

            _destroyQueue.Clear();
        }
    }

    internal void UnloadScene()
    {
        RunModules(static m => m.OnSceneUnloading());

        // Teardown callbacks may create objects (a death effect, a pooled copy); they belong to
        // the old scene too, so the sweep repeats until only the kept objects remain.
        for (var pass = 0; pass < MaxUnloadPasses; pass++)
        {
            _rootBuffer.Clear();
            foreach (var root in SceneRoots)
            {
                if (!root.KeptAcrossScenes)
                {
                    _rootBuffer.Add(root);
                }
            }

            if (_rootBuffer.Count == 0)
            {
                return;
            }

            foreach (var root in _rootBuffer)
            {
                DestroyImmediate(root);
            }

            _rootBuffer.Clear();
        }

        Log.Error($"The scene kept creating objects while it was unloaded; {SceneRoots.Count} roots are left after {MaxUnloadPasses} sweeps.");
    }

    // ----- routines -----

    /// <summary>Starts a routine that belongs to no component (it runs until it ends or is stopped).</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(routine, null);

    public void StopRoutine(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Routines.Stop(routine);
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(float realDelta)
    {
        if (IsShutDown)
        {
            throw new InvalidOperationException("The engine has been shut down.");
        }

        s_current = this;

        // A paused frame takes no time on either clock: what waits on unscaled time waits too. A
        // frame held by a hit-stop is the same to the game, but the real clock runs through it.
        var held = Time.BeginFrame(realDelta, _paused);

        RunModules(static m => m.OnInput());

        // Pausing in the input phase (the pause key) holds the rest of this very frame.
        if (!_paused && !held)
        {
            RunFixedSteps();
            Callbacks.RunStarts();
            Callbacks.RunUpdate();
            Routines.Run();
            RunModules(static m => m.OnAfterUpdate());
            Callbacks.RunLateUpdate();
            RunModules(static m => m.OnAfterLateUpdate());
        }

        RunModules(static m => m.OnEndOfFrame());
        Trace.EndFrame();
        RunDestroyQueue();
        Scenes.RunPendingSwitch();
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        if (!(step > 0f))
        {
            Time.Accumulator = 0;
            return;
        }

        var steps = 0;
        while (Time.Accumulator >= step - 1e-9 && steps < Time.MaxFixedStepsPerFrame)
        {
            Time.Accumulator -= step;
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                Callbacks.RunStarts();
                Callbacks.RunFixedUpdate();
                RunModules(static m => m.OnFixedStep());
            }
            finally
            {
                Time.InFixedStep = false;
            }

            steps++;
        }

        if (steps == Time.MaxFixedStepsPerFrame && Time.Accumulator > step)
        {
            // Drop the backlog rather than spiral: the physics moves less for that frame instead.
            Time.DropBacklog();
        }
    }

    /// <summary>Lets every module release what it holds (the settings write what is left), in reverse order.</summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        IsShutDown = true;
        RunModules(static m => m.OnShutdown(), lastFirst: true);
        Trace.Close();
    }
}
