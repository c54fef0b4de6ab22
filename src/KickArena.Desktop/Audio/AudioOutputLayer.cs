using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KickArena.Desktop.Layers;
using KickArena.Platform.Audio;
using Raylib_cs;

namespace KickArena.Desktop.Audio;

/// <summary>
/// Plays the engine's software mix through a Raylib audio stream. Nothing is opened with
/// <c>--mute</c> or <c>--headless</c> (a headless loop runs faster than real time); a machine
/// without an audio device gets one log line and a silent game. Without a stream the mixer keeps
/// its own clock, so sounds still end and loop on time.
/// </summary>
/// <param name="recording">The --audio-out recording, when one was asked for: it taps the device's stream.</param>
internal sealed class AudioOutputLayer(AudioCapture? recording) : DesktopLayer
{
    private AudioStreamPump? _pump;

    /// <summary>True while a device plays the mix.</summary>
    public bool IsPlaying => _pump is not null;

    protected override void Attach()
    {
        var log = App.Engine.Log;
        if (App.Options.Mute)
        {
            log.Info("sound: off (--mute)");
            return;
        }

        if (App.Options.Headless)
        {
            log.Info("sound: off (headless)");
            return;
        }

        var sink = RaylibAudioSink.Open(AudioStreamPump.SampleRate, AudioStreamPump.BufferFrames, out var problem);
        if (sink is null)
        {
            log.Warning($"sound: {problem}; the game runs silent.");
            return;
        }

        _pump = new AudioStreamPump(App.Engine.Audio, recording?.Tap(sink) ?? sink);
    }

    public override void AfterTick() => _pump?.Pump();

    protected override void Dispose(bool disposing)
    {
        _pump?.Dispose();
        _pump = null;
    }

    /// <summary>The device side: one 32-bit float stereo stream.</summary>
    private sealed unsafe class RaylibAudioSink : IAudioSink
    {
        private const float CentredPanGain = 0.6875f;

        private AudioStream _stream;

        private RaylibAudioSink(AudioStream stream) => _stream = stream;

        public bool NeedsBuffer => Raylib.IsAudioStreamProcessed(_stream);

        /// <summary>Opens the default device and a stream on it; none (with the reason) when there is no device.</summary>
        public static RaylibAudioSink? Open(int sampleRate, int bufferFrames, out string problem)
        {
            // The failure is reported once, by the caller: keep Raylib's warnings and the lines
            // ALSA prints for every backend it probes quiet while the device is opened.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var alsaQuiet = AlsaErrors.Silence();
            try
            {
                Raylib.InitAudioDevice();
                if (alsaQuiet)
                {
                    AlsaErrors.Restore();
                    alsaQuiet = false;
                }

                if (!Raylib.IsAudioDeviceReady())
                {
                    problem = "no audio device could be opened";
                    return null;
                }

                // Must come before the stream is made: it sizes the stream's two buffers.
                Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
                var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
                if (!Raylib.IsAudioStreamValid(stream))
                {
                    Raylib.CloseAudioDevice();
                    problem = "the audio device refused a 32-bit stereo stream";
                    return null;
                }

                // Raylib pans every stream, and its pan law leaves a centred one at 0.6875 of its
                // level in each channel (0.5 · p · (3 − p²) at p = 0.5). The mix is already
                // panned and limited: undo that so it reaches the device as rendered.
                Raylib.SetAudioStreamVolume(stream, 1f / CentredPanGain);
                Raylib.PlayAudioStream(stream);
                problem = string.Empty;
                return new RaylibAudioSink(stream);
            }
            finally
            {
                if (alsaQuiet)
                {
                    AlsaErrors.Restore();
                }

                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }

        public void Push(ReadOnlySpan<float> stereo, int frames)
        {
            fixed (float* samples = stereo)
            {
                Raylib.UpdateAudioStream(_stream, samples, frames);
            }
        }

        public void Dispose()
        {
            if (_stream.Buffer == IntPtr.Zero)
            {
                return;
            }

            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _stream = default;
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// ALSA writes its errors straight to standard error, bypassing Raylib's log. On Linux its
    /// error handler is swapped for a silent one while the device is probed; elsewhere, or
    /// without the library, nothing is done.
    /// </summary>
    private static unsafe class AlsaErrors
    {
        private const string Library = "libasound.so.2";

        public static bool Silence()
        {
            if (!OperatingSystem.IsLinux())
            {
                return false;
            }

            try
            {
                return SetHandler(&Ignore) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        public static void Restore() => SetHandler(null);

        [DllImport(Library, EntryPoint = "snd_lib_error_set_handler")]
        private static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

        // The C handler is variadic; the extra arguments are left unread, which the C calling convention allows.
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Ignore(nint file, int line, nint function, int error, nint format)
        {
        }
    }
}
