using System.Globalization;
using System.Text;

namespace KickArena.Input;

/// <summary>
/// Writes a recording as the run goes (see <see cref="InputRecordingFormat"/>): a line for each
/// frame whose values differ from the last line's, and the end line when the run is over. The
/// per-frame write formats into a buffer of its own and allocates nothing. A write that fails (a
/// full disk) is kept, not thrown into the frame: nothing more is written, and <see cref="Finish"/>
/// reports it.
/// </summary>
public sealed class InputRecordingWriter : IDisposable
{
    private readonly TextWriter _writer;
    private readonly float[] _last;
    private readonly char[] _buffer = new char[32];
    private int _frames;
    private bool _finished;
    private IOException? _failure;

    public InputRecordingWriter(TextWriter writer, int seed, int level, IReadOnlyList<InputType> channels)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(channels);
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        if (channels.Count is 0 or > InputRecordingFormat.MaxChannels)
        {
            throw new ArgumentException($"A recording has 1 to {InputRecordingFormat.MaxChannels} channels.", nameof(channels));
        }

        _writer = writer;
        _last = new float[channels.Count];
        var inv = CultureInfo.InvariantCulture;
        writer.Write(InputRecordingFormat.Header);
        writer.Write('\n');
        writer.Write(string.Create(inv, $"seed {seed}\nlevel {level}\nchannels "));
        for (var i = 0; i < channels.Count; i++)
        {
            writer.Write(i > 0 ? " " : string.Empty);
            writer.Write(channels[i].ToString());
        }

        writer.Write('\n');
    }

    /// <summary>Creates the file at <paramref name="path"/> (replacing one that is there) and writes the head of a recording to it.</summary>
    public static InputRecordingWriter Create(string path, int seed, int level, IReadOnlyList<InputType> channels)
    {
        ArgumentNullException.ThrowIfNull(path);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        try
        {
            return new InputRecordingWriter(new StreamWriter(stream, new UTF8Encoding(false)), seed, level, channels);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>The frames written so far.</summary>
    public int FrameCount => _frames;

    /// <summary>Why the file could not be written, once a write failed; none until then.</summary>
    public string? Failure => _failure?.Message;

    /// <summary>The values the channels hold in the next frame of the run.</summary>
    public void WriteFrame(ReadOnlySpan<float> values)
    {
        ObjectDisposedException.ThrowIf(_finished, this);
        if (values.Length != _last.Length)
        {
            throw new ArgumentException($"A frame holds {_last.Length} values.", nameof(values));
        }

        var frame = _frames++;
        if (frame > 0 && values.SequenceEqual(_last))
        {
            return;
        }

        values.CopyTo(_last);
        if (_failure is not null)
        {
            return;
        }

        try
        {
            WriteNumber(frame);
            for (var i = 0; i < values.Length; i++)
            {
                _writer.Write(' ');
                // The shortest text that reads back as the same float: a replay sees the very bits.
                values[i].TryFormat(_buffer, out var n, default, CultureInfo.InvariantCulture);
                _writer.Write(_buffer.AsSpan(0, n));
            }

            _writer.Write('\n');
        }
        catch (IOException e)
        {
            _failure = e;
        }
    }

    /// <summary>
    /// Writes the end line after the frames written and flushes the file; a recording of no frame
    /// gets none. Throws an <see cref="IOException"/> when this or any earlier write failed.
    /// </summary>
    public void Finish()
    {
        ObjectDisposedException.ThrowIf(_finished, this);
        if (_frames == 0)
        {
            throw new InvalidOperationException("A recording holds at least one frame.");
        }

        _finished = true;
        if (_failure is null)
        {
            try
            {
                _writer.Write("end ");
                WriteNumber(_frames);
                _writer.Write('\n');
                _writer.Flush();
            }
            catch (IOException e)
            {
                _failure = e;
            }
        }

        if (_failure is not null)
        {
            throw new IOException(_failure.Message, _failure);
        }
    }

    private void WriteNumber(int value)
    {
        value.TryFormat(_buffer, out var n, default, CultureInfo.InvariantCulture);
        _writer.Write(_buffer.AsSpan(0, n));
    }

    /// <summary>Closes the file; a recording not finished stays without its end line, so it reads as cut short.</summary>
    public void Dispose()
    {
        _finished = true;
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            // What is still buffered cannot go out either; the failure has been (or will be) said once.
            _failure ??= e;
        }
    }
}
