using BenchmarkDotNet.Running;

namespace KickArena.Bench;

/// <summary>
/// The benchmarks. "quick" runs each one briefly in-process and prints "name: value unit" lines
/// (optionally only those whose name contains the next argument); "window [npcs] [frames]"
/// measures the windowed frame with a crowd next to a raw raylib loop; anything else goes to
/// BenchmarkDotNet's switcher (for example: --filter '*Engine*').
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick")
        {
            return QuickRunner.Run(typeof(Program).Assembly, args.Length > 1 ? args[1] : null);
        }

        if (args.Length > 0 && args[0] == "window")
        {
            var npcs = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300;
            var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 400;
            return WindowedFrameRun.Run(npcs, frames);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
