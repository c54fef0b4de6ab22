using BenchmarkDotNet.Running;

namespace KickArena.Bench;

/// <summary>
/// The benchmarks. "quick" runs each one briefly in-process and prints "name: value unit" lines
/// (optionally only those whose name contains the next argument); anything else goes to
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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
