using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KickArena.Platform.Core;
using Raylib_cs;

namespace KickArena.Desktop.Host;

/// <summary>
/// Sends Raylib's own messages (warnings and errors) to the engine's log instead of standard
/// output. Raylib keeps one callback for the process, as it keeps one window; so does this.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? s_log;
    private static int s_thread;

    /// <summary>Routes Raylib's messages to <paramref name="log"/>, on the calling (main) thread.</summary>
    public static void RouteTo(Log log)
    {
        s_log = log;
        s_thread = Environment.CurrentManagedThreadId;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>While set, sees each of Raylib's messages on the main thread before the log does (the window's opening watches GLFW's failures with it).</summary>
    public static Action<string>? Watch { get; set; }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var text = "raylib: " + Logging.GetLogMessage((nint)format, (nint)args);
        if (Watch is { } watch && Environment.CurrentManagedThreadId == s_thread)
        {
            watch(text);
        }

        var log = s_log;
        if (log is not null && Environment.CurrentManagedThreadId == s_thread)
        {
            log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, text);
        }
        else
        {
            // Another thread (the audio device's): the log is not shared across threads.
            Console.Error.WriteLine(text);
        }
    }
}
