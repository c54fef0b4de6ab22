using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Navigation;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;

namespace KickArena.Map;

/// <summary>
/// Finds a spot near a desired point where a character of an agent type can stand: on the
/// navigation mesh, with a sphere of the agent's radius resting on the mesh touching no
/// obstacle. The search walks square rings of growing size around the point.
/// </summary>
public sealed class ObjectPlaceController : Component
{
    /// <summary>The number of rings searched (half-sizes 0, 1, 2 and 3).</summary>
    public const int MaxStep = 4;

    /// <summary>Gap between the mesh surface and the bottom of the test sphere, world units.</summary>
    public const float YOffset = 0.001f;

    /// <summary>Growth of the ring half-size per step, world units.</summary>
    private const float stepDelta = 1f;

    /// <summary>The layers whose colliders count as obstacles.</summary>
    [Authored]
    public int obstaclesLayers;

    /// <summary>
    /// A free standing point near <paramref name="desiredPoint"/> for agent type
    /// <paramref name="agentId"/>, at height 0; false with (0, 0, 0) when none of the rings has one.
    /// </summary>
    public bool TryValidatePosition(Vector3 desiredPoint, int agentId, out Vector3 validatedPosition)
    {
        var radius = Engine.Navigation.GetSettingsByID(agentId).AgentRadius;
        if (!(radius > 0f))
        {
            // The ring walk advances by the radius: without one there is nothing to search, and
            // the callers fall back to the desired point.
            validatedPosition = Vector3.Zero;
            return false;
        }

        for (var step = 0; step < MaxStep; step++)
        {
            if (SquareBoundariesChecking(step, desiredPoint, radius, out var found))
            {
                validatedPosition = new Vector3(found.X, 0f, found.Z);
                return true;
            }
        }

        validatedPosition = Vector3.Zero;
        return false;
    }

    /// <summary>Tests the candidates of ring <paramref name="stepCount"/> in order; the first free one wins.</summary>
    public bool SquareBoundariesChecking(int stepCount, Vector3 desiredPosition, float agentRadius, out Vector3 validatedPosition)
    {
        if (!(agentRadius > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "The agent radius must be positive.");
        }

        var h = stepCount * stepDelta;
        var minX = desiredPosition.X - h;
        var maxX = desiredPosition.X + h;
        var minZ = desiredPosition.Z - h;
        var maxZ = desiredPosition.Z + h;

        // The edges at minZ and maxZ, corners included; then the edges at minX and maxX without
        // their corners. Coordinates accumulate by float addition, as the ring is walked. Far out
        // (past about 8.4 million for a radius of 0.5) or at infinity a step no longer moves the
        // coordinate, so the walk ends where it stops advancing.
        for (var x = minX; x <= maxX; x = Advance(x, agentRadius))
        {
            if (Validate(new Vector3(x, 0f, minZ), agentRadius, out validatedPosition))
            {
                return true;
            }

            if (minZ < maxZ && Validate(new Vector3(x, 0f, maxZ), agentRadius, out validatedPosition))
            {
                return true;
            }
        }

        for (var z = minZ + agentRadius; z < maxZ; z = Advance(z, agentRadius))
        {
            if (Validate(new Vector3(minX, 0f, z), agentRadius, out validatedPosition))
            {
                return true;
            }

            if (minX < maxX && Validate(new Vector3(maxX, 0f, z), agentRadius, out validatedPosition))
            {
                return true;
            }
        }

        validatedPosition = Vector3.Zero;
        return false;
    }

    /// <summary>The next coordinate of a ring edge, or NaN (which ends the walk) once the step no longer moves it.</summary>
    private static float Advance(float coordinate, float step)
    {
        var next = coordinate + step;
        return next > coordinate ? next : float.NaN;
    }

    /// <summary>
    /// Samples the mesh within <paramref name="agentRadius"/> of <paramref name="position"/>; true
    /// when the sphere resting on the sampled point touches no obstacle.
    /// </summary>
    public bool Validate(Vector3 position, float agentRadius, out Vector3 validatedPosition)
    {
        if (!Engine.Navigation.SamplePosition(position, out var hit, agentRadius, NavMeshArea.AllAreas))
        {
            validatedPosition = Vector3.Zero;
            return false;
        }

        var q = hit.Position;
        validatedPosition = q;
        return !Engine.Physics.CheckSphere(new Vector3(q.X, q.Y + agentRadius + YOffset, q.Z), agentRadius, obstaclesLayers);
    }
}
