using KickArena.Platform.Core;

namespace KickArena.Desktop.Host;

/// <summary>
/// Writes engine log entries to standard error, one line each, so standard output stays free.
/// By default a run shows what matters to whoever runs it: warnings and errors (the navigation
/// build's among them), the simulated ads' "ADS: " lines and the run's own notices (its seed, its
/// summary); <c>--verbose</c> shows the rest too, the set-up lines and a line per kick and shot.
/// </summary>
public static class StderrLogSink
{
    /// <summary>The prefix of the ad controller's lines, which are always shown.</summary>
    public const string AdsPrefix = "ADS: ";

    private static readonly Action<LogEntry> s_all = entry => Write(entry, Console.Error);
    private static readonly Action<LogEntry> s_shown = entry =>
    {
        if (Shows(entry, verbose: false))
        {
            Write(entry, Console.Error);
        }
    };

    // The game logs in the middle of play (each kick, each shot): a line is put together in this
    // buffer, so writing one allocates nothing. The log is written from the game's thread only.
    private static char[] s_line = new char[256];

    /// <summary>The sink to add to an engine's log: everything when <paramref name="verbose"/>, else what <see cref="Shows"/> lets through.</summary>
    public static Action<LogEntry> For(bool verbose) => verbose ? s_all : s_shown;

    /// <summary>Whether the entry is written: always when <paramref name="verbose"/>; otherwise notices, warnings, errors and the ads' lines.</summary>
    public static bool Shows(LogEntry entry, bool verbose) =>
        verbose || entry.Level >= LogLevel.Notice || (entry.Message?.StartsWith(AdsPrefix, StringComparison.Ordinal) ?? false);

    /// <summary>
    /// Writes the entry's line, "[ frame] level: message", to <paramref name="writer"/>. Control
    /// characters in the message (a newline in a file name) are written as escapes, so an entry
    /// is always one line.
    /// </summary>
    internal static void Write(LogEntry entry, TextWriter writer)
    {
        var level = entry.Level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info or LogLevel.Notice => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        var message = entry.Message ?? string.Empty;
        var needed = 16 + level.Length + EscapedLength(message);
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
        at += Escape(message, line[at..]);
        line[at++] = '\n';
        writer.Write(line[..at]);
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static int EscapedLength(string message)
    {
        var length = message.Length;
        foreach (var c in message)
        {
            if (NeedsEscape(c))
            {
                length += c is '\n' or '\r' or '\t' ? 1 : 5;
            }
        }

        return length;
    }

    private static int Escape(string message, Span<char> into)
    {
        var at = 0;
        foreach (var c in message)
        {
            if (!NeedsEscape(c))
            {
                into[at++] = c;
                continue;
            }

            into[at++] = '\\';
            switch (c)
            {
                case '\n':
                    into[at++] = 'n';
                    break;
                case '\r':
                    into[at++] = 'r';
                    break;
                case '\t':
                    into[at++] = 't';
                    break;
                default:
                    into[at++] = 'u';
                    ((int)c).TryFormat(into.Slice(at, 4), out _, "x4", System.Globalization.CultureInfo.InvariantCulture);
                    at += 4;
                    break;
            }
        }

        return at;
    }
}
