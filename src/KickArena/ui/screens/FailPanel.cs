/*
 * Refreshes the level label whenever a show begins, and hands Retry presses to the game manager,
 * wired once in Awake.
 */
using System.Globalization;
using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>The defeat screen: the level lost and Retry.</summary>
public sealed class FailPanel : Panel
{
    /// <summary>How the level label reads; levels are shown from 1.</summary>
    public const string LevelTemplate = "Level {0}";

    [Authored]
    public Text? levelLabel;

    [Authored]
    public Button? retryButton;

    [Authored]
    public LevelManager? levelManager;

    [Authored]
    public GameManager? gameManager;

    public FailPanel() => type = PanelType.Fail;

    protected override void Awake()
    {
        // Without a game manager the button gets no listener, so pressing it does nothing here.
        if (gameManager is not null)
        {
            retryButton?.onClick.AddListener(gameManager.RetryGame);
        }
    }

    /// <summary>
    /// Read at each show, not once in Awake, because the level can change between defeats.
    /// </summary>
    protected override void BeginShowProcess()
    {
        if (levelLabel is not null && levelManager is not null)
        {
            // CurrentLevel counts from 0, so 0 reads "Level 1".
            levelLabel.text = string.Format(CultureInfo.InvariantCulture, LevelTemplate, levelManager.CurrentLevel + 1);
        }
    }
}
