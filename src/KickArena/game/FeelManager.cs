using System.Numerics;
using KickArena.Camera;
using KickArena.Characters.Npc;
using KickArena.Effects;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Game;

/// <summary>
/// How play feels, beside its rules. At every kick's contact the game holds still for a moment
/// (a hit-stop, in real time; the game then goes on exactly as it would have), the camera is
/// thrown along the kick and a spark flies from where the foot lands. After the last kill game
/// time slows for a moment and the win screen waits until the last body has landed, or for a
/// second of real time at most, so the kill is seen; the victory itself, its state and what is
/// stored happen when they always do.
/// </summary>
public sealed class FeelManager : Component, IWinScreenGate
{
    [Authored]
    public FeelConfig? config;

    [Authored]
    public NpcManager? npcManager;

    [Authored]
    public GameManager? gameManager;

    /// <summary>Thrown at each kick; none throws nothing.</summary>
    [Authored]
    public CameraManager? cameraManager;

    /// <summary>Shows the kick's spark; none shows nothing.</summary>
    [Authored]
    public EffectManager? effectManager;

    private readonly Action<NpcPresenter, Vector3> _kickHandler;
    private readonly Action<GameEvent> _stateHandler;
    private NpcManager? _subscribedNpcs;
    private GameManager? _subscribedGame;
    private bool _waiting;
    private double _victoryAt;

    public FeelManager()
    {
        _kickHandler = KickHandler;
        _stateHandler = StateHandler;
    }

    /// <summary>
    /// True unless a victory's win screen is waiting: for the bodies still in the air to land,
    /// and no longer than the authored wait of real time.
    /// </summary>
    public bool WinScreenMayShow
    {
        get
        {
            if (!_waiting)
            {
                return true;
            }

            var waited = Engine.Time.RealTime - _victoryAt;
            if (waited + 1e-4 >= Config.WinScreenWaitSeconds || !AnyBodyInFlight())
            {
                _waiting = false;
            }

            return !_waiting;
        }
    }

    private FeelConfig Config => config ?? throw new InvalidOperationException("The feel manager has no feel.");

    protected override void Awake()
    {
        if (npcManager is { } npcs)
        {
            npcs.NpcKicked += _kickHandler;
            _subscribedNpcs = npcs;
        }

        if (gameManager is { } game)
        {
            game.OnStateChanged += _stateHandler;
            _subscribedGame = game;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedNpcs is { } npcs)
        {
            npcs.NpcKicked -= _kickHandler;
            _subscribedNpcs = null;
        }

        if (_subscribedGame is { } game)
        {
            game.OnStateChanged -= _stateHandler;
            _subscribedGame = null;
        }
    }

    private bool AnyBodyInFlight()
    {
        var list = npcManager?.NpcPresenters;
        if (list is null)
        {
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].WasKicked)
            {
                return true;
            }
        }

        return false;
    }

    private void KickHandler(NpcPresenter npc, Vector3 kick)
    {
        var feel = Config;
        Engine.Time.StartHitStop(feel.HitStopSeconds);
        cameraManager?.Punch(kick, feel.PunchDistance, feel.PunchSeconds);
        if (effectManager is { } effects && npcManager is { } npcs)
        {
            effects.Create(EffectType.Kick, npcs.BlowPoint(npc, kick));
        }
    }

    private void StateHandler(GameEvent state)
    {
        var time = Engine.Time;
        switch (state)
        {
            case GameEvent.VictoryLevel:
                var feel = Config;
                _waiting = true;
                _victoryAt = time.RealTime;
                time.StartSlowMotion(feel.SlowMotionScale, feel.SlowMotionSeconds, feel.EaseSeconds);
                break;
            case GameEvent.StartLevel:
                // A level starts at full speed, whatever the last one ended with.
                _waiting = false;
                time.StopSlowMotion();
                break;
        }
    }
}
