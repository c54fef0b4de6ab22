namespace KickArena.Desktop.Tests.Audio;

/// <summary>
/// Integrated loudness of a stereo recording the broadcast way: each channel K-weighted (a high
/// shelf of +4 dB above about 1.7 kHz and a high pass at 38 Hz, which is how loud the ear finds
/// each band), mean squares over 400 ms blocks every 100 ms, blocks under -70 LUFS dropped, then
/// blocks more than 10 LU under the mean of the rest. A 1 kHz sine at full scale in both channels
/// reads about 0 LUFS.
/// </summary>
internal static class Loudness
{
    public static double Integrated(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int rate)
    {
        var l = Weighted(left, rate);
        var r = Weighted(right, rate);
        var block = (int)(0.4 * rate);
        var hop = block / 4;
        var sums = new double[l.Length + 1];
        for (var i = 0; i < l.Length; i++)
        {
            sums[i + 1] = sums[i] + (l[i] * l[i]) + (r[i] * r[i]);
        }

        var powers = new List<double>();
        for (var start = 0; start + block <= l.Length; start += hop)
        {
            var power = (sums[start + block] - sums[start]) / block;
            if (Lufs(power) > -70)
            {
                powers.Add(power);
            }
        }

        if (powers.Count == 0)
        {
            return double.NegativeInfinity;
        }

        var relative = Lufs(powers.Average()) - 10;
        return Lufs(powers.Where(p => Lufs(p) > relative).Average());
    }

    private static double Lufs(double power) => -0.691 + (10 * Math.Log10(power));

    private static double[] Weighted(ReadOnlySpan<float> samples, int rate)
    {
        var output = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = samples[i];
        }

        Filter(output, Shelf(rate));
        Filter(output, HighPass(rate));
        return output;
    }

    /// <summary>The shelf at the published 48 kHz response, its coefficients worked out for <paramref name="rate"/>.</summary>
    private static (double B0, double B1, double B2, double A1, double A2) Shelf(int rate)
    {
        const double gain = 3.999843853973347, q = 0.7071752369554196, cutoff = 1681.974450955533;
        var k = Math.Tan(Math.PI * cutoff / rate);
        var vh = Math.Pow(10, gain / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + (k / q) + (k * k);
        return ((vh + (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - vh) / a0, (vh - (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
    }

    private static (double B0, double B1, double B2, double A1, double A2) HighPass(int rate)
    {
        const double q = 0.5003270373238773, cutoff = 38.13547087602444;
        var k = Math.Tan(Math.PI * cutoff / rate);
        var a0 = 1 + (k / q) + (k * k);
        return (1, -2, 1, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
    }

    private static void Filter(double[] x, (double B0, double B1, double B2, double A1, double A2) k)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var y = (k.B0 * x[i]) + (k.B1 * x1) + (k.B2 * x2) - (k.A1 * y1) - (k.A2 * y2);
            (x2, x1, y2, y1) = (x1, x[i], y1, y);
            x[i] = y;
        }
    }
}
