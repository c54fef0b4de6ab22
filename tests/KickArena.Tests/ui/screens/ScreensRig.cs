using KickArena.Ads;
using KickArena.Characters.Npc;
using KickArena.Core;
using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Scene;
using KickArena.Platform.Settings;
using KickArena.Platform.Testing;
using KickArena.Scenes;
using KickArena.UI;
using KickArena.UI.Screens;

namespace KickArena.Tests.UI.Screens;

/// <summary>
/// The game's screens on a headless engine, over a game manager without a map (it never builds
/// one: it is disabled, so its first-frame step does not run), stand-in NPCs that respawn three
/// late callbacks after a retry as the real ones do, and stand-in ads.
/// </summary>
internal sealed class ScreensRig : IDisposable
{
    public const float Delta = 0.1f;

    public ScreensRig(bool firstRun = true, Action<Engine>? before = null)
    {
        Backend = new ScriptedInputBackend(1280, 720);
        Host = new TestHost();
        Host.Engine.Input.SetBackend(Backend);
        if (!firstRun)
        {
            Host.Engine.Settings.SetInt(LoadingPanel.FirstStartKey, 0);
        }

        before?.Invoke(Host.Engine);
        Host.Build(engine =>
        {
            var managers = engine.CreateObject("Managers");
            managers.SetActive(false);
            Levels = managers.AddComponent<LevelManager>();
            Npcs = managers.AddComponent<StandInNpcs>();
            Game = managers.AddComponent<GameManager>();
            Game.Enabled = false;
            Game.levelManager = Levels;
            Game.npcManager = Npcs;
            var pool = engine.CreateObject("Pool").AddComponent<PoolManager>();
            var sound = SoundSetup.Create(engine, new KickArena.Sound.SoundDatabase([]), pool);
            Ui = GameUiSetup.Create(engine, PanelType.Loading, screens: new GameScreens.Wiring(Game, Levels, Npcs, Ads, sound));
            managers.SetActive(true);
        });
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public ScriptedInputBackend Backend { get; }

    public GameManager Game { get; private set; } = null!;

    public LevelManager Levels { get; private set; } = null!;

    public StandInNpcs Npcs { get; private set; } = null!;

    public StandInAds Ads { get; } = new();

    public GameUi Ui { get; private set; } = null!;

    public PanelType Screen => Ui.Panels.ActivateType;

    public PanelManager PanelManager => Ui.Panels;

    public GameShell Shell => Ui.Shell;

    public LoadingPanel Loading => Ui.Screens.Loading;

    public MenuPanel Menu => Ui.Screens.Menu;

    public GamePanel Overlay => (GamePanel)Ui.Panels.PanelsDictionary[PanelType.Game];

    public NpcProgressBar ProgressBar => Ui.Screens.ProgressBar;

    public FailPanel Fail => Ui.Screens.Fail;

    public VictoryPanel Win => Ui.Screens.Win;

    public void Step(int frames = 1) => Host.Step(frames, Delta);

    /// <summary>Runs frames until the current screen is <paramref name="type"/>; the frames it took.</summary>
    public int StepUntil(PanelType type, int limit = 200) => Host.StepUntil(() => Screen == type, limit, Delta);

    public void Dispose() => Host.Dispose();

    /// <summary>NPCs that die on request and, after a respawn, come back three late callbacks later (the level's count stays meanwhile, as with the real ones).</summary>
    internal sealed class StandInNpcs : Component, INpcManager, INpcProgress
    {
        private int _spawnIn = -1;

        public event Action? NpcDead;

        public int Count { get; set; } = 4;

        public int AllSpawnCount { get; private set; }

        public int Live { get; private set; }

        public int GetLiveNpcsCount() => Live;

        public bool SpawnPending => _spawnIn > 0;

        public void Spawn() => AllSpawnCount = Live = Count;

        public void RespawnNpcs()
        {
            Live = 0;
            _spawnIn = 3;
        }

        /// <summary>Stand-ins stand nowhere: none is ever near.</summary>
        public bool TryGetNearNpc(System.Numerics.Vector3 targetPosition, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out KickArena.Characters.Npc.NpcPresenter? npcPresenter, out float minDistance)
        {
            npcPresenter = null;
            minDistance = 0f;
            return false;
        }

        public void Kill()
        {
            Live--;
            NpcDead?.Invoke();
        }

        protected override void LateUpdate()
        {
            if (_spawnIn > 0 && --_spawnIn == 0)
            {
                Spawn();
            }
        }
    }

    /// <summary>Ads whose rewarded video is ready from a given unscaled time on, counting interstitials.</summary>
    internal sealed class StandInAds : ILoadingAds
    {
        public float ReadyFrom { get; set; } = float.PositiveInfinity;

        public int Shows { get; private set; }

        public bool IncentivizedAvailable() => Engine.Current!.Time.UnscaledTime >= ReadyFrom;

        public void Show(float time) => Shows++;
    }
}
