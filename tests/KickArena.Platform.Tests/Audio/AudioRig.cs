/*
 * Gives the audio tests an engine whose sound is pulled by hand instead of by a device. A test
 * builds a rig, creates sources through Source, then calls Render or RenderUntilStopped and
 * inspects the interleaved stereo samples, often through Peak. Disposing the rig disposes the host
 * and with it ends the test's engine.
 */
using System.Numerics;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Audio;

/// <summary>A running engine with a listener at the origin facing +z, rendered offline.</summary>
internal sealed class AudioRig : IDisposable
{
    public const int Rate = AudioSystem.DefaultSampleRate;

    public AudioRig(bool drivenByOutput = true)
    {
        // The callback sets Listener while the host is being built, so it is non-null once the
        // constructor returns.
        Host = new TestHost().Build(e => Listener = e.CreateObject("Ear").AddComponent<AudioListener>());
        Audio.DrivenByOutput = drivenByOutput;
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public AudioSystem Audio => Engine.Audio;

    public AudioListener Listener { get; private set; } = null!;

    /// <summary>A mono clip holding one value throughout: the rendered level is then the gain times it.</summary>
    public static AudioClip Constant(float value, float seconds, int rate = Rate)
    {
        // The cast drops any fraction of a sample: 0.01 s at 44100 Hz gives 441.
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, value);
        return new AudioClip("constant", data, 1, rate);
    }

    /// <summary>
    /// Play comes last, after clip and group are set. Pass play: false when pitch, loop or spatial
    /// settings must be in place before the first sample.
    /// </summary>
    public AudioSource Source(AudioClip clip, Vector3 position = default, AudioMixerGroup? group = null, bool play = true)
    {
        var obj = Engine.CreateObject("Source");
        obj.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.OutputAudioMixerGroup = group;
        if (play)
        {
            source.Play();
        }

        return source;
    }

    public float[] Render(int frames)
    {
        var buffer = new float[frames * 2];
        Audio.Render(buffer, frames);
        return buffer;
    }

    /// <summary>Renders blocks until the source stops; returns the frames rendered.</summary>
    public int RenderUntilStopped(AudioSource source, int block = 512, int limit = 10 * Rate)
    {
        var buffer = new float[block * 2];
        var frames = 0;
        while (source.IsPlaying)
        {
            // Checked before each block, so a source that fails to end fails the test instead of
            // hanging it. The returned count is in whole blocks and can exceed the true length by
            // up to one block.
            Assert.True(frames < limit, "The source never stopped.");
            Audio.Render(buffer, block);
            frames += block;
        }

        return frames;
    }

    /// <summary>
    /// Samples are interleaved, so channel 0 is left, 1 is right, and the stride is 2. An empty
    /// span gives 0.
    /// </summary>
    public static float Peak(ReadOnlySpan<float> stereo, int channel)
    {
        var peak = 0f;
        for (var i = channel; i < stereo.Length; i += 2)
        {
            peak = MathF.Max(peak, MathF.Abs(stereo[i]));
        }

        return peak;
    }

    public void Dispose() => Host.Dispose();
}
