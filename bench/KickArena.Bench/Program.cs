using BenchmarkDotNet.Running;

namespace KickArena.Bench;

/// <summary>
/// The benchmarks. "quick" runs each one briefly, each in a process of its own, and prints
/// "name: value unit" lines (optionally only those whose name contains the next argument;
/// "--in-process" keeps them in this process); "window [npcs] [frames]"
/// measures the windowed frame with a crowd next to a raw raylib loop; "level-window [level]
/// [frames]" an authored level with the bot playing next to raw DrawCube; "physics-lockstep
/// [seconds]" our physics steps next to raw Aether's, in turn; anything else goes to
/// BenchmarkDotNet's switcher (for example: --filter '*Engine*').
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick")
        {
            var inProcess = args.Contains("--in-process");
            var filter = args.Skip(1).FirstOrDefault(a => a != "--in-process");
            return QuickRunner.Run(typeof(Program).Assembly, filter, inProcess);
        }

        if (args.Length == 2 && args[0] == QuickRunner.OneFigureVerb)
        {
            return QuickRunner.RunOne(typeof(Program).Assembly, args[1]);
        }

        if (args.Length > 0 && args[0] == "window")
        {
            var npcs = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300;
            var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 400;
            return WindowedFrameRun.Run(npcs, frames);
        }

        if (args.Length > 0 && args[0] == "level-window")
        {
            var level = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20;
            var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 400;
            return LevelWindowRun.Run(level, frames);
        }

        if (args.Length > 0 && args[0] == "physics-lockstep")
        {
            return PhysicsBenchmarks.RunLockstep(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 4);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
