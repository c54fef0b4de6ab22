using System.Numerics;
using BenchmarkDotNet.Attributes;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;

namespace KickArena.Bench;

/// <summary>
/// The software mixer: 32 voices (mono and stereo clips, plain and positioned, resampled by
/// various pitches, through the mixer groups) rendered in blocks of the size the desktop output
/// pulls. The figure is the time to mix one second of audio: a 60 fps frame has 16.7 ms in all.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int Voices = 32;
    private const int Frames = 2048;

    private readonly float[] _buffer = new float[Frames * 2];
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register(0, engine =>
        {
            engine.CreateObject("Ear").AddComponent<AudioListener>();
            var tone = ClipSynth.ToClip("tone", ClipSynth.Render(new Tone { Wave = Waveform.Saw, Seconds = 2f }));
            var pad = new float[AudioSystem.DefaultSampleRate * 2 * 2];
            ClipSynth.Render(new Tone { Seconds = 2f }).AsSpan().CopyTo(pad);
            var stereo = new AudioClip("pad", pad, 2, AudioSystem.DefaultSampleRate);
            var music = engine.Audio.Mixer.FindGroup("Music");
            var sound = engine.Audio.Mixer.FindGroup("Sound");
            for (var i = 0; i < Voices; i++)
            {
                var obj = engine.CreateObject("Source");
                obj.Position = new Vector3((i % 8) - 4f, 0f, i * 0.5f);
                var source = obj.AddComponent<AudioSource>();
                source.Clip = i % 4 == 0 ? stereo : tone;
                source.Loop = true;
                source.Pitch = 0.8f + (i * 0.02f);
                source.SpatialBlend = i % 2 == 0 ? 1f : 0f;
                source.OutputAudioMixerGroup = i % 4 == 0 ? music : sound;
                source.Volume = 0.05f;
                source.Play();
            }
        });
        _engine.Scenes.LoadSceneNow(0);
        _engine.Audio.DrivenByOutput = true;
        _engine.Audio.Render(_buffer, Frames);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    /// <summary>One second of output of 32 voices, block by block.</summary>
    [Benchmark]
    [QuickUnit("second of audio from 32 voices")]
    public void Render32Voices()
    {
        var left = AudioSystem.DefaultSampleRate;
        while (left > 0)
        {
            var frames = Math.Min(Frames, left);
            _engine.Audio.Render(_buffer, frames);
            left -= frames;
        }
    }
}
