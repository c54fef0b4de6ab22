/*
 * Builds a small engine with one player for tests that work on the presenter directly. The
 * constructor instantiates presenter and model, joins them, sets the hit points and runs one
 * frame.
 */
using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Characters.Player;

/// <summary>A running scene with one player made from the authored templates, its model installed.</summary>
internal sealed class PlayerFixture : IDisposable
{
    /// <summary>
    /// Loaded once and shared by every fixture, so tests must treat it as read-only.
    /// </summary>
    public static readonly PlayerContent Content = PlayerContentLoader.Load();

    public PlayerFixture()
    {
        Host = new TestHost(new EngineOptions { Seed = 3 }).Build(engine =>
        {
            Templates = PlayerTemplates.Build(engine, Content);
            Presenter = engine.Instantiate(Templates.Presenter);
            Presenter.InstallModel(engine.Instantiate(Templates.Model));
            // Setup does not bring the player to life; tests that need that call Resurrect.
            Presenter.Setup(Content.Hp);
        });
        Host.Step();
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public PlayerTemplates Templates { get; private set; } = null!;

    public PlayerPresenter Presenter { get; private set; } = null!;

    public void Dispose() => Host.Dispose();
}
