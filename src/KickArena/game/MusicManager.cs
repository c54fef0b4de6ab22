using KickArena.Characters.Player;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Sound;

namespace KickArena.Game;

/// <summary>
/// Chooses the background music from the game's state: the menu theme in the menu, the level
/// intro followed by the level loop while a level runs, the finishing tune on a win, the death
/// tune when the player dies, and the menu theme, quietly, under the fail screen (no digital
/// silence after the death tune).
/// </summary>
/// <remarks>
/// The loop is started in the physics step once the sound manager no longer reports the intro
/// (or an earlier loop play) as playing, so it only follows while game time runs. Stops are
/// deferred by the sound manager: a stopped tune sounds until its next pass reaches it.
/// </remarks>
public sealed class MusicManager : Component
{
    [Authored]
    public SoundManager? soundManager;

    [Authored]
    public GameManager? gameManager;

    [Authored]
    public PlayerManager? playerManager;

    private readonly Action<GameEvent> _stateChanged;
    private readonly Action _dead;
    private bool _subscribed;

    /// <summary>The playback id of the music playing; negative when none.</summary>
    private int activeMusicId = -1;

    /// <summary>A level is running, so its loop must keep playing.</summary>
    private bool levelActive;

    public MusicManager()
    {
        _stateChanged = GameStateChangedHandler;
        _dead = DeadHandler;
    }

    /// <summary>The playback id of the music playing; negative when none.</summary>
    public int ActiveMusicId => activeMusicId;

    /// <summary>True while a level runs and its loop is kept going.</summary>
    public bool LevelActive => levelActive;

    /// <summary>Stops the music playing, if any.</summary>
    public void StopCurrentMusic()
    {
        if (activeMusicId > 0)
        {
            Sounds.Stop(activeMusicId);
            activeMusicId = -1;
        }
    }

    /// <summary>Plays the music of <paramref name="gameEvent"/>, stopping what played before.</summary>
    public void GameStateChangedHandler(GameEvent gameEvent)
    {
        StopCurrentMusic();
        levelActive = false;
        switch (gameEvent)
        {
            case GameEvent.Menu:
                activeMusicId = Sounds.Play(SoundType.MenuMusic, 1f);
                break;
            case GameEvent.StartLevel:
                activeMusicId = Sounds.Play(SoundType.LevelIntro, 0f);
                levelActive = true;
                break;
            case GameEvent.VictoryLevel:
                activeMusicId = Sounds.Play(SoundType.LevelFinish, 1f);
                break;
            case GameEvent.DefeatLevel:
                activeMusicId = Sounds.Play(SoundType.FailAmbience, 1f);
                break;
            default:
                // A state this does not know: silence.
                break;
        }
    }

    /// <summary>The player died: the death tune replaces the music.</summary>
    public void DeadHandler()
    {
        StopCurrentMusic();
        activeMusicId = Sounds.Play(SoundType.Dead, 1f);
    }

    protected override void Awake()
    {
        if (gameManager is { } game)
        {
            game.OnStateChanged += _stateChanged;
        }

        if (playerManager is { } player)
        {
            player.OnDead += _dead;
        }

        _subscribed = true;
        GameStateChangedHandler(gameManager?.CurrentState ?? GameEvent.Menu);
    }

    protected override void Start()
    {
        if (activeMusicId < 0)
        {
            activeMusicId = Sounds.Play(SoundType.MenuMusic, 1f);
        }
    }

    protected override void FixedUpdate()
    {
        if (levelActive && !Sounds.IsPlaying(activeMusicId))
        {
            activeMusicId = Sounds.Play(SoundType.LevelLoop, 0f);
        }
    }

    protected override void OnDestroy()
    {
        // A looping tune would otherwise play on with nobody left to stop it.
        if (soundManager is { IsDestroyed: false })
        {
            StopCurrentMusic();
        }

        if (!_subscribed)
        {
            return;
        }

        if (gameManager is { } game)
        {
            game.OnStateChanged -= _stateChanged;
        }

        if (playerManager is { } player)
        {
            player.OnDead -= _dead;
        }

        _subscribed = false;
    }

    private SoundManager Sounds => soundManager ?? throw new InvalidOperationException("The music manager has no sound manager.");
}
