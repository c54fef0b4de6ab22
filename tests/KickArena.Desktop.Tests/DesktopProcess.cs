using System.Diagnostics;

namespace KickArena.Desktop.Tests;

/// <summary>Runs the built desktop executable as a child process and collects what it printed.</summary>
internal static class DesktopProcess
{
    private static readonly string s_dll = Path.Combine(AppContext.BaseDirectory, "KickArena.Desktop.dll");

    public sealed record Outcome(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// Runs the desktop with <paramref name="args"/>. <paramref name="display"/> sets DISPLAY
    /// (an empty text clears it, WAYLAND_DISPLAY is always cleared).
    /// </summary>
    public static Outcome Run(string? display, params string[] args) => RunDll(s_dll, display, args);

    /// <summary>As <see cref="Run(string?, string[])"/>, with more variables set in the child's environment.</summary>
    public static Outcome Run(string? display, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = StartInfo(s_dll, display, args);
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return Run(start, args);
    }

    /// <summary>As <see cref="Run(string?, string[])"/>, for the executable at <paramref name="dll"/> (a copy with its own content, for instance).</summary>
    public static Outcome RunDll(string dll, string? display, params string[] args) => Run(StartInfo(dll, display, args), args);

    private static Outcome Run(ProcessStartInfo start, string[] args)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop did not end within 60 s: {string.Join(' ', args)}");
        }

        process.WaitForExit();
        return new Outcome(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>How the built desktop is started, for tests that talk to it while it runs.</summary>
    public static ProcessStartInfo StartInfo(string? display, params string[] args) => StartInfo(s_dll, display, args);

    private static ProcessStartInfo StartInfo(string dll, string? display, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["WAYLAND_DISPLAY"] = string.Empty;
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        // Software GL: the tests must not depend on a GPU, and llvmpipe behaves the same everywhere.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return start;
    }

    /// <summary>A fresh folder for one test's settings and screenshots.</summary>
    public static string TempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "kickarena-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
