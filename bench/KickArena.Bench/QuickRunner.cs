using System.Diagnostics;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace KickArena.Bench;

/// <summary>
/// A short run of every [Benchmark] method in this assembly, one line per figure, "name: value
/// unit". Each figure runs in a process of its own, so that what the JIT's profile-guided tiering
/// learns from one parameter set never shapes the code another is measured with, and its warm-up
/// lasts until the code is optimised: until the runtime has compiled no new method (no tier-up
/// either) for <see cref="SettledFor"/> of running the benchmark, at least <see cref="MinWarmUp"/>
/// and at most <see cref="MaxWarmUp"/>. Then a timed loop of a fixed wall-clock budget. Good for
/// ratios and allocations; use the full BenchmarkDotNet run for publishable numbers.
/// </summary>
internal static class QuickRunner
{
    private static readonly TimeSpan MinWarmUp = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan SettledFor = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan MaxWarmUp = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(400);

    /// <summary>The argument that makes a child process run exactly one figure, named after it.</summary>
    public const string OneFigureVerb = "quick-one";

    /// <summary>
    /// Lists the figures whose names contain <paramref name="filter"/> and runs each in a child
    /// process of this program (or in this process with <paramref name="inProcess"/>, for a debugger).
    /// </summary>
    public static int Run(Assembly assembly, string? filter, bool inProcess = false)
    {
        Console.WriteLine(inProcess
            ? "quick: every figure in this process (their tiering shapes each other), warmed until no method compiles for 0.5 s (0.5-20 s)"
            : "quick: each figure in its own process, warmed until no method compiles for 0.5 s (0.5-20 s)");
        var failures = 0;
        var any = false;
        foreach (var figure in Figures(assembly))
        {
            if (filter is not null && !figure.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            any = true;
            var ok = inProcess ? RunInProcess(figure) : RunInChild(figure.Name);
            if (!ok)
            {
                failures++;
            }
        }

        if (!any)
        {
            Console.WriteLine("No benchmarks found.");
        }

        return failures == 0 ? 0 : 1;
    }

    /// <summary>The child's side: runs the one figure named exactly <paramref name="name"/>.</summary>
    public static int RunOne(Assembly assembly, string name)
    {
        foreach (var figure in Figures(assembly))
        {
            if (figure.Name == name)
            {
                return RunInProcess(figure) ? 0 : 1;
            }
        }

        Console.WriteLine($"{name}: failed (no such figure)");
        return 1;
    }

    private static bool RunInChild(string name)
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("The bench's own executable cannot be found.");
        var start = new ProcessStartInfo(path) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(QuickRunner).Assembly.Location);
        }

        start.ArgumentList.Add(OneFigureVerb);
        start.ArgumentList.Add(name);
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"Could not start '{path}'.");
        child.WaitForExit();
        return child.ExitCode == 0;
    }

    private static bool RunInProcess(Figure figure)
    {
        try
        {
            RunOne(figure.Type, figure.Method, figure.Parameters, figure.Arguments, figure.Name);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
            Console.WriteLine($"{figure.Name}: failed ({inner.GetType().Name}: {inner.Message})");
            return false;
        }
    }

    private sealed record Figure(Type Type, MethodInfo Method, List<(MemberInfo Member, object? Value)> Parameters, object?[] Arguments, string Name);

    private static IEnumerable<Figure> Figures(Assembly assembly)
    {
        var types = assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && t.GetMethods().Any(IsBenchmark))
            .OrderBy(t => t.Name, StringComparer.Ordinal);
        foreach (var type in types)
        {
            foreach (var parameters in ParameterSets(type))
            {
                foreach (var method in type.GetMethods().Where(IsBenchmark).OrderBy(m => m.MetadataToken))
                {
                    foreach (var arguments in ArgumentSets(method))
                    {
                        yield return new Figure(type, method, parameters, arguments, NameOf(type, method, parameters, arguments));
                    }
                }
            }
        }
    }

    private static bool IsBenchmark(MethodInfo m) => m.GetCustomAttribute<BenchmarkAttribute>() is not null;

    private static void RunOne(Type type, MethodInfo method, List<(MemberInfo Member, object? Value)> parameters, object?[] arguments, string name)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var (member, value) in parameters)
        {
            if (member is PropertyInfo p)
            {
                p.SetValue(instance, value);
            }
            else
            {
                ((FieldInfo)member).SetValue(instance, value);
            }
        }

        var globalSetup = Hooks<GlobalSetupAttribute>(type, method, a => a.Targets);
        var globalCleanup = Hooks<GlobalCleanupAttribute>(type, method, a => a.Targets);
        var iterationSetup = Hooks<IterationSetupAttribute>(type, method, a => a.Targets);
        var iterationCleanup = Hooks<IterationCleanupAttribute>(type, method, a => a.Targets);
        var attribute = method.GetCustomAttribute<BenchmarkAttribute>()!;
        var opsPerInvoke = Math.Max(1, attribute.OperationsPerInvoke);
        var unit = method.GetCustomAttribute<QuickUnitAttribute>();
        var operation = unit?.Operation ?? "op";
        var samples = unit is { Percentiles: true } ? new List<long>(1 << 16) : null;
        var body = MakeBody(method, instance, arguments);

        Invoke(globalSetup, instance);
        try
        {
            // Warm-up: run until the JIT has settled (no method compiled, at any tier, for a
            // while), so the loop below measures the optimised code the game runs with.
            var sw = Stopwatch.StartNew();
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            var settledSince = TimeSpan.Zero;
            while (sw.Elapsed < MaxWarmUp)
            {
                Invoke(iterationSetup, instance);
                body();
                Invoke(iterationCleanup, instance);
                var now = System.Runtime.JitInfo.GetCompiledMethodCount();
                if (now != compiled)
                {
                    compiled = now;
                    settledSince = sw.Elapsed;
                }
                else if (sw.Elapsed >= MinWarmUp && sw.Elapsed - settledSince >= SettledFor)
                {
                    break;
                }
            }

            var warmedFor = sw.Elapsed;

            long invocations = 0;
            var measured = TimeSpan.Zero;
            var allocated = 0L;
            while (measured < Budget)
            {
                Invoke(iterationSetup, instance);
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                body();
                var elapsed = Stopwatch.GetTimestamp() - start;
                measured += Stopwatch.GetElapsedTime(start, start + elapsed);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                samples?.Add(elapsed);
                invocations++;
                Invoke(iterationCleanup, instance);
            }

            var operations = (double)invocations * opsPerInvoke;
            var nsPerOp = measured.TotalNanoseconds / operations;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {Format(nsPerOp)} ns per {operation} (warmed {warmedFor.TotalSeconds:F1} s{(warmedFor >= MaxWarmUp ? ", still compiling" : "")})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} allocated: {Format(allocated / operations)} B per {operation}"));
            if (samples is { Count: > 0 })
            {
                samples.Sort();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} median: {Format(NsPerOp(samples, 0.5, opsPerInvoke))} ns per {operation}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} p99: {Format(NsPerOp(samples, 0.99, opsPerInvoke))} ns per {operation}"));
            }
        }
        finally
        {
            Invoke(globalCleanup, instance);
        }
    }

    /// <summary>The sorted invocation time at quantile <paramref name="q"/>, in nanoseconds per operation.</summary>
    private static double NsPerOp(List<long> sorted, double q, int opsPerInvoke)
    {
        // Nearest rank, without interpolation: with 5 samples the median is ceil(2.5) - 1 = index
        // 2 and p99 is ceil(4.95) - 1 = index 4, the slowest. The list must not be empty.
        var index = Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[index] * (1e9 / Stopwatch.Frequency) / opsPerInvoke;
    }

    /// <summary>
    /// Keeps small figures readable: 123.4 prints as 123, 12.5 as 12.50 and 0.01234 as 0.0123.
    /// </summary>
    private static string Format(double value) =>
        value >= 100 ? value.ToString("F0", CultureInfo.InvariantCulture)
        : value >= 1 ? value.ToString("F2", CultureInfo.InvariantCulture)
        : value.ToString("G3", CultureInfo.InvariantCulture);

    /// <summary>
    /// Passes no arguments, so a hook has to be parameterless. An empty list does nothing.
    /// </summary>
    private static void Invoke(List<MethodInfo> hooks, object instance)
    {
        foreach (var hook in hooks)
        {
            hook.Invoke(instance, null);
        }
    }

    /// <summary>Setup or cleanup methods that apply to <paramref name="benchmark"/> (no targets means all).</summary>
    private static List<MethodInfo> Hooks<T>(Type type, MethodInfo benchmark, Func<T, string[]?> targets)
        where T : Attribute =>
        type.GetMethods()
            .Where(m => m.GetCustomAttribute<T>() is { } a
                && (targets(a) is not { Length: > 0 } list || list.Contains(benchmark.Name)))
            .ToList();

    /// <summary>Every combination of [Params] values on the type's public fields and properties.</summary>
    private static List<List<(MemberInfo Member, object? Value)>> ParameterSets(Type type)
    {
        // Starts from one empty set, so a type without [Params] still yields one case. Each member
        // then multiplies the sets by its number of values: two values and then three give six
        // sets, the last member changing fastest.
        var sets = new List<List<(MemberInfo, object?)>> { new() };
        var members = type.GetMembers(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m is FieldInfo or PropertyInfo && m.GetCustomAttribute<ParamsAttribute>() is not null)
            .OrderBy(m => m.MetadataToken);
        foreach (var member in members)
        {
            var values = member.GetCustomAttribute<ParamsAttribute>()!.Values;
            var next = new List<List<(MemberInfo, object?)>>();
            foreach (var set in sets)
            {
                foreach (var value in values)
                {
                    // Copies the set before extending it, as the same set is the base for every
                    // value of this member.
                    next.Add(new List<(MemberInfo, object?)>(set) { (member, value) });
                }
            }

            sets = next;
        }

        return sets;
    }

    private static List<object?[]> ArgumentSets(MethodInfo method)
    {
        var sets = method.GetCustomAttributes<ArgumentsAttribute>().Select(a => a.Values).ToList();
        if (sets.Count == 0)
        {
            // One empty set makes the caller's loop run once for a method without [Arguments].
            sets.Add(Array.Empty<object?>());
        }

        return sets;
    }

    private static string NameOf(Type type, MethodInfo method, IReadOnlyList<(MemberInfo Member, object? Value)> parameters, object?[] arguments)
    {
        var name = $"{type.Name}.{method.Name}";
        var details = parameters.Select(p => $"{p.Member.Name}={p.Value}").Concat(arguments.Select(a => $"{a}")).ToList();
        return details.Count == 0 ? name : $"{name}({string.Join(", ", details)})";
    }

    /// <summary>
    /// A compiled call of the benchmark with its arguments bound, so that reflection stays out of
    /// the timing; a returned value is kept (as BenchmarkDotNet does) so the JIT cannot drop the work.
    /// </summary>
    private static Action MakeBody(MethodInfo method, object instance, object?[] arguments)
    {
        var parameters = method.GetParameters();
        var args = new Expression[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            // The constant takes the parameter's declared type and nothing is converted: an int
            // given for a long parameter throws here, and the case is reported as failed.
            args[i] = Expression.Constant(arguments[i], parameters[i].ParameterType);
        }

        Expression call = Expression.Call(Expression.Constant(instance), method, args);
        if (method.ReturnType != typeof(void))
        {
            // A sink typed as the result: boxing an int result would charge the harness's own
            // 24 bytes a call to the benchmark's allocation figure.
            var sink = typeof(Sink<>).MakeGenericType(method.ReturnType).GetProperty(nameof(Sink<int>.Value))!;
            call = Expression.Assign(Expression.Property(null, sink), call);
        }

        // An Action lambda discards the value of its body, so the assignment to the sink can stand
        // as the whole body.
        return Expression.Lambda<Action>(call).Compile();
    }

    /// <summary>Where returned values go, so the JIT cannot drop the work that made them.</summary>
    private static class Sink<T>
    {
        /// <summary>
        /// Each result type gets its own static slot, which holds the last value until the next one
        /// replaces it. It must stay public, since the GetProperty call in MakeBody finds public
        /// properties only.
        /// </summary>
        public static T? Value { get; set; }
    }
}
