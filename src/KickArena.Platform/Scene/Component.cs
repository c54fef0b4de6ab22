using System.Collections;
using KickArena.Platform.Core;

namespace KickArena.Platform.Scene;

/// <summary>
/// A piece of behaviour or data on a <see cref="Scene.SceneObject"/>. The engine calls the
/// lifecycle callbacks a type overrides: the per-frame lists hold only components whose type
/// overrides that callback, so an empty callback costs nothing.
/// </summary>
/// <remarks>
/// Order of calls: <see cref="Awake"/> once, when the object is first active in the hierarchy;
/// <see cref="OnEnable"/> after it and every time the component becomes enabled and active;
/// <see cref="Start"/> once, before its first fixed or frame callback; <see cref="OnDisable"/>
/// when it stops being enabled and active; <see cref="OnDestroy"/> when it is destroyed, after
/// <see cref="OnDisable"/>, and only if it was awoken.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>True between OnEnable and OnDisable: the component is live in the engine's lists.</summary>
    internal bool IsLive { get; set; }

    internal int FixedToken { get; set; }

    internal int UpdateToken { get; set; }

    internal int LateToken { get; set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The engine the object belongs to.</summary>
    public Engine Engine => SceneObject.Engine;

    /// <summary>True once the component has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Whether the component takes part. Disabling it calls <see cref="OnDisable"/> at once and
    /// takes it out of the frame lists; enabling it calls <see cref="OnEnable"/> and it joins the
    /// lists at the next phase.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsDestroyed || SceneObject is null)
            {
                return;
            }

            if (value)
            {
                if (SceneObject.ActiveInHierarchy)
                {
                    Engine.Lifecycle.Activate(this);
                }
            }
            else
            {
                Engine.Lifecycle.Deactivate(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        TypeInfo = ComponentTypeInfo.Get(GetType());
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Called once, when the object first becomes active in the hierarchy.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once, before the component's first fixed or frame callback.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called on every fixed step, before the physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Called once per frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called once per frame, after every Update, routine and the animation update.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called when the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called on the first physics step two colliders touch.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Called on every later physics step while they touch.</summary>
    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>Called on the physics step after they part.</summary>
    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Starts a routine owned by this component; it stops when the object goes inactive.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(routine, this);

    /// <summary>Stops a routine this component started.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Engine.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
