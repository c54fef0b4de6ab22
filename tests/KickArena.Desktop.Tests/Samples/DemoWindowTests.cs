using KickArena.Desktop.Audio;
using KickArena.Platform.Audio;

namespace KickArena.Desktop.Tests.Samples;

/// <summary>The gallery in a real window, with its sound recorded.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DemoWindowTests(VirtualDisplay display)
{
    [DisplayFact]
    public void AWindowedRunRecordsTheMixInStepWithItsFrames()
    {
        var dir = DesktopProcess.TempFolder();
        var wav = Path.Combine(dir, "window.wav");
        var shot = Path.Combine(dir, "gallery.png");
        const int frames = 90;

        // Muted, nothing plays on a device: the mix is rendered for each frame's 1/60 s.
        var outcome = DesktopProcess.Run(
            display.Name, "--demo", "--frames", $"{frames}", "--fixed-step", "--mute", "--size", "640x360", "--screenshot", shot, "--audio-out", wav, "--data-dir", dir);
        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var clip = WavFile.Load(wav);
        Assert.Equal(frames * AudioCapture.SampleRate / 60, clip.Samples);
        var samples = new float[clip.Samples * 2];
        clip.GetData(samples, 0);
        Assert.Contains(samples, s => MathF.Abs(s) > 0.1f);
    }
}
