/*
 * Answers each request for the default behaviour with whatever a test put in Default, null
 * included.
 */
using KickArena.Characters;

namespace KickArena.Tests.Characters;

internal sealed class RecordingManager : BehaviourManager<object>
{
    public BehaviourController<object>? Default { get; set; }

    public override BehaviourController<object> GetDefaultBehaviourController(object controllableObject) => Default!;
}
