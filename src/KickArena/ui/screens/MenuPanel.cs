using System.Globalization;
using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>
/// The main menu over the frozen arena: the level to be played, Play (which starts it) and
/// Settings. It holds game time at 0 every frame while shown and lets it run as it hides.
/// </summary>
public sealed class MenuPanel : Panel
{
    /// <summary>How the level label reads; levels are shown from 1.</summary>
    public const string LevelTemplate = "Level {0}";

    [Authored]
    public Text? levelLabel;

    [Authored]
    public Button? startButton;

    [Authored]
    public Button? settingsButton;

    [Authored]
    public LevelManager? levelManager;

    [Authored]
    public GameManager? gameManager;

    public MenuPanel() => type = PanelType.Menu;

    protected override void Awake()
    {
        if (gameManager is not null)
        {
            startButton?.onClick.AddListener(gameManager.StartGame);
        }

        settingsButton?.onClick.AddListener(Engine.GetModule<GameShell>().OpenSettings);
    }

    protected override void BeginShowProcess()
    {
        if (levelLabel is not null && levelManager is not null)
        {
            levelLabel.text = string.Format(CultureInfo.InvariantCulture, LevelTemplate, levelManager.CurrentLevel + 1);
        }
    }

    protected override void UpdateProcessing() => Engine.Time.TimeScale = 0f;

    protected override void BeginHideProcess() => Engine.Time.TimeScale = 1f;
}
