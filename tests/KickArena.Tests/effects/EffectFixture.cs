using KickArena.Core;
using KickArena.Effects;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Effects;

/// <summary>A running scene with a pool and an effect manager over a catalogue the test fills.</summary>
internal sealed class EffectFixture : IDisposable
{
    public EffectFixture(Func<Engine, EffectDatabase> catalogue)
    {
        Host = new TestHost(new EngineOptions { Seed = 5 }).Build(engine =>
        {
            Pool = engine.CreateObject("Pool").AddComponent<PoolManager>();
            Manager = engine.CreateObject("Effects").AddComponent<EffectManager>();
            Manager.poolManager = Pool;
            Manager.effectDatabase = catalogue(engine);
        });
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public PoolManager Pool { get; private set; } = null!;

    public EffectManager Manager { get; private set; } = null!;

    public static TimerEffect Timer(Engine engine, float completedTime, string name = "Timer")
    {
        var effect = engine.CreateTemplate(name).AddComponent<TimerEffect>();
        effect.completedTime = completedTime;
        return effect;
    }

    /// <summary>Steps frames of 0.02 s (one physics step each) until the game clock passes <paramref name="time"/>.</summary>
    public void StepTo(float time)
    {
        while (Engine.Time.GameTime < time - 1e-4f)
        {
            Host.Step(1, 0.02f);
        }
    }

    public void Dispose() => Host.Dispose();
}
