/*
 * Keeps the int of each typed start in Started, in call order, and leaves updates and stopping
 * empty, so a test can read exactly which parameters got through.
 */
using KickArena.Characters;

namespace KickArena.Tests.Characters;

/// <summary>A behaviour that starts only with an int parameter.</summary>
internal sealed class TypedController : BehaviourController<object, int>
{
    public List<int> Started { get; } = new();

    public override void StartBehaviour(object controllableObject, int parameterInfo) => Started.Add(parameterInfo);

    public override void ProcessingUpdate(object controllableObject)
    {
    }

    public override void ProcessingFixedUpdate(object controllableObject)
    {
    }

    protected override void StopBehaviour(object controllableObject)
    {
    }
}
