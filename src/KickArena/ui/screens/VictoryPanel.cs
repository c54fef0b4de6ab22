/*
 * Hooks the victory panel's two buttons to the game manager in Awake, so the authored references
 * have to be set before then; without a manager neither button is wired, and a missing button is
 * skipped.
 */
using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>The victory screen: Continue to the next level, or Retry this one.</summary>
public sealed class VictoryPanel : Panel
{
    [Authored]
    public Button? continueButton;

    [Authored]
    public Button? retryButton;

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
}
