using System.Diagnostics;
using System.Text;

namespace KickArena.Desktop.Tests;

/// <summary>
/// The desktop running in a window on a test display, driven through XTEST: started, its log
/// collected, its window found once it says it is open; killed on dispose if still running.
/// </summary>
internal sealed class LiveWindow : IDisposable
{
    private readonly StringBuilder _log = new();

    private LiveWindow(Process process) => Process = process;

    public Process Process { get; }

    public XTestClient X { get; private set; } = null!;

    public nuint Window { get; private set; }

    /// <summary>Everything the game wrote to standard error so far.</summary>
    public string Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToString();
            }
        }
    }

    public static LiveWindow Start(string display, params string[] args)
    {
        // Verbose: the window's "window open" line is how it is known to be up.
        var live = new LiveWindow(Process.Start(DesktopProcess.StartInfo(display, [.. args, "--verbose"]))!);
        try
        {
            live.WaitForWindow(display);
            return live;
        }
        catch
        {
            live.Dispose();
            throw;
        }
    }

    /// <summary>Waits for the game to end on its own; its exit code, or a failed assertion after <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        Assert.True(Process.WaitForExit(timeout), $"the game did not end within {timeout.TotalSeconds} s:\n{Log}");
        Process.WaitForExit();
        return Process.ExitCode;
    }

    public void Dispose()
    {
        X?.Dispose();
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
        }

        Process.Dispose();
    }

    private void WaitForWindow(string display)
    {
        var opened = new TaskCompletionSource();
        Process.ErrorDataReceived += (_, e) =>
        {
            lock (_log)
            {
                _log.AppendLine(e.Data);
            }

            if (e.Data?.Contains("window open", StringComparison.Ordinal) == true)
            {
                opened.TrySetResult();
            }
        };
        Process.OutputDataReceived += (_, _) => { };
        Process.BeginErrorReadLine();
        Process.BeginOutputReadLine();

        Assert.True(opened.Task.Wait(TimeSpan.FromSeconds(30)), "the window did not open");
        X = XTestClient.Connect(display);
        Window = X.FindWindow("KickArena");
        for (var tries = 0; Window == 0 && tries < 50; tries++)
        {
            Thread.Sleep(20);
            Window = X.FindWindow("KickArena");
        }

        Assert.True(Window != 0, "the game's window is not on the display");
    }
}
