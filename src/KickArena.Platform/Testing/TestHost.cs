using KickArena.Platform.Core;

namespace KickArena.Platform.Testing;

/// <summary>
/// Runs an engine headless on a manual clock: build a scene, step frames with a fixed delta,
/// step until a condition holds, read the log. The workhorse of the platform and game tests.
/// </summary>
public sealed class TestHost : IDisposable
{
    /// <summary>The default frame length: 60 frames per second.</summary>
    public const float DefaultDelta = 1f / 60f;

    public TestHost(EngineOptions? options = null) => Engine = new Engine(options);

    public Engine Engine { get; }

    public Log Log => Engine.Log;

    /// <summary>
    /// Registers <paramref name="builder"/> as scene <paramref name="index"/> and loads it now. Like
    /// any registration it is refused for an index already taken: a host builds each index once.
    /// </summary>
    public TestHost Build(Action<Engine> builder, int index = 0)
    {
        Engine.Scenes.Register(index, builder);
        Engine.MakeCurrent();
        Engine.Scenes.LoadSceneNow(index);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public TestHost Step(int frames = 1, float delta = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(delta);
        }

        return this;
    }

    /// <summary>Runs frames until the condition holds; returns the frames run. Fails past the limit.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 6000, float delta = DefaultDelta)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Engine.Tick(delta);
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Runs frames for a span of real seconds.</summary>
    public TestHost StepSeconds(float seconds, float delta = DefaultDelta) =>
        Step((int)MathF.Ceiling(seconds / delta), delta);

    public void Dispose() => Engine.Shutdown();
}
