using KickArena.Platform.Core;

namespace KickArena.Desktop.Host;

/// <summary>Writes engine log entries to standard error, one line each, so standard output stays free.</summary>
public static class StderrLogSink
{
    // The game logs in the middle of play (each kick, each shot): a line is put together in this
    // buffer, so writing one allocates nothing. The log is written from the game's thread only.
    private static char[] s_line = new char[256];

    /// <summary>The sink to add to an engine's log.</summary>
    public static void Write(LogEntry entry) => Write(entry, Console.Error);

    /// <summary>Writes the entry's line, "[ frame] level: message", to <paramref name="writer"/>.</summary>
    internal static void Write(LogEntry entry, TextWriter writer)
    {
        var level = entry.Level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        var message = entry.Message ?? string.Empty;
        var needed = 16 + level.Length + message.Length;
        if (s_line.Length < needed)
        {
            s_line = new char[Math.Max(needed, s_line.Length * 2)];
        }

        var line = s_line.AsSpan();
        line[0] = '[';
        entry.Frame.TryFormat(line[1..], out var digits);
        var at = 1;
        if (digits < 6)
        {
            // Right-aligned in six places, as the frames count up.
            entry.Frame.TryFormat(line[(1 + 6 - digits)..], out _);
            line.Slice(1, 6 - digits).Fill(' ');
            at += 6;
        }
        else
        {
            at += digits;
        }

        line[at++] = ']';
        line[at++] = ' ';
        level.AsSpan().CopyTo(line[at..]);
        at += level.Length;
        line[at++] = ':';
        line[at++] = ' ';
        message.AsSpan().CopyTo(line[at..]);
        at += message.Length;
        line[at++] = '\n';
        writer.Write(line[..at]);
    }
}
