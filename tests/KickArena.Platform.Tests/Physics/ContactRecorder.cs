/*
 * Keeps the collision callbacks of one scene object in a list that tests read after a run. The
 * three overrides go through one method, so entries stand in the order of delivery.
 */
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Tests.Physics;

/// <summary>Writes down every contact callback its object gets, with the physics step it came in.</summary>
internal sealed class ContactRecorder : Component
{
    public List<(string Phase, int Step, Collider Other, Rigidbody? OtherBody, System.Numerics.Vector3 Point, System.Numerics.Vector3 Normal, System.Numerics.Vector3 RelativeVelocity)> Calls { get; } = new();

    public int Count(string phase) => Calls.Count(c => c.Phase == phase);

    protected internal override void OnCollisionEnter(Collision collision) => Record("Enter", collision);

    protected internal override void OnCollisionStay(Collision collision) => Record("Stay", collision);

    protected internal override void OnCollisionExit(Collision collision) => Record("Exit", collision);

    /// <summary>
    /// The step number is the fixed time divided by the step length. It is rounded because float
    /// division can land just under a whole number, which the cast alone would cut down.
    /// </summary>
    private void Record(string phase, Collision collision) =>
        Calls.Add((phase, (int)MathF.Round(Engine.Time.FixedTime / Engine.Time.FixedDeltaTime), collision.Collider, collision.Rigidbody, collision.Point, collision.Normal, collision.RelativeVelocity));
}
