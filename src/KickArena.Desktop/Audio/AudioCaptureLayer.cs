using KickArena.Desktop.Layers;
using KickArena.Platform.Audio;

namespace KickArena.Desktop.Audio;

/// <summary>
/// With <c>--audio-out</c> and no device playing the mix, renders the mixer after every tick for
/// that frame's unscaled time and records it. A device that plays is recorded by its own stream
/// (see <see cref="AudioCapture.Tap"/>) and this layer does nothing.
/// </summary>
/// <param name="recording">The --audio-out recording, when one was asked for.</param>
internal sealed class AudioCaptureLayer(AudioCapture? recording) : DesktopLayer
{
    private AudioCapture? _capture;

    protected override void Attach()
    {
        var capture = recording;
        if (capture is null)
        {
            return;
        }

        var audio = App.Engine.Audio;
        if (!capture.IsTapped)
        {
            // The recording is the mixer's clock now: play positions move with what is rendered.
            audio.OutputSampleRate = AudioCapture.SampleRate;
            audio.DrivenByOutput = true;
            _capture = capture;
        }

        App.Engine.Log.Info($"sound: recording the mix to {capture.Path}{(capture.IsTapped ? " (as the device plays it)" : string.Empty)}");
    }

    public override void AfterTick() => _capture?.RenderFor(App.Engine.Audio, App.Engine.Time.RealDeltaTime);

    protected override void Dispose(bool disposing)
    {
        if (recording is { Failure: null } capture)
        {
            App.Engine.Log.Info($"sound: {capture.Seconds:0.000} s ({capture.Frames} frames at {AudioCapture.SampleRate} Hz) recorded to {capture.Path}");
        }

        if (_capture is not null)
        {
            App.Engine.Audio.DrivenByOutput = false;
            _capture = null;
        }
    }
}
