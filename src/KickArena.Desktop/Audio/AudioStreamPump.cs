using KickArena.Platform.Audio;

namespace KickArena.Desktop.Audio;

/// <summary>Where the mixed stream goes: the Raylib audio stream, or a recorder in tests.</summary>
internal interface IAudioSink : IDisposable
{
    /// <summary>True while the device has room for one more whole buffer.</summary>
    bool NeedsBuffer { get; }

    /// <summary>Hands over <paramref name="frames"/> interleaved stereo frames.</summary>
    void Push(ReadOnlySpan<float> stereo, int frames);
}

/// <summary>
/// Feeds the engine's software mixer to a sink: once per frame, after the tick, as many whole
/// buffers as the device has room for. While connected the mixer's clock is the sink's (play
/// positions move with rendered frames only), so sounds neither run ahead of nor lag behind
/// what is heard.
/// </summary>
internal sealed class AudioStreamPump : IDisposable
{
    /// <summary>Rate of the stream in frames per second: that of the synthesized clips, so they need no resampling.</summary>
    public const int SampleRate = AudioSystem.DefaultSampleRate;

    /// <summary>
    /// Frames per buffer. The device holds two; one must outlast the longest frame, since the
    /// buffers are refilled only once per frame. 2048 frames is 46 ms: slow software-rendered
    /// frames do not starve it, and the delay stays under a tenth of a second.
    /// </summary>
    public const int BufferFrames = 2048;

    // Raylib streams have two buffers; the bound only guards against a sink that never fills up.
    private const int MaxBuffersPerFrame = 4;

    private readonly AudioSystem _audio;
    private readonly IAudioSink _sink;
    private readonly float[] _buffer = new float[BufferFrames * 2];

    public AudioStreamPump(AudioSystem audio, IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(sink);
        _audio = audio;
        _sink = sink;
        _audio.OutputSampleRate = SampleRate;
        _audio.DrivenByOutput = true;
    }

    /// <summary>Buffers pushed since the start.</summary>
    public long BuffersPushed { get; private set; }

    /// <summary>Mixes and pushes while the sink has room; returns the buffers pushed now.</summary>
    public int Pump()
    {
        var pushed = 0;
        while (pushed < MaxBuffersPerFrame && _sink.NeedsBuffer)
        {
            _audio.Render(_buffer, BufferFrames);
            _sink.Push(_buffer, BufferFrames);
            pushed++;
        }

        BuffersPushed += pushed;
        return pushed;
    }

    /// <summary>Closes the sink; the mixer's clock goes back to unscaled time.</summary>
    public void Dispose()
    {
        _audio.DrivenByOutput = false;
        _sink.Dispose();
    }
}
