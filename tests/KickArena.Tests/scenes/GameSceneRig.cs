/*
 * Loads the whole game scene in its constructor, so a test can step and inspect it right away.
 * Anything that must exist before the scene is built, such as stored settings, goes in through
 * beforeLoad, which runs ahead of registration and loading.
 */
using KickArena.Content;
using KickArena.Platform.Input;
using KickArena.Platform.Testing;
using KickArena.Scenes;

namespace KickArena.Tests.Scenes;

/// <summary>The game scene built from the authored content on a headless host with scripted devices.</summary>
internal sealed class GameSceneRig : IDisposable
{
    /// <summary>
    /// Loaded on first use and shared by the rigs that bring no content of their own, so tests
    /// should treat it as read-only.
    /// </summary>
    private static readonly Lazy<GameContent> s_content = new(() => GameContentLoader.Load());

    public GameSceneRig(GameSceneOptions? options = null, int seed = 7, Action<TestHost>? beforeLoad = null, GameContent? content = null)
    {
        Host = new TestHost(new Platform.Core.EngineOptions { Seed = seed });
        Devices = new ScriptedInputBackend(1280, 720);
        Host.Engine.Input.SetBackend(Devices);
        beforeLoad?.Invoke(Host);
        GameScene.Register(Host.Engine, content ?? Content, options ?? new GameSceneOptions());
        Host.Engine.Scenes.LoadSceneNow(GameScene.SceneIndex);
        Scene = GameScene.Find(Host.Engine)!;
        Scene.Camera.SetPixelSize(1280, 720);
    }

    public static GameContent Content => s_content.Value;

    public TestHost Host { get; }

    public ScriptedInputBackend Devices { get; }

    public GameScene Scene { get; }

    public void Dispose() => Host.Dispose();
}
