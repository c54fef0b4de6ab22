using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Physics;

namespace KickArena.Characters;

/// <summary>
/// The reach test of a strike: whether nothing but the target stands in a box stretched from
/// the attacker to the target.
/// </summary>
public static class CharacterUtility
{
    /// <summary>The most colliders the reach test looks at.</summary>
    public const int HitCollidersCount = 5;

    /// <summary>Scale of the reach box along its length (attacker to target), height and width.</summary>
    public static readonly Vector3 AttackSizeFactor = new(1f, 0.7f, 0.9f);

    // One buffer per thread: engines (and the tests' parallel engines) each run on one thread,
    // so a shared static would let two of them overwrite each other's results.
    [ThreadStatic]
    private static Collider[]? s_hitColliders;

    /// <summary>The result buffer of the reach test's overlap query; meaningful only during one call.</summary>
    public static Collider[] HitColliders => s_hitColliders ??= new Collider[HitCollidersCount];

    /// <summary>
    /// True unless the first collider in the reach box that is not the attacker's own belongs to
    /// something other than the target (a wall, an obstacle, another character).
    /// </summary>
    public static bool CharacterIsAvailable<T>(CharacterPresenter<T> character, CharacterPresenter targetCharacter)
        where T : CharacterModel
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(targetCharacter);
        CalculateBoundsParameters(character, targetCharacter, out var center, out var halfExtents, out var rotation);
        var hits = HitColliders;
        var count = character.Engine.Physics.OverlapBoxNonAlloc(center, halfExtents, hits, rotation);
        var own = character.Rigidbody;
        var result = true;
        for (var i = 0; i < count; i++)
        {
            var body = hits[i].AttachedRigidbody;
            if (body is null || !ReferenceEquals(body, own))
            {
                result = body is not null && ReferenceEquals(body, targetCharacter.Rigidbody);
                break;
            }
        }

        // Keep no colliders alive through the buffer past the call.
        Array.Clear(hits, 0, count);
        return result;
    }

    /// <summary>
    /// The reach box: as long as the distance between the two, centred between them and raised by
    /// half the attacker's collider height, 0.7 of that height tall and 0.9 of its larger
    /// horizontal extent wide, its local x axis pointing from the attacker to the target.
    /// </summary>
    public static void CalculateBoundsParameters<T>(CharacterPresenter<T> character, CharacterPresenter targetCharacter, out Vector3 center, out Vector3 halfExtents, out Quaternion rotation)
        where T : CharacterModel
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(targetCharacter);
        var size = character.Model?.mainCollider is { } collider ? collider.Bounds.Size : Vector3.Zero;
        var width = MathF.Max(size.X, size.Z);
        var p = character.SceneObject.Position;
        var q = targetCharacter.SceneObject.Position;
        var d = q - p;
        center = ((p + q) * 0.5f) + new Vector3(0f, size.Y * 0.5f, 0f);
        halfExtents = new Vector3(
            AttackSizeFactor.X * d.Length() * 0.5f,
            size.Y * AttackSizeFactor.Y * 0.5f,
            width * 0.5f * AttackSizeFactor.Z);
        rotation = MathUtil.Yaw(MathUtil.SignedAngle(Vector3.UnitX, d, Vector3.UnitY));
    }
}
