namespace KickArena.Platform.Testing;

/// <summary>
/// Finding a known clip in rendered sound: normalised correlation of a stretch of a signal with
/// the start of a clip (1 the same shape at any level, 0 nothing alike), the best spot over a
/// window, and the loudest sample. For tests that check a mix by analysis rather than by ear.
/// </summary>
public static class SignalMatch
{
    /// <summary>
    /// How well <paramref name="length"/> samples of <paramref name="signal"/> from
    /// <paramref name="at"/> match the start of <paramref name="clip"/>, every
    /// <paramref name="stride"/>th sample taken; 0 where either side is silent.
    /// </summary>
    public static double Correlation(ReadOnlySpan<float> signal, int at, ReadOnlySpan<float> clip, int length, int stride = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stride, 1);
        double dot = 0, a = 0, b = 0;
        for (var i = 0; i < length; i += stride)
        {
            var r = signal[at + i];
            var t = clip[i];
            dot += r * t;
            a += r * r;
            b += t * t;
        }

        return a > 0 && b > 0 ? dot / Math.Sqrt(a * b) : 0;
    }

    /// <summary>
    /// Where, from <paramref name="from"/> over <paramref name="span"/> samples of
    /// <paramref name="signal"/>, the first <paramref name="length"/> samples of
    /// <paramref name="clip"/> match best, and how well; (-1, -∞) when no spot fits.
    /// </summary>
    public static (int At, double Match) BestMatch(ReadOnlySpan<float> signal, ReadOnlySpan<float> clip, int from, int span, int length, int stride = 1)
    {
        length = Math.Min(length, clip.Length);
        var best = (At: -1, Match: double.NegativeInfinity);
        for (var at = Math.Max(from, 0); at <= from + span && at + length <= signal.Length; at++)
        {
            var match = Correlation(signal, at, clip, length, stride);
            if (match > best.Match)
            {
                best = (at, match);
            }
        }

        return best;
    }

    /// <summary>The largest absolute sample of <paramref name="samples"/>.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }
}
