using System.Numerics;

namespace KickArena.Camera;

/// <summary>
/// The follow view's lean toward the fight: a shift of the point the camera follows, toward the
/// centre of the nearest live NPCs, a share of the way there and never farther than
/// <see cref="Distance"/>. It eases toward where it should be, so the view never jumps; with no
/// fight in reach it stays as it is, so the view holds on the last one. A hard reset of the camera
/// puts it at once where it should be.
/// </summary>
public sealed class CameraLookAhead
{
    /// <summary>Longest lean, world units.</summary>
    public float Distance { get; init; }

    /// <summary>How far around the followed object NPCs count, world units.</summary>
    public float Radius { get; init; }

    /// <summary>Share of the way to the fight's centre that the view leans.</summary>
    public float Share { get; init; }

    /// <summary>Game seconds in which the lean covers about two thirds of a change.</summary>
    public float SmoothSeconds { get; init; }

    /// <summary>Where the fight is; none leans nowhere.</summary>
    public ICameraFocus? Focus { get; set; }

    /// <summary>The lean in force, added to the followed position.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>The lean wanted now, before easing: a share of the way to the fight, bounded; zero without a fight.</summary>
    public Vector3 Wanted()
    {
        if (Focus is not { } focus || !focus.TryGetFocus(Radius, out var from, out var centre))
        {
            return Offset;
        }

        var lean = (centre - from) with { Y = 0f };
        lean *= Share;
        var length = lean.Length();
        return length > Distance && length > 0f ? lean * (Distance / length) : lean;
    }

    /// <summary>Moves the lean on by <paramref name="deltaTime"/> game seconds, or puts it where it should be at once.</summary>
    public void Advance(float deltaTime, bool snap)
    {
        if (snap)
        {
            // A new view starts from its own fight, or from none: not from the last level's.
            Offset = Vector3.Zero;
            Offset = Wanted();
            return;
        }

        var wanted = Wanted();
        if (SmoothSeconds <= 0f)
        {
            Offset = wanted;
            return;
        }

        if (!(deltaTime > 0f))
        {
            return;
        }

        var follow = 1f - MathF.Exp(-deltaTime / SmoothSeconds);
        Offset += (wanted - Offset) * follow;
    }

    /// <summary>Forgets the lean.</summary>
    public void Reset() => Offset = Vector3.Zero;
}
