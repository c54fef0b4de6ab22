using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Rendering;

/// <summary>
/// Triangles in an object's local space, with optional vertex colours and texture coordinates:
/// the data of a dynamic mesh that game code rebuilds as often as every frame. The buffers grow
/// to the largest size asked for and are then reused, so rebuilding allocates nothing once that
/// size is reached. <see cref="Version"/> changes with every edit, so a renderer uploads only
/// what changed.
/// </summary>
/// <remarks>
/// Fill in the order vertices, then colours and texture coordinates (each either empty or one per
/// vertex), then triangles (indices into the vertices, three per triangle). Setting a different
/// number of vertices drops the per-vertex data of the old count, and all the triangles once one
/// of them no longer fits.
/// </remarks>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();
    private int _vertexCount;
    private int _colorCount;
    private int _uvCount;
    private int _indexCount;
    private int _maxIndex = -1;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Counts edits; a renderer that saw this version has the current data.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertexCount;

    /// <summary>Number of triangle indices (three per triangle).</summary>
    public int IndexCount => _indexCount;

    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>Vertex colours: empty, or one per vertex.</summary>
    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, _colorCount);

    /// <summary>Texture coordinates: empty, or one per vertex.</summary>
    public ReadOnlySpan<Vector2> Uv => _uv.AsSpan(0, _uvCount);

    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, _indexCount);

    /// <summary>The box around the vertices (all zero for an empty mesh).</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>
    /// Makes room for <paramref name="vertexCount"/> vertices (with their colours and texture
    /// coordinates) and <paramref name="indexCount"/> triangle indices ahead of the fills, so a
    /// mesh that grows in play (a trail lengthening) need not grow its buffers then.
    /// </summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        Reserve(ref _vertices, vertexCount);
        Reserve(ref _colors, vertexCount);
        Reserve(ref _uv, vertexCount);
        Reserve(ref _triangles, indexCount);
    }

    /// <summary>Empties the mesh, keeping its buffers for the next fill.</summary>
    public void Clear()
    {
        _vertexCount = _colorCount = _uvCount = _indexCount = 0;
        _maxIndex = -1;
        Bounds = default;
        Version++;
    }

    public void SetVertices(List<Vector3> vertices) => SetVertices(CollectionsMarshal.AsSpan(vertices));

    [OverloadResolutionPriority(1)]
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        var count = vertices.Length;
        EnsureCapacity(ref _vertices, count);
        vertices.CopyTo(_vertices);
        if (count != _vertexCount)
        {
            if (_colorCount != count)
            {
                _colorCount = 0;
            }

            if (_uvCount != count)
            {
                _uvCount = 0;
            }

            if (_maxIndex >= count)
            {
                _indexCount = 0;
                _maxIndex = -1;
            }
        }

        _vertexCount = count;
        Bounds = BoundsOf(vertices);
        Version++;
    }

    public void SetColors(List<Color> colors) => SetColors(CollectionsMarshal.AsSpan(colors));

    /// <summary>Sets the vertex colours: none, or exactly one per vertex.</summary>
    [OverloadResolutionPriority(1)]
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        SetPerVertex(colors, ref _colors, ref _colorCount, "colours");
    }

    public void SetUVs(List<Vector2> uv) => SetUVs(CollectionsMarshal.AsSpan(uv));

    /// <summary>Sets the texture coordinates: none, or exactly one per vertex.</summary>
    [OverloadResolutionPriority(1)]
    public void SetUVs(ReadOnlySpan<Vector2> uv)
    {
        SetPerVertex(uv, ref _uv, ref _uvCount, "texture coordinates");
    }

    public void SetTriangles(List<int> triangles) => SetTriangles(CollectionsMarshal.AsSpan(triangles));

    /// <summary>Sets the triangles: three vertex indices each, every one below <see cref="VertexCount"/>.</summary>
    [OverloadResolutionPriority(1)]
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {triangles.Length} triangle indices is not a whole number of triangles.", nameof(triangles));
        }

        var max = -1;
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)_vertexCount)
            {
                throw new ArgumentException($"Mesh '{Name}': triangle index {index} is outside its {_vertexCount} vertices.", nameof(triangles));
            }

            max = Math.Max(max, index);
        }

        EnsureCapacity(ref _triangles, triangles.Length);
        triangles.CopyTo(_triangles);
        _indexCount = triangles.Length;
        _maxIndex = max;
        Version++;
    }

    /// <summary>Keeps a per-vertex attribute: none, or exactly one value per vertex.</summary>
    private void SetPerVertex<T>(ReadOnlySpan<T> values, ref T[] buffer, ref int count, string what)
    {
        CheckPerVertex(values.Length, what);
        EnsureCapacity(ref buffer, values.Length);
        values.CopyTo(buffer);
        count = values.Length;
        Version++;
    }

    private void CheckPerVertex(int length, string what)
    {
        if (length != 0 && length != _vertexCount)
        {
            throw new ArgumentException($"Mesh '{Name}': {length} {what} for {_vertexCount} vertices; give one per vertex, or none.");
        }
    }

    private static void Reserve<T>(ref T[] buffer, int count)
    {
        if (buffer.Length < count)
        {
            var grown = new T[count];
            buffer.AsSpan().CopyTo(grown);
            buffer = grown;
        }
    }

    private static void EnsureCapacity<T>(ref T[] buffer, int count)
    {
        if (buffer.Length < count)
        {
            // Grow with room to spare: a trail or ribbon that lengthens by a row a frame would
            // otherwise reallocate every frame.
            buffer = new T[Math.Max(count, buffer.Length * 2)];
        }
    }

    private static Bounds BoundsOf(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            return default;
        }

        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }
}
