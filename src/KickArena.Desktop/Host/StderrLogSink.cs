using KickArena.Platform.Core;

namespace KickArena.Desktop.Host;

/// <summary>Writes engine log entries to standard error, one line each, so standard output stays free.</summary>
public static class StderrLogSink
{
    /// <summary>The sink to add to an engine's log.</summary>
    public static void Write(LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        Console.Error.WriteLine($"[{entry.Frame,6}] {level}: {entry.Message}");
    }
}
