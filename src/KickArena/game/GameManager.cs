using KickArena.Characters.Npc;
using KickArena.Characters.Player;
using KickArena.Effects;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Shots;
using KickArena.UI;

namespace KickArena.Game;

/// <summary>
/// The state machine of the game scene: menu, level being played, level won, level lost. It owns
/// no game objects; it orders the managers that do when a level starts, goes on to the next or is
/// retried, and it reacts to the player's death and to each NPC's death.
/// </summary>
/// <remarks>
/// Game time is frozen (time scale 0) while nothing is played and runs while a level is played;
/// the delay from the player's death to the defeat is counted in unscaled time, so it runs out
/// even with game time frozen. A level ends once: its first outcome stands, and a win or a defeat
/// only counts while the level is being played. The victory's state comes with the last kill; its
/// win screen may wait a moment behind a gate (the last kill being watched).
/// </remarks>
public sealed class GameManager : Component
{
    /// <summary>Seconds of unscaled time from the player's death to the defeat.</summary>
    [Authored]
    public float failDelay;

    [Authored]
    public LevelManager? levelManager;

    [Authored]
    public MapManager? mapManager;

    [Authored]
    public PlayerManager? playerManager;

    [Authored]
    public INpcManager? npcManager;

    [Authored]
    public PanelManager? panelManager;

    [Authored]
    public IShootManager? shootManager;

    [Authored]
    public EffectManager? effectManager;

    /// <summary>The interstitial shown between levels; none shows nothing.</summary>
    [Authored]
    public IInterstitialAds? ads;

    /// <summary>What the win screen waits for after a victory; none shows it at once.</summary>
    [Authored]
    public IWinScreenGate? winScreenGate;

    private bool failDelayActive;
    private bool _winScreenWaiting;
    private float failDelayTimer;
    private GameEvent _currentState = GameEvent.Menu;
    private bool _subscribed;

    /// <summary>Raised with the new state whenever the state changes (the initial menu is never announced).</summary>
    public event Action<GameEvent>? OnStateChanged;

    /// <summary>The state; writing the current value again announces nothing.</summary>
    public GameEvent CurrentState
    {
        get => _currentState;
        set
        {
            if (value == _currentState)
            {
                return;
            }

            _currentState = value;
            if (Engine.Trace is { Enabled: true } trace)
            {
                trace.Begin("state").Field("state", NameOf(value)).End();
            }

            OnStateChanged?.Invoke(value);
        }
    }

    /// <summary>Whether the player's death is waiting for its delay to become a defeat.</summary>
    public bool FailPending => failDelayActive;

    /// <summary>Whether a victory's win screen is held back (the last kill is still being watched).</summary>
    public bool WinScreenWaiting => _winScreenWaiting;

    /// <summary>Starts (or resumes) play of the level built: game time runs and the game panel shows.</summary>
    public void StartGame()
    {
        // A defeat still waiting from an earlier life belongs to a level that is over.
        failDelayActive = false;
        _winScreenWaiting = false;
        Engine.Time.TimeScale = 1f;
        panelManager?.TryShow(PanelType.Game, PanelTransitionType.Consistent, false);
        CurrentState = GameEvent.StartLevel;
    }

    /// <summary>Goes on to the next level: stores it, clears the last one's leftovers, builds it and plays it.</summary>
    public void NextGame()
    {
        ads?.Show(0f);
        var levels = Require(levelManager, "level manager");
        levels.CurrentLevel = levels.CurrentLevel + 1;
        ResetManagers();
        var map = Require(mapManager, "map manager");
        var before = map.CurrentLevel;
        CreateGame();
        if (ReferenceEquals(map.CurrentLevel, before))
        {
            // The next level plays the configuration already built (a repeating block of one):
            // no level-loaded event places the player or spawns the NPCs, so do it here.
            playerManager?.Resurrect();
            npcManager?.RespawnNpcs();
        }

        StartGame();
    }

    /// <summary>Plays the same level again on the same arena: the player back at the start, the NPCs spawned afresh.</summary>
    public void RetryGame()
    {
        ads?.Show(0f);
        playerManager?.Resurrect();
        npcManager?.RespawnNpcs();
        ResetManagers();
        StartGame();
    }

    protected override void Awake()
    {
        if (playerManager is { } player)
        {
            player.OnDead += DeadHandler;
        }

        if (npcManager is { } npcs)
        {
            npcs.NpcDead += NpcDeadHandler;
        }

        _subscribed = true;
        Engine.Time.TimeScale = 0f;
    }

    protected override void Start() => CreateGame();

    protected override void Update()
    {
        if (_winScreenWaiting && (CurrentState != GameEvent.VictoryLevel || winScreenGate is null || winScreenGate.WinScreenMayShow))
        {
            _winScreenWaiting = false;
            if (CurrentState == GameEvent.VictoryLevel)
            {
                panelManager?.TryShow(PanelType.Win, PanelTransitionType.Consistent, false);
            }
        }

        if (failDelayActive && Engine.Time.UnscaledTime > failDelayTimer)
        {
            failDelayActive = false;
            Fail();
        }
    }

    protected override void OnDestroy()
    {
        if (!_subscribed)
        {
            return;
        }

        if (playerManager is { } player)
        {
            player.OnDead -= DeadHandler;
        }

        if (npcManager is { } npcs)
        {
            npcs.NpcDead -= NpcDeadHandler;
        }

        _subscribed = false;
    }

    /// <summary>The state's name as the trace writes it.</summary>
    public static string NameOf(GameEvent state) => state switch
    {
        GameEvent.Menu => nameof(GameEvent.Menu),
        GameEvent.StartLevel => nameof(GameEvent.StartLevel),
        GameEvent.VictoryLevel => nameof(GameEvent.VictoryLevel),
        GameEvent.DefeatLevel => nameof(GameEvent.DefeatLevel),
        _ => "Unknown",
    };

    private static T Require<T>(T? reference, string what)
        where T : class =>
        reference ?? throw new InvalidOperationException($"The game manager has no {what}.");

    private void CreateGame() => Require(mapManager, "map manager").GenerateMap(Require(levelManager, "level manager").CurrentLevel);

    private void ResetManagers()
    {
        effectManager?.ClearAll();
        shootManager?.ClearAll();
    }

    private void NpcDeadHandler()
    {
        if (npcManager is { } npcs && npcs.GetLiveNpcsCount() == 0)
        {
            Victory();
        }
    }

    private void Victory()
    {
        // A win counts only in play, and not once the player's death has already decided the level.
        if (CurrentState != GameEvent.StartLevel || failDelayActive)
        {
            return;
        }

        // The win screen may wait a moment for the last kill to be seen (its gate says how
        // long); the victory and its state do not.
        if (winScreenGate is null)
        {
            panelManager?.TryShow(PanelType.Win, PanelTransitionType.Consistent, false);
        }
        else
        {
            _winScreenWaiting = true;
        }

        CurrentState = GameEvent.VictoryLevel;
    }

    private void DeadHandler()
    {
        // A death behind the win screen, or a second report of the same death, changes nothing.
        if (CurrentState != GameEvent.StartLevel || failDelayActive)
        {
            return;
        }

        failDelayActive = true;
        failDelayTimer = Engine.Time.UnscaledTime + failDelay;
    }

    private void Fail()
    {
        if (CurrentState != GameEvent.StartLevel)
        {
            return;
        }

        Engine.Time.TimeScale = 0f;
        panelManager?.TryShow(PanelType.Fail, PanelTransitionType.Consistent, false);
        CurrentState = GameEvent.DefeatLevel;
    }
}
