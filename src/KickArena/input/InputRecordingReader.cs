using System.Globalization;
using System.Text;
using KickArena.Platform.IO;

namespace KickArena.Input;

/// <summary>
/// Reads a recording file and checks every line of it: a malformed or cut-short file fails
/// with one <see cref="InputRecordingException"/> naming the file, the line and the rule, so a
/// replay never starts on input it would misread. The file is read a line at a time, and a line
/// is measured before anything is made of it, so a large or hostile file costs no more memory
/// than the entries it holds.
/// </summary>
public static class InputRecordingReader
{
    // The last frame a recording can hold: frames lie below the frame count, itself an int.
    private const long LastFrame = int.MaxValue - 1L;

    /// <summary>Reads the recording at <paramref name="path"/>.</summary>
    public static InputRecording Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            // A FIFO would block the open and a device never ends: only a regular file is opened.
            var kind = BoundedFile.KindOf(path);
            if (kind is FileKind.Missing or FileKind.DanglingLink)
            {
                throw new InputRecordingException(path, 0, "cannot be read: there is no such file");
            }

            if (kind != FileKind.Regular)
            {
                throw new InputRecordingException(path, 0, $"cannot be read: it is {BoundedFile.Describe(kind)}, not a regular file");
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (stream.Length > InputRecordingFormat.MaxBytes)
            {
                throw TooLarge(path);
            }

            using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: false, bufferSize: 64 * 1024);
            return Parse(reader, path, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputRecordingException(path, 0, $"cannot be read: {e.Message}", e);
        }
        catch (DecoderFallbackException e)
        {
            throw new InputRecordingException(path, 0, "is not UTF-8 text", e);
        }
    }

    /// <summary>Reads a recording from its text; <paramref name="file"/> names it in messages.</summary>
    public static InputRecording Parse(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(file);
        using var reader = new StringReader(text);
        return Parse(reader, file, null);
    }

    private static InputRecording Parse(TextReader text, string file, Stream? source)
    {
        var lines = new LineReader(text, file, source);
        if (!lines.Next(out var header) || header != InputRecordingFormat.Header)
        {
            throw lines.Error($"must begin with \"{InputRecordingFormat.Header}\"");
        }

        var seed = lines.Keyed("seed", int.MinValue);
        var level = lines.Keyed("level", 0);
        var channels = ReadChannels(lines);

        var frames = new List<int>();
        var values = new List<float>();
        var count = channels.Count;
        while (true)
        {
            if (!lines.Next(out var line))
            {
                throw lines.Error("ends without its \"end N\" line: the recording was cut short");
            }

            // The words are counted before the line is split.
            var words = line.AsSpan().Count(' ') + 1;
            if (line.StartsWith("end ", StringComparison.Ordinal) || line == "end")
            {
                if (words != 2)
                {
                    throw lines.Error("must be \"end\" and the number of frames");
                }

                var total = Number(lines, line["end ".Length..], frames.Count > 0 ? frames[^1] + 1L : 1L, int.MaxValue, "the number of frames");
                if (lines.Next(out _))
                {
                    throw lines.Error("must be empty: nothing may follow the end line");
                }

                return new InputRecording(seed, level, channels, total, [.. frames], [.. values]);
            }

            if (words != count + 1)
            {
                throw lines.Error($"must hold a frame and {count} value(s), separated by single spaces");
            }

            var parts = line.Split(' ');
            frames.Add(Number(lines, parts[0], frames.Count > 0 ? frames[^1] + 1L : 0L, LastFrame, "a frame number"));
            for (var c = 0; c < count; c++)
            {
                if (!float.TryParse(parts[c + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
                    || !float.IsFinite(v) || v < -1f || v > 1f)
                {
                    throw lines.Error($"value {c + 1} must be a number from -1 to 1, not \"{Echo(parts[c + 1])}\"");
                }

                values.Add(v);
            }
        }
    }

    private static List<InputType> ReadChannels(LineReader lines)
    {
        if (!lines.Next(out var line) || !line.StartsWith("channels ", StringComparison.Ordinal))
        {
            throw lines.Error("must be \"channels\" followed by the channels' names");
        }

        if (line.AsSpan("channels ".Length).Count(' ') + 1 > InputRecordingFormat.MaxChannels)
        {
            throw lines.Error($"must name at most {InputRecordingFormat.MaxChannels} channels");
        }

        var channels = new List<InputType>();
        foreach (var name in line["channels ".Length..].Split(' '))
        {
            if (!Enum.TryParse<InputType>(name, ignoreCase: false, out var type) || !Enum.IsDefined(type) || int.TryParse(name, out _))
            {
                throw lines.Error($"names the channel \"{Echo(name)}\", which the game does not have ({string.Join(", ", Enum.GetNames<InputType>())})");
            }

            if (channels.Contains(type))
            {
                throw lines.Error($"names the channel {name} twice");
            }

            channels.Add(type);
        }

        return channels;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; the bounds are longs, so one past the last int is a bound like any other.</summary>
    private static int Number(LineReader lines, string word, long min, long max, string what)
    {
        if (min > max)
        {
            throw lines.Error($"{what} cannot follow: the frame before it is the last a recording can hold ({max})");
        }

        if (!long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
        {
            throw lines.Error($"{what} must be a whole number of at least {min}, not \"{Echo(word)}\"");
        }

        if (n > max)
        {
            throw lines.Error($"{what} must be at most {max}, not \"{Echo(word)}\"");
        }

        return (int)n;
    }

    private static InputRecordingException TooLarge(string path) =>
        new(path, 0, $"cannot be read: it is larger than {InputRecordingFormat.MaxBytes} bytes");

    /// <summary>A word of the file as it may be shown in a one-line message.</summary>
    private static string Echo(string word)
    {
        // Caps the echoed text at 40 characters plus dots; control characters then become '?',
        // keeping the message on one line.
        var shown = word.Length > 40 ? word[..40] + "..." : word;
        var sb = new StringBuilder(shown.Length);
        foreach (var c in shown)
        {
            sb.Append(char.IsControl(c) ? '?' : c);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Hands out the lines of the text one by one, counting them for messages. A line longer than
    /// any a recording holds is refused as it is read, before it is kept whole; so is a file that
    /// grows past the size cap while it is read.
    /// </summary>
    private sealed class LineReader(TextReader text, string file, Stream? source)
    {
        private readonly char[] _line = new char[InputRecordingFormat.MaxLineLength];

        public int Line { get; private set; }

        public bool Next(out string line)
        {
            line = string.Empty;
            var length = 0;
            var c = text.Read();
            if (c < 0)
            {
                return false;
            }

            Line++;
            while (c >= 0 && c != '\n')
            {
                if (length == _line.Length)
                {
                    throw Error($"is longer than {InputRecordingFormat.MaxLineLength} characters, more than any line of a recording");
                }

                _line[length++] = (char)c;
                c = text.Read();
            }

            if (source is not null && source.Position > InputRecordingFormat.MaxBytes)
            {
                throw TooLarge(file);
            }

            if (length > 0 && _line[length - 1] == '\r')
            {
                length--;
            }

            line = new string(_line, 0, length);
            return true;
        }

        public int Keyed(string key, int min)
        {
            if (!Next(out var line) || !line.StartsWith(key + " ", StringComparison.Ordinal)
                || !int.TryParse(line.AsSpan(key.Length + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
                || n < min)
            {
                throw Error($"must be \"{key}\" followed by a whole number{(min == 0 ? " of at least 0" : string.Empty)}");
            }

            return n;
        }

        public InputRecordingException Error(string rule) => new(file, Math.Max(Line, 1), rule);
    }
}
