using KickArena.Content;
using KickArena.Core;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;
using KickArena.Scenes;
using KickArena.Sound;

namespace KickArena.Tests.Sound;

/// <summary>
/// A scene with a pool and a sound manager over a small catalogue of silent clips: Kill (2 s),
/// Shoot (0.5 s, placed in the world), LevelLoop (1 s, looping) and MenuButton (0.1 s). Dead is
/// left out on purpose. Frames last 1/4 s, so times add up exactly.
/// </summary>
internal sealed class SoundFixture : IDisposable
{
    public const float Delta = 0.25f;

    public SoundFixture(Action<Engine>? before = null)
    {
        Host = new TestHost();
        before?.Invoke(Host.Engine);
        Host.Build(engine =>
        {
            Pool = engine.CreateObject("Pool").AddComponent<PoolManager>();
            var database = new SoundDatabase(
            [
                Info(engine, SoundType.Kill, 2f),
                Info(engine, SoundType.Shoot, 0.5f, spatialBlend: 0.5f),
                Info(engine, SoundType.LevelLoop, 1f, loop: true, group: SoundMixerGroup.Music),
                Info(engine, SoundType.MenuButton, 0.1f),
            ]);
            Manager = SoundSetup.Create(engine, database, Pool);
        });
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public PoolManager Pool { get; private set; } = null!;

    public SoundManager Manager { get; private set; } = null!;

    public float Now => Engine.Time.UnscaledTime;

    public void Step(int frames = 1) => Host.Step(frames, Delta);

    /// <summary>The pooled source now playing <paramref name="id"/>, found through the manager's bookkeeping.</summary>
    public AudioSource Source(int id)
    {
        Assert.True(Manager.IsPlaying(id), $"playback {id} is not active");
        return Manager.SourceOf(id)!;
    }

    public void Dispose() => Host.Dispose();

    private static SoundInfo Info(Engine engine, SoundType type, float seconds, bool loop = false, float spatialBlend = 0f, SoundMixerGroup group = SoundMixerGroup.Sound)
    {
        var entry = new SoundEntryInfo(type, group, 0.8f, 1f, spatialBlend, loop, 1f, 500f, ["clip"]);
        var clip = new AudioClip($"{type} clip", new float[(int)(seconds * 1000)], 1, 1000);
        return new SoundInfo(type, SoundTemplates.BuildTemplate(engine, entry), [clip], engine.Random);
    }
}
