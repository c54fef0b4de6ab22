using KickArena.Content;
using KickArena.Platform.Mathematics;

namespace KickArena.Desktop.Tests.Rendering;

/// <summary>
/// How the characters read on each map look, at the default size and at a small window: frames of
/// the bot playing, each captured with its character mask (every character flat in its outline
/// colour, the rest black), so the test knows which pixels are whose figure. A figure's
/// silhouette is compared with the floor and things right around it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class CharacterReadabilityTests(VirtualDisplay display)
{
    /// <summary>A level of each look: harbour, park, downtown.</summary>
    private static readonly (int Level, string Look)[] Looks = [(9, "harbour"), (17, "park"), (27, "downtown")];

    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (640, 360)];

    [DisplayFact]
    public void EveryKindsSilhouetteStandsOutOnEveryLookAtBothSizesAndTheOutlinedOnesShowTheirLine()
    {
        var kinds = Kinds();
        var runs = new List<(string Look, int Width, int Height, int Frame)>();
        foreach (var (level, look) in Looks)
        {
            foreach (var (w, h) in Sizes)
            {
                foreach (var frame in (ReadOnlySpan<int>)[120, 240, 360])
                {
                    runs.Add((look, w, h, frame));
                }
            }
        }

        var dir = DesktopProcess.TempFolder();
        var figures = new List<(string Look, string Size, Figure Figure)>();
        // One after another: windows overlapping on the one display would read back each other's pixels.
        foreach (var run in runs)
        {
            var level = Array.Find(Looks, l => l.Look == run.Look).Level;
            var (picture, mask) = Shoot(dir, level, run.Width, run.Height, run.Frame, autoplay: true);
            figures.AddRange(Figures(picture, mask, kinds).Select(f => (run.Look, $"{run.Width}x{run.Height}", f)));
        }

        var failures = new List<string>();
        foreach (var (_, look) in Looks)
        {
            foreach (var kind in kinds.Keys)
            {
                var seen = figures.Where(f => f.Look == look && f.Figure.Kind == kind).ToList();
                if (seen.Count == 0)
                {
                    failures.Add($"no {kind} seen on {look}");
                    continue;
                }

                // A kind with a line drawn round it shows it: most of the silhouette's rim is that colour.
                var outlined = seen.Average(f => f.Figure.OutlinedShare);
                var contrast = Median(seen.Select(f => f.Figure.EdgeContrast));
                var line = $"{kind} on {look}: {seen.Count} figures, rim {outlined:P0} outlined, edge contrast (median dE) {contrast:0.0}, weakest {seen.Min(f => f.Figure.EdgeContrast):0.0}";
                if ((kinds[kind].A > 0f && outlined < 0.6) || contrast < 35 || seen.Any(f => f.Figure.EdgeContrast < 25))
                {
                    failures.Add(line);
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    [DisplayFact]
    public void AtASmallWindowThePlayerStandingInTheFollowViewIsAtLeast28PixelsTall()
    {
        var kinds = Kinds();
        var dir = DesktopProcess.TempFolder();
        foreach (var (level, look) in Looks)
        {
            foreach (var (w, h) in Sizes)
            {
                // Nobody steers: the player stands where the level put it, under the steering view.
                var (picture, mask) = Shoot(dir, level, w, h, 90, autoplay: false);
                var player = Figures(picture, mask, kinds).Where(f => f.Kind == "player").ToList();
                Assert.True(player.Count == 1, $"{look} {w}x{h}: {player.Count} player figures");
                Assert.True(player[0].Height >= 28 * h / 360, $"{look} {w}x{h}: the player is {player[0].Height} px tall");
            }
        }
    }

    /// <summary>The mask colour of each kind: its outline colour from the content (drawn as a line when its alpha is not 0).</summary>
    private static Dictionary<string, Color> Kinds()
    {
        var npcs = NpcContentLoader.Load(ContentDirectory.Default);
        var kinds = new Dictionary<string, Color> { ["player"] = PlayerContentLoader.Load().Outline };
        foreach (var kind in npcs.Kinds)
        {
            kinds[kind.Type.ToString()] = kind.Outline;
        }

        return kinds;
    }

    private (PngImage Picture, PngImage Mask) Shoot(string dir, int level, int width, int height, int frames, bool autoplay)
    {
        var name = $"{level}-{width}-{frames}-{autoplay}";
        var picture = Path.Combine(dir, name + ".png");
        var mask = Path.Combine(dir, name + "-mask.png");
        string[] args =
        [
            "--level", level.ToString(), "--seed", "5", "--no-ads", "--mute", "--fixed-step", "--frames", frames.ToString(),
            "--size", $"{width}x{height}", "--data-dir", Path.Combine(dir, name), "--screenshot", picture, "--screenshot-mask", mask,
            .. autoplay ? (string[])["--autoplay"] : [],
        ];
        var outcome = DesktopProcess.Run(display.Name, args);
        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Stderr}");
        return (PngImage.Load(picture), PngImage.Load(mask));
    }

    private sealed record Figure(string Kind, int Height, double EdgeContrast, double OutlinedShare);

    /// <summary>
    /// Each figure of the mask (a connected region of one kind's colour), with its height, the
    /// median colour difference (CIE76) between its rim and the picture just outside it, and the
    /// share of its rim drawn in its outline colour. Figures under the level bar at the top or
    /// the joystick at the bottom left are left out: what covers them is not the arena.
    /// </summary>
    private static List<Figure> Figures(PngImage picture, PngImage mask, Dictionary<string, Color> kinds)
    {
        int w = mask.Width, h = mask.Height;
        var names = kinds.Keys.ToArray();
        var colours = names.Select(n => ToBytes(kinds[n])).ToArray();
        var owner = new int[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (r, g, b) = mask[x, y];
                owner[(y * w) + x] = Array.FindIndex(colours, c => Math.Abs(c.R - r) <= 3 && Math.Abs(c.G - g) <= 3 && Math.Abs(c.B - b) <= 3);
            }
        }

        var figures = new List<Figure>();
        var seen = new bool[w * h];
        var stack = new Stack<int>();
        for (var start = 0; start < owner.Length; start++)
        {
            if (owner[start] < 0 || seen[start])
            {
                continue;
            }

            var kind = owner[start];
            var pixels = new List<int>();
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var p = stack.Pop();
                pixels.Add(p);
                foreach (var q in Neighbours(p, w, h))
                {
                    if (!seen[q] && owner[q] == kind)
                    {
                        seen[q] = true;
                        stack.Push(q);
                    }
                }
            }

            int top = pixels.Min(p => p / w), bottom = pixels.Max(p => p / w), left = pixels.Min(p => p % w);
            if (pixels.Count < 15 || top < 0.14 * h || (left < 0.25 * w && bottom > 0.5 * h))
            {
                continue;
            }

            var line = colours[kind];
            var contrasts = new List<double>();
            var outlined = 0;
            foreach (var p in pixels)
            {
                int x = p % w, y = p / w;
                foreach (var (dx, dy) in (ReadOnlySpan<(int, int)>)[(1, 0), (-1, 0), (0, 1), (0, -1)])
                {
                    // The floor two pixels out (past any blending) against the figure's first three pixels in: the most distinct of them shows.
                    int x2 = x + (2 * dx), y2 = y + (2 * dy);
                    if (x2 < 0 || y2 < 0 || x2 >= w || y2 >= h || owner[((y + dy) * w) + x + dx] >= 0 || owner[(y2 * w) + x2] >= 0)
                    {
                        continue;
                    }

                    var outside = Lab(picture[x2, y2]);
                    var best = 0.0;
                    for (var d = 0; d < 3; d++)
                    {
                        int xi = x - (d * dx), yi = y - (d * dy);
                        if (xi >= 0 && yi >= 0 && xi < w && yi < h && owner[(yi * w) + xi] == kind)
                        {
                            best = Math.Max(best, Distance(Lab(picture[xi, yi]), outside));
                        }
                    }

                    contrasts.Add(best);
                    var (r, g, b) = picture[x, y];
                    if (Math.Abs(r - line.R) <= 12 && Math.Abs(g - line.G) <= 12 && Math.Abs(b - line.B) <= 12)
                    {
                        outlined++;
                    }
                }
            }

            if (contrasts.Count >= 8)
            {
                figures.Add(new Figure(names[kind], bottom - top + 1, Median(contrasts), (double)outlined / contrasts.Count));
            }
        }

        return figures;
    }

    private static IEnumerable<int> Neighbours(int p, int w, int h)
    {
        int x = p % w, y = p / w;
        if (x > 0)
        {
            yield return p - 1;
        }

        if (x < w - 1)
        {
            yield return p + 1;
        }

        if (y > 0)
        {
            yield return p - w;
        }

        if (y < h - 1)
        {
            yield return p + w;
        }
    }

    private static (byte R, byte G, byte B) ToBytes(Color c) =>
        ((byte)Math.Round(c.R * 255), (byte)Math.Round(c.G * 255), (byte)Math.Round(c.B * 255));

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static double Distance((double L, double A, double B) a, (double L, double A, double B) b) =>
        Math.Sqrt(((a.L - b.L) * (a.L - b.L)) + ((a.A - b.A) * (a.A - b.A)) + ((a.B - b.B) * (a.B - b.B)));

    /// <summary>sRGB to CIE L*a*b* (D65).</summary>
    private static (double L, double A, double B) Lab((byte R, byte G, byte B) c)
    {
        static double Linear(byte v)
        {
            var s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);

        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        var x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047;
        var y = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
        var z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883;
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
