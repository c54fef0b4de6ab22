using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Scenes;

/// <summary>Starts play of the level built before the first frame, as the menu's start button would.</summary>
public sealed class LevelStarter : Component
{
    [Authored]
    public GameManager? gameManager;

    protected override void Start() =>
        (gameManager ?? throw new InvalidOperationException("The level starter has no game manager.")).StartGame();
}
