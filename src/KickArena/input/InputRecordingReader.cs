/*
 * Turns a recording file into an InputRecording, or throws an InputRecordingException at the first
 * rule broken. Read loads the bytes under a size limit, decodes them strictly as UTF-8 and hands
 * the text to Parse, which can also be called alone with text already in memory. Parse takes the
 * lines in one forward pass: header, seed, level, channels, entries, end line. The position and
 * line count live in one LineReader struct, so the order of calls on it must match the order of
 * lines in the file.
 */
using System.Globalization;
using System.Text;
using KickArena.Platform.IO;

namespace KickArena.Input;

/// <summary>
/// Reads a recording file and checks every line of it: a malformed or cut-short file fails
/// with one <see cref="InputRecordingException"/> naming the file, the line and the rule, so a
/// replay never starts on input it would misread.
/// </summary>
public static class InputRecordingReader
{
    /// <summary>Reads the recording at <paramref name="path"/>.</summary>
    public static InputRecording Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            if (!BoundedFile.TryReadAll(path, InputRecordingFormat.MaxBytes, out bytes, out var refusal))
            {
                // This passes the catch below untouched, since InputRecordingException is neither
                // an IOException nor an UnauthorizedAccessException.
                throw new InputRecordingException(path, 0, $"cannot be read: it {refusal}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputRecordingException(path, 0, $"cannot be read: {e.Message}", e);
        }

        string text;
        try
        {
            // GetString keeps a byte order mark as the first character, so a file starting with
            // one fails the header check in Parse.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new InputRecordingException(path, 0, "is not UTF-8 text", e);
        }

        return Parse(text, path);
    }

    /// <summary>Reads a recording from its text; <paramref name="file"/> names it in messages.</summary>
    public static InputRecording Parse(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(file);
        var lines = new LineReader(text, file);
        if (!lines.Next(out var header) || header != InputRecordingFormat.Header)
        {
            throw lines.Error($"must begin with \"{InputRecordingFormat.Header}\"");
        }

        // With int.MinValue as the minimum, negative seeds pass; the level must be 0 or more, as
        // the InputRecording constructor demands.
        var seed = lines.Keyed("seed", int.MinValue);
        var level = lines.Keyed("level", 0);
        // Passed by ref because LineReader is a struct: a copy would advance its own position, and
        // the loop below would read the channels line again.
        var channels = ReadChannels(ref lines);

        // Values are kept flat, one row of count per entry: with two channels, the second value of
        // entry 1 lands at index 3, where EntryValue looks for it.
        var frames = new List<int>();
        var values = new List<float>();
        var count = channels.Count;
        while (true)
        {
            if (!lines.Next(out var line))
            {
                throw lines.Error("ends without its \"end N\" line: the recording was cut short");
            }

            // Two spaces in a row yield an empty word, so the word counts checked below also
            // enforce single spacing.
            var words = line.Split(' ');
            if (words[0] == "end")
            {
                if (words.Length != 2)
                {
                    throw lines.Error("must be \"end\" and the number of frames");
                }

                // The total must exceed the last entry's frame: after an entry at 130 it is at
                // least 131. With no entries it is at least 1.
                var total = Number(lines, words, 1, frames.Count > 0 ? frames[^1] + 1 : 1, "the number of frames");
                if (lines.Next(out _))
                {
                    throw lines.Error("must be empty: nothing may follow the end line");
                }

                return new InputRecording(seed, level, channels, total, [.. frames], [.. values]);
            }

            if (words.Length != count + 1)
            {
                throw lines.Error($"must hold a frame and {count} value(s), separated by single spaces");
            }

            // Frames strictly increase: after 57 the next must be at least 58, while the first may
            // be 0.
            var frame = Number(lines, words, 0, frames.Count > 0 ? frames[^1] + 1 : 0, "a frame number");
            frames.Add(frame);
            for (var c = 0; c < count; c++)
            {
                // NaN would slip through both range comparisons, as each is false for it, hence
                // the separate IsFinite test.
                if (!float.TryParse(words[c + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
                    || !float.IsFinite(v) || v < -1f || v > 1f)
                {
                    throw lines.Error($"value {c + 1} must be a number from -1 to 1, not \"{Echo(words[c + 1])}\"");
                }

                values.Add(v);
            }
        }
    }

    private static List<InputType> ReadChannels(ref LineReader lines)
    {
        if (!lines.Next(out var line) || !line.StartsWith("channels ", StringComparison.Ordinal))
        {
            throw lines.Error("must be \"channels\" followed by the channels' names");
        }

        var names = line["channels ".Length..].Split(' ');
        if (names.Length > InputRecordingFormat.MaxChannels)
        {
            throw lines.Error($"must name at most {InputRecordingFormat.MaxChannels} channels");
        }

        var channels = new List<InputType>();
        foreach (var name in names)
        {
            // Enum.TryParse also accepts numbers, so "1" would pass as HorizontalMove without the
            // int test. A list such as "HorizontalMove,VerticalMove" combines to 3, which
            // IsDefined refuses.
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

    private static int Number(in LineReader lines, string[] words, int index, int min, string what)
    {
        if (index >= words.Length
            || !int.TryParse(words[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            || n < min)
        {
            throw lines.Error($"{what} must be a whole number of at least {min}, not \"{Echo(index < words.Length ? words[index] : string.Empty)}\"");
        }

        return n;
    }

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

    /// <summary>Walks the lines of the text, counting them for messages.</summary>
    private struct LineReader(string text, string file)
    {
        private int _position;

        public int Line { get; private set; }

        /// <summary>
        /// Returns false only at the end of the text, leaving Line at the last line read. A final
        /// newline starts no extra line, but a blank line after it counts as one.
        /// </summary>
        public bool Next(out string line)
        {
            line = string.Empty;
            if (_position >= text.Length)
            {
                return false;
            }

            var end = text.IndexOf('\n', _position);
            if (end < 0)
            {
                end = text.Length;
            }

            line = text[_position..end];
            // Drops the carriage return so files with Windows line endings read the same.
            if (line.EndsWith('\r'))
            {
                line = line[..^1];
            }

            // Without a final newline this goes one past the text's length, which the >= test
            // above allows for.
            _position = end + 1;
            Line++;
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

        /// <summary>
        /// Empty text fails before any line is counted, so the number is raised to 1; 0 would mean
        /// the file as a whole.
        /// </summary>
        public readonly InputRecordingException Error(string rule) => new(file, Math.Max(Line, 1), rule);
    }
}
