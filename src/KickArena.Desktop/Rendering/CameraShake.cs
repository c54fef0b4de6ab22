using System.Numerics;

namespace KickArena.Desktop.Rendering;

/// <summary>
/// A short decaying shake of the eye: each vibration starts at <see cref="Amplitude"/> and dies
/// away over its length. Plays single vibrations and patterns of waits and vibrations (wait,
/// on, wait, on, … in milliseconds), once or repeated from an index. Runs on real time and
/// allocates nothing as it goes.
/// </summary>
public sealed class CameraShake
{
    /// <summary>The eye's largest offset, in world units, at the start of a vibration.</summary>
    public const float Amplitude = 0.3f;

    /// <summary>The shortest shake drawn, in seconds, so that a brief vibration is still seen.</summary>
    public const float MinimumSeconds = 0.12f;

    /// <summary>The longest single vibration, in seconds.</summary>
    public const float MaximumSeconds = 5f;

    private readonly List<long> _pattern = new();
    private int _repeat = -1;
    private int _segment = -1;
    private float _segmentLeft;
    private float _length;
    private float _age;
    private float _pendingStart;

    /// <summary>Whether the eye is moving (a vibration is under way).</summary>
    public bool Shaking => _age < _length;

    /// <summary>Whether a pattern is still being played (a repeated one until <see cref="Cancel"/>).</summary>
    public bool PlayingPattern => _segment >= 0;

    /// <summary>The eye's offset for the frame, in world units, as the last <see cref="Advance"/> gave it (zero once cancelled).</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>Starts one vibration of <paramref name="milliseconds"/> (nothing for none), ending any pattern.</summary>
    public void Vibrate(long milliseconds)
    {
        _segment = -1;
        Begin(milliseconds);
    }

    /// <summary>Plays a pattern; <paramref name="repeat"/> −1 plays it once, an index repeats from there.</summary>
    public void Vibrate(ReadOnlySpan<long> pattern, int repeat)
    {
        _pattern.Clear();
        for (var i = 0; i < pattern.Length; i++)
        {
            _pattern.Add(Math.Max(0, pattern[i]));
        }

        // A repeat that starts outside the pattern, or loops over nothing but zeros, plays once.
        _repeat = repeat >= 0 && repeat < _pattern.Count && Sum(repeat) > 0 ? repeat : -1;
        _segment = -1;
        if (_pattern.Count > 0)
        {
            EnterSegment(0);
        }
    }

    /// <summary>Stops the shake and any pattern at once.</summary>
    public void Cancel()
    {
        _segment = -1;
        _length = 0f;
        _age = 0f;
        _pendingStart = 0f;
        Offset = Vector3.Zero;
    }

    /// <summary>
    /// Moves on by <paramref name="seconds"/> of real time and gives the eye's offset for the
    /// frame (also kept as <see cref="Offset"/>); <paramref name="started"/> is the length, in
    /// seconds, of a vibration that began since the last call (0 if none), for a rumble to match it.
    /// </summary>
    public Vector3 Advance(float seconds, out float started)
    {
        Offset = Step(seconds, out started);
        return Offset;
    }

    private Vector3 Step(float seconds, out float started)
    {
        var dt = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        AdvancePattern(dt);
        started = _pendingStart;
        _pendingStart = 0f;
        if (!Shaking)
        {
            return Vector3.Zero;
        }

        var t = _age;
        _age += dt;
        var fade = 1f - (t / _length);
        var strength = Amplitude * fade * fade;

        // Three unrelated frequencies: a jitter that never settles into a line or a circle.
        return strength * new Vector3(MathF.Sin(t * 71f), 0.6f * MathF.Sin((t * 53f) + 1.3f), MathF.Sin((t * 61f) + 2.1f));
    }

    private void Begin(long milliseconds)
    {
        if (milliseconds <= 0)
        {
            return;
        }

        var seconds = Math.Min(milliseconds / 1000f, MaximumSeconds);
        _length = Math.Max(seconds, MinimumSeconds);
        _age = 0f;
        _pendingStart = seconds;
    }

    private void AdvancePattern(float dt)
    {
        // Each pass enters at most one segment; a pattern never takes more passes than it has segments.
        var passes = _pattern.Count + 1;
        while (_segment >= 0 && passes-- > 0)
        {
            if (_segmentLeft > dt)
            {
                _segmentLeft -= dt;
                return;
            }

            dt -= _segmentLeft;
            var next = _segment + 1;
            if (next >= _pattern.Count)
            {
                if (_repeat < 0)
                {
                    _segment = -1;
                    return;
                }

                next = _repeat;
            }

            EnterSegment(next);
        }
    }

    private void EnterSegment(int index)
    {
        _segment = index;
        _segmentLeft = _pattern[index] / 1000f;

        // Even entries are waits, odd ones vibrations.
        if (index % 2 == 1)
        {
            Begin(_pattern[index]);
        }
    }

    private long Sum(int from)
    {
        long sum = 0;
        for (var i = from; i < _pattern.Count; i++)
        {
            sum += _pattern[i];
        }

        return sum;
    }
}
