using KickArena.Characters;

namespace KickArena.Tests.Characters;

/// <summary>A behaviour that writes every call it gets into a shared log, and can be told to refuse starts.</summary>
internal class RecordingController : BehaviourController<object>
{
    public List<string> Log { get; set; } = new();

    public string Label { get; set; } = "?";

    public bool Refuse { get; set; }

    /// <summary>Requests to make at the next ProcessingUpdate, in order.</summary>
    public List<(BehaviourController<object>? Next, object? Parameter)> RequestOnUpdate { get; } = new();

    public override bool TryStartBehaviour(object controllableObject, object? parameterInfo)
    {
        Log.Add($"{Label}.start({parameterInfo ?? "-"}){(Refuse ? " refused" : string.Empty)}");
        return !Refuse;
    }

    public override void ProcessingUpdate(object controllableObject)
    {
        Log.Add($"{Label}.update");
        foreach (var (next, parameter) in RequestOnUpdate)
        {
            SetNextBehaviour(controllableObject, next, parameter);
        }

        RequestOnUpdate.Clear();
    }

    public override void ProcessingFixedUpdate(object controllableObject) => Log.Add($"{Label}.fixed");

    protected override void StopBehaviour(object controllableObject) => Log.Add($"{Label}.stop");
}
