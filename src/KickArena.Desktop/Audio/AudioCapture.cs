using KickArena.Platform.Audio;

namespace KickArena.Desktop.Audio;

/// <summary>
/// Records the mixer's output of a run to a WAV file (<c>--audio-out</c>). With a sound device
/// it keeps a copy of every buffer the device is sent (<see cref="Tap"/>); without one (headless,
/// <c>--mute</c>, no device) <see cref="AudioCaptureLayer"/> renders the mix itself in step with
/// the frames' unscaled time, so the file lasts as long as the run did in game time.
/// </summary>
internal sealed class AudioCapture : IDisposable
{
    /// <summary>Frames per second of the recording: the stream's rate.</summary>
    public const int SampleRate = AudioStreamPump.SampleRate;

    private const int ChunkFrames = 2048;

    private readonly WavStreamWriter _writer;
    private readonly float[] _buffer = new float[ChunkFrames * 2];
    private double _seconds;
    private long _rendered;

    private AudioCapture(string path, WavStreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>True once a device's stream is being copied; the host then renders nothing itself.</summary>
    public bool IsTapped { get; private set; }

    /// <summary>What went wrong while writing, if anything; nothing more is written after it.</summary>
    public string? Failure { get; private set; }

    /// <summary>Stereo frames in the file so far.</summary>
    public long Frames => _writer.Frames;

    /// <summary>Seconds of sound in the file so far.</summary>
    public double Seconds => (double)_writer.Frames / SampleRate;

    /// <summary>Creates the file; none, with one line on <paramref name="error"/>, when it cannot be.</summary>
    public static AudioCapture? Create(string path, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            return new AudioCapture(path, WavStreamWriter.Create(path, SampleRate));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"KickArena: cannot write the --audio-out file '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Wraps the device's sink so every buffer pushed to it is also recorded.</summary>
    public IAudioSink Tap(IAudioSink device)
    {
        ArgumentNullException.ThrowIfNull(device);
        IsTapped = true;
        return new TeeSink(device, this);
    }

    /// <summary>
    /// Renders <paramref name="seconds"/> more of the mix into the file (no device: the
    /// recording keeps the mixer's clock). Whole frames are rendered; the remainder carries over.
    /// </summary>
    public void RenderFor(AudioSystem audio, double seconds)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (!(seconds > 0))
        {
            return;
        }

        _seconds += seconds;
        var target = (long)Math.Round(_seconds * SampleRate);
        while (_rendered < target)
        {
            var count = (int)Math.Min(ChunkFrames, target - _rendered);
            audio.Render(_buffer, count);
            _rendered += count;
            Write(_buffer, count);
        }
    }

    /// <summary>Completes the file. False, with one line on <paramref name="error"/>, when the recording failed.</summary>
    public bool Finish(TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (Failure is null)
        {
            try
            {
                _writer.Finish();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failure = e.Message;
            }
        }

        if (Failure is null)
        {
            return true;
        }

        error.WriteLine($"KickArena: cannot write the --audio-out file '{Path}': {Failure}");
        return false;
    }

    public void Dispose() => _writer.Dispose();

    private void Write(ReadOnlySpan<float> stereo, int frames)
    {
        if (Failure is not null)
        {
            return;
        }

        try
        {
            if (!_writer.Write(stereo, frames))
            {
                Failure = "the file reached the 4 GB a WAV file can hold";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = e.Message;
        }
    }

    /// <summary>The device's sink, with a copy of each buffer going to the file.</summary>
    private sealed class TeeSink(IAudioSink device, AudioCapture capture) : IAudioSink
    {
        public bool NeedsBuffer => device.NeedsBuffer;

        public void Push(ReadOnlySpan<float> stereo, int frames)
        {
            device.Push(stereo, frames);
            capture.Write(stereo, frames);
        }

        public void Dispose() => device.Dispose();
    }
}
