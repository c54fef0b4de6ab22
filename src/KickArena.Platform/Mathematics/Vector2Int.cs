/*
 * Adds, subtracts and scales integer pairs component by component, with the named methods passing
 * on to the operators; results too large for an int wrap around unless the build checks overflow.
 */
using System.Numerics;

namespace KickArena.Platform.Mathematics;

/// <summary>A pair of integers: tile counts, grid cells, pixel sizes.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => default;

    public static Vector2Int One => new(1, 1);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    public static Vector2Int operator *(Vector2Int a, int k) => new(a.X * k, a.Y * k);

    public static Vector2Int Add(Vector2Int a, Vector2Int b) => a + b;

    public static Vector2Int Subtract(Vector2Int a, Vector2Int b) => a - b;

    public static Vector2Int Multiply(Vector2Int a, int k) => a * k;

    /// <summary>The same pair as floats.</summary>
    public Vector2 ToVector2() => new(X, Y);

    /// <summary>
    /// Replaces the text a record struct generates, giving (3, 4) instead of Vector2Int { X = 3, Y
    /// = 4 }.
    /// </summary>
    public override string ToString() => $"({X}, {Y})";
}
