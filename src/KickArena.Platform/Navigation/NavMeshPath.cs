using System.Numerics;

namespace KickArena.Platform.Navigation;

/// <summary>
/// A computed path: its corner points in walking order, from the matched start to the end
/// reached, and how far it got. Made once and handed to every query again: the corner buffer
/// grows to the longest path seen and is then reused, so a warm query allocates nothing.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];

    /// <summary>The number of corners of the last path.</summary>
    public int CornerCount { get; private set; }

    /// <summary>How far the last query got.</summary>
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners of the last path, in walking order (valid until the next query into this object).</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    /// <summary>A new array holding the corners (for keeping them beyond the next query).</summary>
    public Vector3[] GetCorners() => Corners.ToArray();

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns the number copied.</summary>
    public int GetCornersNonAlloc(Span<Vector3> results)
    {
        var n = Math.Min(results.Length, CornerCount);
        _corners.AsSpan(0, n).CopyTo(results);
        return n;
    }

    /// <summary>Forgets the corners; the status becomes invalid.</summary>
    public void ClearCorners()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>The length of the polyline through the corners, in world units.</summary>
    public float GetLength()
    {
        var length = 0f;
        for (var i = 1; i < CornerCount; i++)
        {
            length += Vector3.Distance(_corners[i - 1], _corners[i]);
        }

        return length;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }

        _corners[CornerCount++] = corner;
    }

    internal void SetCorner(int index, Vector3 corner) => _corners[index] = corner;

    internal void Reset()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }
}
