using System.Globalization;

namespace KickArena.Platform.Core;

/// <summary>
/// The engine's event trace: one JSON object per line, each stamped with the frame, the real
/// clock and the game clock, then the event's name and its fields:
/// <c>{"frame":12,"real":0.2,"game":0.18,"event":"kick","x":3.5}</c>. Tests and benchmarks read it
/// to see what happened when; the desktop writes it to a file (<c>--trace</c>).
/// </summary>
/// <remarks>
/// Off unless a writer is opened, and then the callers' only cost is the check of
/// <see cref="Enabled"/>: write <c>if (trace.Enabled) trace.Begin("kick").Field("x", x).End();</c>.
/// When on, a line is built in a reusable buffer and handed to the writer as a span, so tracing
/// allocates nothing as it goes. The writer is flushed at the end of every frame that wrote to it,
/// so a run cut short keeps every frame it finished.
/// </remarks>
public sealed class Trace
{
    private const string NumberFormat = "0.######";

    private readonly Time _time;
    private readonly Log _log;
    private TextWriter? _writer;
    private char[] _line = new char[256];
    private int _length;
    private bool _open;
    private bool _written;

    internal Trace(Time time, Log log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>Whether lines are written (a writer is open).</summary>
    public bool Enabled => _writer is not null;

    /// <summary>Lines written since the writer was opened.</summary>
    public int LinesWritten { get; private set; }

    /// <summary>Why the trace stopped early (its writer failed), or none.</summary>
    public string? Failure { get; private set; }

    /// <summary>Starts writing to <paramref name="writer"/> (the caller keeps owning it), ending any writer before.</summary>
    public void Open(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Close();
        _writer = writer;
        LinesWritten = 0;
        Failure = null;
    }

    /// <summary>Flushes and lets go of the writer; the trace is off again.</summary>
    public void Close()
    {
        if (_writer is not { } writer)
        {
            return;
        }

        try
        {
            writer.Flush();
        }
        catch (IOException e)
        {
            Fail(e);
        }

        _writer = null;
        _open = false;
        _length = 0;
    }

    /// <summary>
    /// Begins the line of event <paramref name="name"/>, stamped with the frame and both clocks.
    /// A line begun and never ended is dropped by the next one.
    /// </summary>
    public Trace Begin(string name)
    {
        if (_writer is null)
        {
            return this;
        }

        _length = 0;
        _open = true;
        Append("{\"frame\":");
        AppendInteger(_time.FrameCount);
        Append(",\"real\":");
        AppendNumber(_time.RealTime);
        Append(",\"game\":");
        AppendNumber(_time.GameTimeAsDouble);
        return Field("event", name);
    }

    /// <summary>Adds a text field to the line begun.</summary>
    public Trace Field(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!Key(key))
        {
            return this;
        }

        AppendString(value);
        return this;
    }

    /// <summary>Adds a number field (NaN and the infinities, which JSON lacks, are written as null).</summary>
    public Trace Field(string key, double value)
    {
        if (Key(key))
        {
            AppendNumber(value);
        }

        return this;
    }

    /// <summary>Adds a whole-number field.</summary>
    public Trace Field(string key, int value)
    {
        if (Key(key))
        {
            AppendInteger(value);
        }

        return this;
    }

    /// <summary>Adds a true-or-false field.</summary>
    public Trace Field(string key, bool value)
    {
        if (Key(key))
        {
            Append(value ? "true" : "false");
        }

        return this;
    }

    /// <summary>Ends the line begun and writes it.</summary>
    public void End()
    {
        if (_writer is not { } writer || !_open)
        {
            return;
        }

        Append("}\n");
        _open = false;
        try
        {
            writer.Write(_line.AsSpan(0, _length));
        }
        catch (IOException e)
        {
            Fail(e);
            return;
        }

        _written = true;
        LinesWritten++;
    }

    /// <summary>Flushes the writer if this frame wrote to it.</summary>
    internal void EndFrame()
    {
        if (_written && _writer is { } writer)
        {
            _written = false;
            try
            {
                writer.Flush();
            }
            catch (IOException e)
            {
                Fail(e);
            }
        }
    }

    // A trace that cannot be written (a full disk) stops, said once; the game goes on.
    private void Fail(IOException e)
    {
        Failure ??= e.Message;
        _writer = null;
        _open = false;
        _log.Error($"The trace stopped: {e.Message}");
    }

    private bool Key(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_writer is null || !_open)
        {
            return false;
        }

        Append(",");
        AppendString(key);
        Append(":");
        return true;
    }

    private void AppendString(string value)
    {
        Append("\"");
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            switch (c)
            {
                case '"':
                    Append("\\\"");
                    break;
                case '\\':
                    Append("\\\\");
                    break;
                case '\n':
                    Append("\\n");
                    break;
                case < ' ':
                    Append("\\u00");
                    AppendHexDigit(c >> 4);
                    AppendHexDigit(c & 0xF);
                    break;
                default:
                    Reserve(1);
                    _line[_length++] = c;
                    break;
            }
        }

        Append("\"");
    }

    private void AppendHexDigit(int digit)
    {
        Reserve(1);
        _line[_length++] = (char)(digit < 10 ? '0' + digit : 'a' + digit - 10);
    }

    private void AppendNumber(double value)
    {
        if (!double.IsFinite(value))
        {
            Append("null");
            return;
        }

        int written;
        while (!value.TryFormat(_line.AsSpan(_length), out written, NumberFormat, CultureInfo.InvariantCulture))
        {
            Grow();
        }

        _length += written;
    }

    private void AppendInteger(long value)
    {
        int written;
        while (!value.TryFormat(_line.AsSpan(_length), out written, default, CultureInfo.InvariantCulture))
        {
            Grow();
        }

        _length += written;
    }

    private void Append(string text)
    {
        Reserve(text.Length);
        text.CopyTo(_line.AsSpan(_length));
        _length += text.Length;
    }

    private void Reserve(int count)
    {
        while (_length + count > _line.Length)
        {
            Grow();
        }
    }

    private void Grow() => Array.Resize(ref _line, _line.Length * 2);
}
