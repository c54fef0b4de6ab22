using System.Numerics;
using KickArena.Camera;
using KickArena.Characters.Npc;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;

namespace KickArena.Characters.Player;

/// <summary>
/// Attacking: the player runs straight at its target at attack speed and kicks it at the first
/// contact of their bodies, then goes back to steering. The kick trail on the kicking foot shows
/// the swing.
/// </summary>
/// <remarks>
/// The attack ends early, back to steering, when its target is no longer alive or when it has
/// lasted <see cref="attackTimeLimit"/> seconds of game time without a contact (a target that
/// slipped behind an obstacle). It kicks once: later contact reports of the same frame's physics
/// steps, before the hand-over, change nothing. A dead player neither kicks nor steers again.
/// </remarks>
public sealed class AttackPlayerBehaviour : PlayerBehaviour<AttackPlayerInfo>
{
    // Every player's controllers, kept after the player is handed over: the next start reuses them.
    private readonly CharacterStates<PlayerPresenter, PlayerControllers> _controllers = new();
    private readonly CharacterStates<PlayerPresenter, AttackPlayerInfo> _infos = new();
    private readonly CharacterStates<PlayerPresenter, AttackState> _states = new();

    /// <summary>Screen shift of the attack view.</summary>
    [Authored]
    public Vector2 cameraOffset;

    /// <summary>Camera distance of the attack view.</summary>
    [Authored]
    public float offset;

    /// <summary>Camera pitch of the attack view, degrees.</summary>
    [Authored]
    public float tiltAngle;

    /// <summary>Angle of view of the attack view, degrees.</summary>
    [Authored]
    public float angleOfView;

    /// <summary>Seconds a switch to the attack view blends over.</summary>
    [Authored]
    public float cameraInterpolateTime;

    /// <summary>Seconds of game time an attack may run without reaching its target.</summary>
    [Authored]
    public float attackTimeLimit = 1f;

    [Authored]
    public CameraManager? cameraManager;

    [Authored]
    public DefaultPlayerBehaviour? defaultPlayerBehaviour;

    [Authored]
    public DeadPlayerBehaviour? deadPlayerBehaviour;

    private readonly Action<CharacterPresenter, Collision> _collisionHandler;
    private readonly Action<CharacterPresenter> _deadHandler;

    public AttackPlayerBehaviour()
    {
        _collisionHandler = CollisionHandler;
        _deadHandler = DeadHandler;
    }

    /// <summary>The controllers of each player this behaviour is in charge of.</summary>
    public IReadOnlyDictionary<PlayerPresenter, PlayerControllers> Controllers => _controllers;

    /// <summary>The target of each player this behaviour is in charge of.</summary>
    public IReadOnlyDictionary<PlayerPresenter, AttackPlayerInfo> Infos => _infos;

    public override void StartBehaviour(PlayerPresenter controllableObject, AttackPlayerInfo parameterInfo)
    {
        ArgumentNullException.ThrowIfNull(controllableObject);
        ArgumentNullException.ThrowIfNull(parameterInfo.Target, nameof(parameterInfo));
        SwitchCamera(cameraManager, cameraOffset, offset, tiltAngle, angleOfView, cameraInterpolateTime);
        controllableObject.CollisionEnter += _collisionHandler;
        controllableObject.CollisionStay += _collisionHandler;
        controllableObject.OnDead += _deadHandler;
        _infos.Set(controllableObject, parameterInfo);
        var controllers = PlayerControllers.Reuse(_controllers, controllableObject, Config);
        controllers.AnimatorController.Attack();
        _states.Set(controllableObject, new AttackState(Engine.Time.GameTime, Kicked: false));
        KickTrail(controllableObject)?.Play(controllers.AnimatorController.AttackId);
    }

    public override void ProcessingUpdate(PlayerPresenter controllableObject)
    {
        if (!_infos.TryGetValue(controllableObject, out var info) || !_controllers.TryGetValue(controllableObject, out var controllers))
        {
            return;
        }

        if (!controllableObject.IsAlive)
        {
            // The dead behaviour's request stands; a dead player does not run on.
            controllers.MovementController.Move(default);
            RequestDead(controllableObject);
            return;
        }

        var state = _states[controllableObject];
        if (state.Kicked)
        {
            // The hand-over to steering is already on its way.
            return;
        }

        var target = info.Target;
        if (!target.IsAlive || Engine.Time.GameTime - state.StartTime > attackTimeLimit)
        {
            RequestSteering(controllableObject);
            return;
        }

        var direction = MathUtil.NormalizeSafe(target.SceneObject.Position - controllableObject.SceneObject.Position);
        controllers.AnimatorController.ProcessingUpdate();
        controllers.MovementController.Move(new MovementInput(false, direction, true));
    }

    public override void ProcessingFixedUpdate(PlayerPresenter controllableObject)
    {
        if (_controllers.TryGetValue(controllableObject, out var controllers))
        {
            controllers.MovementController.ProcessingFixedUpdate();
        }
    }

    protected override void StopBehaviour(PlayerPresenter controllableObject)
    {
        _infos.Stop(controllableObject);
        _controllers.Stop(controllableObject);
        _states.Stop(controllableObject);
        controllableObject.CollisionEnter -= _collisionHandler;
        controllableObject.CollisionStay -= _collisionHandler;
        controllableObject.OnDead -= _deadHandler;
        KickTrail(controllableObject)?.Release();
    }

    private static PlayerKickTrail? KickTrail(PlayerPresenter player) => player.Model is PlayerModel model ? model.kickTrail : null;

    private void CollisionHandler(CharacterPresenter presenter, Collision collision)
    {
        if (collision.Rigidbody is not { } other || presenter is not PlayerPresenter player || !_infos.TryGetValue(player, out var info))
        {
            return;
        }

        if (!player.IsAlive || _states[player].Kicked)
        {
            return;
        }

        var target = info.Target;
        if (!other.TryGetComponent<NpcPresenter>(out var npc) || !ReferenceEquals(npc, target))
        {
            return;
        }

        _states.Set(player, _states[player] with { Kicked = true });
        var kick = MathUtil.NormalizeSafe(target.SceneObject.Position - player.SceneObject.Position) * Config.AttackPower;
        target.BeginKick(kick);
        RequestSteering(player);
    }

    private void RequestSteering(PlayerPresenter player)
    {
        if (defaultPlayerBehaviour is not null)
        {
            SetNextBehaviour(player, defaultPlayerBehaviour, null);
        }
    }

    private void RequestDead(PlayerPresenter player)
    {
        if (deadPlayerBehaviour is not null)
        {
            SetNextBehaviour(player, deadPlayerBehaviour, null);
        }
    }

    private void DeadHandler(CharacterPresenter presenter)
    {
        if (presenter is PlayerPresenter player)
        {
            RequestDead(player);
        }
    }

    /// <summary>When an attack began, and whether its kick has landed.</summary>
    private readonly record struct AttackState(float StartTime, bool Kicked);
}
