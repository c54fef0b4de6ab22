using System.Buffers.Binary;

namespace KickArena.Desktop.Audio;

/// <summary>
/// Writes a stereo 16-bit PCM WAV file as the sound arrives: the header goes out first with
/// empty sizes and is completed by <see cref="Finish"/>. Writing reuses one byte buffer, so it
/// allocates nothing per call.
/// </summary>
internal sealed class WavStreamWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private const int BytesPerFrame = 4;
    private const int ChunkFrames = 4096;

    /// <summary>Most sample bytes a WAV file can describe (its sizes are 32-bit).</summary>
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly FileStream _stream;
    private readonly byte[] _bytes = new byte[ChunkFrames * BytesPerFrame];
    private long _dataBytes;
    private bool _finished;

    private WavStreamWriter(FileStream stream, int sampleRate)
    {
        _stream = stream;
        SampleRate = sampleRate;
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, sampleRate, 0);
        _stream.Write(header);
    }

    /// <summary>Frames per second of the file.</summary>
    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long Frames => _dataBytes / BytesPerFrame;

    /// <summary>
    /// Creates (or replaces) the file and writes its header. Throws what the file system throws
    /// (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>, ...).
    /// </summary>
    public static WavStreamWriter Create(string path, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        try
        {
            return new WavStreamWriter(stream, sampleRate);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Appends <paramref name="frames"/> interleaved stereo frames (clamped to -1..1). Returns
    /// false, writing nothing more, once the file has reached the 4 GB a WAV can describe.
    /// </summary>
    public bool Write(ReadOnlySpan<float> stereo, int frames)
    {
        ObjectDisposedException.ThrowIf(_finished, this);
        if (stereo.Length < frames * 2)
        {
            throw new ArgumentException($"The buffer holds {stereo.Length / 2} frames, {frames} were given.", nameof(stereo));
        }

        var room = (MaxDataBytes - _dataBytes) / BytesPerFrame;
        var full = frames > room;
        frames = (int)Math.Min(frames, room);
        var f = 0;
        while (f < frames)
        {
            var count = Math.Min(ChunkFrames, frames - f);
            var samples = stereo.Slice(f * 2, count * 2);
            for (var i = 0; i < samples.Length; i++)
            {
                var s = Math.Clamp(samples[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)MathF.Round(s * short.MaxValue));
            }

            _stream.Write(_bytes, 0, count * BytesPerFrame);
            _dataBytes += count * BytesPerFrame;
            f += count;
        }

        return !full;
    }

    /// <summary>Fills in the sizes in the header and flushes the file; later calls do nothing.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, SampleRate, _dataBytes);
        _stream.Position = 0;
        _stream.Write(header);
        _stream.Flush();
        _finished = true;
    }

    /// <summary>
    /// Closes the file (without <see cref="Finish"/> its header says it holds no sound). Sound
    /// still buffered after a failed write is dropped: that failure was the one to report.
    /// </summary>
    public void Dispose()
    {
        _finished = true;
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
        }
    }

    private static void WriteHeader(Span<byte> header, int sampleRate, long dataBytes)
    {
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(dataBytes + HeaderBytes - 8));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(sampleRate * BytesPerFrame));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
    }
}
