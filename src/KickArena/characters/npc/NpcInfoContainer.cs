using System.Numerics;

namespace KickArena.Characters.Npc;

/// <summary>
/// The path state of one NPC under a simple behaviour: the corners it follows, the pending
/// request, and two flags: both set before the first path arrives, both clear while a path is
/// followed, <see cref="PathComplete"/> once the last corner is reached or the path came back
/// empty, <see cref="InvalidedPath"/> once the path has outlived <see cref="PathLifeTime"/>.
/// </summary>
public class NpcInfoContainer
{
    /// <summary>Seconds after which a path not yet finished is abandoned and asked for again.</summary>
    public const float PathLifeTime = 5.0f;

    /// <summary>Distance within which a corner counts as reached.</summary>
    public const float DistanceForNextPoint = 0.1f;

    private PathRequest? pathRequest;
    private int currentPathIndex;
    private float endPathTime = -1f;

    public NpcInfoContainer(Vector3 wanderPivot) => WanderPivot = wanderPivot;

    /// <summary>Makes the state new, around <paramref name="wanderPivot"/>, for the NPC's next start of its behaviour.</summary>
    public virtual void Reset(Vector3 wanderPivot)
    {
        WanderPivot = wanderPivot;
        pathRequest = null;
        currentPathIndex = 0;
        endPathTime = -1f;
        Path = [];
        PathComplete = true;
        InvalidedPath = true;
        LastTarget = default;
    }

    /// <summary>The corners of the path being followed.</summary>
    public IReadOnlyList<Vector3> Path { get; private set; } = [];

    /// <summary>The centre of wandering: where the NPC stood when its behaviour started.</summary>
    public Vector3 WanderPivot { get; set; }

    public bool PathComplete { get; private set; } = true;

    public bool InvalidedPath { get; private set; } = true;

    /// <summary>The target of the last path asked for.</summary>
    public Vector3 LastTarget { get; private set; }

    /// <summary>The corner being walked to; -1 once the path is finished.</summary>
    public int CurrentPathIndex => currentPathIndex;

    /// <summary>Whether a request is pending.</summary>
    public bool HasPendingRequest => pathRequest is not null;

    /// <summary>Remembers the latest wish and its handle.</summary>
    public void SetPathInfo(Vector3 target, PathRequest request)
    {
        LastTarget = target;
        pathRequest = request;
    }

    /// <summary>Takes the pending request's corners once it is served; <paramref name="now"/> is the game time.</summary>
    public void CheckRequest(float now)
    {
        if (pathRequest is not { } request || !request.IsComplete() || !request.TryGetResult(out var result))
        {
            return;
        }

        Path = result;
        InvalidedPath = false;
        currentPathIndex = 0;
        PathComplete = result.Count == 0;
        endPathTime = now + PathLifeTime;
        pathRequest = null;
    }

    /// <summary>
    /// The corner to walk to from <paramref name="currentPosition"/> (the position itself when there
    /// is no path to follow): the next one once the current corner is within reach, the last one
    /// when that finishes the path. Marks the path abandoned once it has outlived its life time.
    /// </summary>
    public Vector3 CalculateMovementPoint(Vector3 currentPosition, float now)
    {
        if (InvalidedPath || PathComplete)
        {
            return currentPosition;
        }

        var point = Path[currentPathIndex];
        if (Vector3.Distance(point, currentPosition) < DistanceForNextPoint)
        {
            currentPathIndex++;
            if (currentPathIndex >= Path.Count)
            {
                currentPathIndex = -1;
                PathComplete = true;
            }
            else
            {
                // Head for the next corner at once: walking to the one just reached would be a
                // command too short to move on, and the NPC would brake at every corner (and at
                // the start of every new path, whose first corner is where it stands).
                point = Path[currentPathIndex];
            }
        }

        if (!InvalidedPath && now > endPathTime)
        {
            InvalidedPath = true;
        }

        return point;
    }
}
