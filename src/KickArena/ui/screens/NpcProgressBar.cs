using System.Globalization;
using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>
/// How much of the level's NPCs has been killed: a bar from the current level's number to the
/// next one's. It updates on every NPC death and when shown, and also whenever the counts change
/// otherwise. A level's NPCs are spawned a few frames after it is built, continued or retried;
/// until they are, none is alive yet none was killed, and the bar reads empty, not full.
/// </summary>
public sealed class NpcProgressBar : Component
{
    [Authored]
    public Slider? slider;

    [Authored]
    public Text? currentLevelField;

    [Authored]
    public Text? nextLevelField;

    [Authored]
    public INpcProgress? npcManager;

    [Authored]
    public LevelManager? levelManager;

    private int _shownAll = -1;
    private int _shownLive = -1;
    private int _shownLevel = -1;
    private bool _shownPending;

    /// <summary>The killed share of the level's NPCs: 1 − live / all, clamped; 0 when none were spawned.</summary>
    public static float Progress(int all, int live) =>
        all >= 1 ? 1f - Math.Clamp(live / (float)all, 0f, 1f) : 0f;

    /// <summary>Shows the level numbers and the killed share now.</summary>
    public void UpdateBar()
    {
        var level = levelManager?.CurrentLevel ?? 0;
        if (level != _shownLevel)
        {
            // Texts are made only when the level changes, not every frame.
            _shownLevel = level;
            if (currentLevelField is not null)
            {
                currentLevelField.text = (level + 1).ToString(CultureInfo.InvariantCulture);
            }

            if (nextLevelField is not null)
            {
                nextLevelField.text = (level + 2).ToString(CultureInfo.InvariantCulture);
            }
        }

        var all = npcManager?.AllSpawnCount ?? 0;
        var live = npcManager?.GetLiveNpcsCount() ?? 0;
        var pending = npcManager?.SpawnPending ?? false;
        _shownAll = all;
        _shownLive = live;
        _shownPending = pending;
        if (slider is not null)
        {
            slider.value = pending ? 0f : Progress(all, live);
        }
    }

    protected override void Awake()
    {
        if (npcManager is not null)
        {
            npcManager.NpcDead += UpdateBar;
        }
    }

    protected override void OnEnable() => UpdateBar();

    protected override void LateUpdate()
    {
        // A spawn (or anything else that changes the counts without a death) shows at once.
        var all = npcManager?.AllSpawnCount ?? 0;
        var live = npcManager?.GetLiveNpcsCount() ?? 0;
        var pending = npcManager?.SpawnPending ?? false;
        if (all != _shownAll || live != _shownLive || pending != _shownPending || (levelManager?.CurrentLevel ?? 0) != _shownLevel)
        {
            UpdateBar();
        }
    }

    protected override void OnDestroy()
    {
        if (npcManager is not null)
        {
            npcManager.NpcDead -= UpdateBar;
        }
    }
}
