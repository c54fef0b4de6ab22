using System.Diagnostics;

namespace KickArena.Desktop.Tests;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY when set, otherwise an Xvfb server
/// started for the test run (on a display number it picks itself) and stopped after it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly Lazy<string?> s_whyUnavailable = new(FindReasonToSkip);
    private readonly Process? _server;

    public VirtualDisplay()
        : this(useExisting: true)
    {
    }

    private VirtualDisplay(bool useExisting, params string[] extra)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (useExisting && !string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }

        if (useExisting && WhyUnavailable is not null)
        {
            Name = string.Empty;
            return;
        }

        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server picks a free display and writes its number once it accepts clients.
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", .. extra])
        {
            start.ArgumentList.Add(a);
        }

        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s.");
        }

        Name = ":" + line.Result.Trim();
    }

    /// <summary>A fresh Xvfb server started with extra arguments (for example one without GLX).</summary>
    public static VirtualDisplay StartXvfb(params string[] extra) => new(useExisting: false, extra);

    /// <summary>True when an Xvfb server can be started here.</summary>
    public static bool HasXvfb => OperatingSystem.IsLinux() && FindOnPath("Xvfb");

    /// <summary>The DISPLAY value for child processes.</summary>
    public string Name { get; }

    /// <summary>Why window tests cannot run here, or none.</summary>
    public static string? WhyUnavailable => s_whyUnavailable.Value;

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }

        _server?.Dispose();
    }

    private static string? FindReasonToSkip()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "no DISPLAY is set and a virtual X server is only started on Linux";
        }

        return FindOnPath("Xvfb") ? null : "no DISPLAY is set and Xvfb is not installed (Debian: apt-get install xvfb xauth libgl1-mesa-dri)";
    }

    private static bool FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, name)))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>The window tests share one display and run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "display";
}

/// <summary>A test that needs a display; skipped, with the reason, where none can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (VirtualDisplay.WhyUnavailable is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A test that starts its own Xvfb server; skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!VirtualDisplay.HasXvfb)
        {
            Skip = "Xvfb is not installed (Debian: apt-get install xvfb xauth)";
        }
    }
}

/// <summary>A test that drives the window with synthetic keys and window-manager requests (XTEST).</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        Skip = VirtualDisplay.WhyUnavailable ?? XTestClient.WhyUnavailable;
    }
}
