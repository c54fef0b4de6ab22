using KickArena.Characters.Npc;
using KickArena.Characters.Player;
using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Bot;

/// <summary>
/// Keeps the score of an autoplayed run: for every level played to its end, one
/// <see cref="BotLevelResult"/>, also written as its summary line to <see cref="output"/>.
/// It only watches the game flow's announcements and the player's death.
/// </summary>
public sealed class BotLevelReport : Component
{
    [Authored]
    public GameManager? gameManager;

    [Authored]
    public LevelManager? levelManager;

    [Authored]
    public PlayerManager? playerManager;

    /// <summary>The NPCs; when none is set, the scene's NPC manager is looked up at the first frame.</summary>
    [Authored]
    public NpcManager? npcManager;

    /// <summary>Where each summary line goes (standard output on the desktop); none keeps the results only.</summary>
    [Authored]
    public Action<string>? output;

    private readonly List<BotLevelResult> _results = new();
    private readonly Action<GameEvent> _stateChanged;
    private readonly Action _dead;
    private bool _subscribed;
    private bool _playing;
    private int _level;
    private float _startedAt;
    private float _deadAt = float.NaN;
    private int _killsAtDeath;

    public BotLevelReport()
    {
        _stateChanged = StateChanged;
        _dead = PlayerDead;
    }

    /// <summary>Every level played to its end, in order.</summary>
    public IReadOnlyList<BotLevelResult> Results => _results;

    protected override void Awake()
    {
        if (gameManager is not null)
        {
            gameManager.OnStateChanged += _stateChanged;
        }

        if (playerManager is not null)
        {
            playerManager.OnDead += _dead;
        }

        _subscribed = true;
    }

    protected override void Start()
    {
        npcManager ??= BotSetup.FindNpcManager(Engine);
        if (gameManager?.CurrentState == GameEvent.StartLevel)
        {
            // Play began before this watch started.
            Begin();
        }
    }

    protected override void OnDestroy()
    {
        if (!_subscribed)
        {
            return;
        }

        if (gameManager is not null)
        {
            gameManager.OnStateChanged -= _stateChanged;
        }

        if (playerManager is not null)
        {
            playerManager.OnDead -= _dead;
        }

        _subscribed = false;
    }

    private void StateChanged(GameEvent state)
    {
        switch (state)
        {
            case GameEvent.StartLevel:
                Begin();
                break;
            case GameEvent.VictoryLevel when _playing:
                End(won: true, Engine.Time.GameTime, Kills());
                break;
            case GameEvent.DefeatLevel when _playing:
                End(won: false, float.IsNaN(_deadAt) ? Engine.Time.GameTime : _deadAt, float.IsNaN(_deadAt) ? Kills() : _killsAtDeath);
                break;
        }
    }

    private void PlayerDead()
    {
        if (_playing && float.IsNaN(_deadAt))
        {
            _deadAt = Engine.Time.GameTime;
            _killsAtDeath = Kills();
        }
    }

    private void Begin()
    {
        _playing = true;
        _level = levelManager?.CurrentLevel ?? 0;
        _startedAt = Engine.Time.GameTime;
        _deadAt = float.NaN;
    }

    private void End(bool won, float at, int kills)
    {
        _playing = false;
        var player = playerManager?.CurrentPlayer;
        var result = new BotLevelResult(
            _level,
            won,
            at - _startedAt,
            player?.CurrentHp ?? 0,
            player?.MaxHp ?? 0,
            kills,
            npcManager?.AllSpawnCount ?? 0);
        _results.Add(result);
        output?.Invoke(result.ToString());
    }

    private int Kills() => npcManager is { } npcs ? npcs.AllSpawnCount - npcs.GetLiveNpcsCount() : 0;
}
