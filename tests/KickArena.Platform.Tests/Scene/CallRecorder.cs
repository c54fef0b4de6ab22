/*
 * Logs component lifecycle callbacks as strings in one ordered list, so tests can check what ran,
 * how often and in which order. Probes that share a recorder need distinct tags to be told apart.
 * A callback logs itself before it runs the test's hook, so whatever the hook sets off appears
 * after its cause. Recorder and hooks may stay null; the counters run regardless.
 */
using KickArena.Platform.Scene;

namespace KickArena.Platform.Tests.Scene;

/// <summary>A shared journal that probe components write their callbacks into.</summary>
public sealed class CallRecorder
{
    public List<string> Calls { get; } = new();

    public void Add(string call) => Calls.Add(call);

    /// <summary>
    /// Gives the first match, or -1 if the call was never logged, so in an order check a missing
    /// call would pass as the earliest.
    /// </summary>
    public int IndexOf(string call) => Calls.IndexOf(call);

    public int Count(string call) => Calls.FindAll(c => c == call).Count;
}

/// <summary>Writes every lifecycle callback as "name.Callback".</summary>
public class Probe : Component
{
    public CallRecorder? Recorder;

    public string Tag = "?";

    public Action<Probe>? OnUpdateAction;

    public Action<Probe>? OnFixedAction;

    public Action<Probe>? OnAwakeAction;

    public Action<Probe>? OnEnableAction;

    public Action<Probe>? OnDisableAction;

    public Action<Probe>? OnDestroyAction;

    public int UpdateCount;

    public int FixedCount;

    public int LateCount;

    protected internal override void Awake()
    {
        Recorder?.Add($"{Tag}.Awake");
        OnAwakeAction?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        Recorder?.Add($"{Tag}.OnEnable");
        OnEnableAction?.Invoke(this);
    }

    protected internal override void Start() => Recorder?.Add($"{Tag}.Start");

    protected internal override void FixedUpdate()
    {
        FixedCount++;
        Recorder?.Add($"{Tag}.FixedUpdate");
        OnFixedAction?.Invoke(this);
    }

    protected internal override void Update()
    {
        // Raised before the hook runs, so a hook sees 1 during the first update.
        UpdateCount++;
        Recorder?.Add($"{Tag}.Update");
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        LateCount++;
        Recorder?.Add($"{Tag}.LateUpdate");
    }

    protected internal override void OnDisable()
    {
        Recorder?.Add($"{Tag}.OnDisable");
        OnDisableAction?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        Recorder?.Add($"{Tag}.OnDestroy");
        OnDestroyAction?.Invoke(this);
    }
}
