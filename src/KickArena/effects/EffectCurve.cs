using System.Numerics;

namespace KickArena.Effects;

/// <summary>
/// A curve of keys (time, value) joined by straight lines, held flat before the first key and
/// after the last. Keys are kept in time order.
/// </summary>
public sealed class EffectCurve
{
    private readonly Vector2[] _keys;

    /// <param name="keys">The keys, X the time and Y the value, in strictly increasing time; at least one.</param>
    public EffectCurve(IReadOnlyList<Vector2> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        _keys = new Vector2[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            if (!float.IsFinite(keys[i].X) || !float.IsFinite(keys[i].Y) || (i > 0 && !(keys[i].X > keys[i - 1].X)))
            {
                throw new ArgumentException("Curve keys must be finite and in strictly increasing time.", nameof(keys));
            }

            _keys[i] = keys[i];
        }
    }

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static EffectCurve Linear { get; } = new([Vector2.Zero, Vector2.One]);

    public IReadOnlyList<Vector2> Keys => _keys;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (!(time > keys[0].X))
        {
            return keys[0].Y;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].X)
            {
                var a = keys[i - 1];
                var b = keys[i];
                return a.Y + ((b.Y - a.Y) * (time - a.X) / (b.X - a.X));
            }
        }

        return keys[^1].Y;
    }
}
