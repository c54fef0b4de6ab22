using System.Globalization;
using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>The victory screen: the level won, Continue to the next level, or Retry this one.</summary>
public sealed class VictoryPanel : Panel
{
    /// <summary>How the level label reads; levels are shown from 1, as on the defeat screen.</summary>
    public const string LevelTemplate = FailPanel.LevelTemplate;

    [Authored]
    public Text? levelLabel;

    [Authored]
    public Button? continueButton;

    [Authored]
    public Button? retryButton;

    [Authored]
    public LevelManager? levelManager;

    [Authored]
    public GameManager? gameManager;

    public VictoryPanel() => type = PanelType.Win;

    protected override void Awake()
    {
        if (gameManager is null)
        {
            return;
        }

        continueButton?.onClick.AddListener(gameManager.NextGame);
        retryButton?.onClick.AddListener(gameManager.RetryGame);
    }

    protected override void BeginShowProcess()
    {
        // The level just won: Continue moves the reached level on only when it is pressed.
        if (levelLabel is not null && levelManager is not null)
        {
            levelLabel.text = string.Format(CultureInfo.InvariantCulture, LevelTemplate, levelManager.CurrentLevel + 1);
        }
    }
}
