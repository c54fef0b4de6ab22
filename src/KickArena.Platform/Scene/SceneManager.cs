using KickArena.Platform.Core;

namespace KickArena.Platform.Scene;

/// <summary>
/// Scenes by index. A builder composes a scene: it creates the objects inactive, wires them and
/// activates them, so that every creation callback runs before any before-first-frame callback.
/// <see cref="LoadScene"/> switches at the end of the frame; objects kept across scenes survive.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, Action<Engine>> _builders = new();
    private int? _pending;

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>The index of the running scene, or -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Bumped on every scene switch.</summary>
    public int LoadCount { get; private set; }

    /// <summary>True while a switch waits for the end of the frame.</summary>
    public bool IsLoadPending => _pending.HasValue;

    /// <summary>
    /// Registers the builder of a scene index. Each index takes one builder: a second one is
    /// refused, since silently replacing the first would leave the wrong scene to load.
    /// </summary>
    /// <exception cref="InvalidOperationException">The index already has a builder.</exception>
    public void Register(int index, Action<Engine> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!_builders.TryAdd(index, builder))
        {
            throw new InvalidOperationException($"Scene {index} is already registered; each scene index takes one builder.");
        }
    }

    public bool IsRegistered(int index) => _builders.ContainsKey(index);

    /// <summary>Asks for a switch to the scene at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (!_builders.ContainsKey(index))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene is registered under index {index}.");
        }

        _pending = index;
    }

    /// <summary>Switches now: tears the running scene down and builds the new one.</summary>
    public void LoadSceneNow(int index)
    {
        if (!_builders.TryGetValue(index, out var builder))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene is registered under index {index}.");
        }

        _pending = null;
        _engine.UnloadScene();
        ActiveSceneIndex = index;
        LoadCount++;
        builder(_engine);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Root.KeptAcrossScenes = true;
    }

    internal void RunPendingSwitch()
    {
        if (_pending is { } index)
        {
            LoadSceneNow(index);
        }
    }
}
