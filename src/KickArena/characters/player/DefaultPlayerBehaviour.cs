using System.Numerics;
using KickArena.Camera;
using KickArena.Characters.Npc;
using KickArena.Input;
using KickArena.Platform.Core;

namespace KickArena.Characters.Player;

/// <summary>
/// Steering: the player moves by the two movement channels (x along world x, y along world z)
/// and, every frame, attacks the nearest NPC when it stands within reach in front of it with
/// nothing in between.
/// </summary>
/// <remarks>
/// The channels report changes only. Taking charge seeds the steering from the channels' last
/// values, so a key or a stick held through an attack keeps the player going afterwards instead
/// of stopping it until the input changes.
/// </remarks>
public sealed class DefaultPlayerBehaviour : PlayerBehaviour
{
    /// <summary>A channel value smaller than this in magnitude counts as 0.</summary>
    public const float InputThreshold = 0.01f;

    // Every player's controllers, kept after the player is handed over: the next start reuses them.
    private readonly CharacterStates<PlayerPresenter, PlayerControllers> _controllers = new();

    /// <summary>Screen shift of the steering view.</summary>
    [Authored]
    public Vector2 cameraOffset;

    /// <summary>Camera distance of the steering view.</summary>
    [Authored]
    public float offset;

    /// <summary>Camera pitch of the steering view, degrees.</summary>
    [Authored]
    public float tiltAngle;

    /// <summary>Angle of view of the steering view, degrees.</summary>
    [Authored]
    public float angleOfView;

    /// <summary>Seconds a switch to the steering view blends over.</summary>
    [Authored]
    public float cameraInterpolateTime;

    [Authored]
    public CameraManager? cameraManager;

    [Authored]
    public InputManager? inputManager;

    [Authored]
    public INpcManager? npcManager;

    [Authored]
    public AttackPlayerBehaviour? attackPlayerBehaviour;

    [Authored]
    public DeadPlayerBehaviour? deadPlayerBehaviour;

    private Vector2 keyInput;
    private InputManager? _subscribedInput;
    private readonly Action<float> _updateX;
    private readonly Action<float> _updateY;
    private readonly Action<CharacterPresenter> _deadHandler;

    public DefaultPlayerBehaviour()
    {
        _updateX = UpdateXInput;
        _updateY = UprateYInput;
        _deadHandler = DeadHandler;
    }

    /// <summary>The controllers of each player this behaviour is in charge of.</summary>
    public IReadOnlyDictionary<PlayerPresenter, PlayerControllers> Controllers => _controllers;

    /// <summary>The steering asked for: x from the horizontal channel, y from the vertical one.</summary>
    public Vector2 KeyInput => keyInput;

    public override bool TryStartBehaviour(PlayerPresenter controllableObject, object? parameterInfo)
    {
        ArgumentNullException.ThrowIfNull(controllableObject);
        SwitchCamera(cameraManager, cameraOffset, offset, tiltAngle, angleOfView, cameraInterpolateTime);
        var controllers = PlayerControllers.Reuse(_controllers, controllableObject, Config);
        controllers.AnimatorController.Reset();
        controllableObject.OnDead += _deadHandler;
        SeedInputs();
        return true;
    }

    public override void ProcessingUpdate(PlayerPresenter controllableObject)
    {
        if (!_controllers.TryGetValue(controllableObject, out var controllers))
        {
            return;
        }

        controllers.AnimatorController.ProcessingUpdate();
        if (!controllableObject.IsAlive)
        {
            // Dead already (the hand-over is on its way): no steering and no attack, and nothing
            // here may replace the request for the dead behaviour.
            controllers.MovementController.Move(default);
            RequestDead(controllableObject);
            return;
        }

        controllers.MovementController.Move(new MovementInput(false, new Vector3(keyInput.X, 0f, keyInput.Y), false));
        CheckAttackNpc(controllableObject);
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
        controllableObject.OnDead -= _deadHandler;
        _controllers.Stop(controllableObject);
        ResetInputs();
    }

    protected override void Awake()
    {
        if (inputManager is { } input)
        {
            input.SubscribeToInputEvent(InputType.HorizontalMove, _updateX, true);
            input.SubscribeToInputEvent(InputType.VerticalMove, _updateY, true);
            _subscribedInput = input;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedInput is { } input)
        {
            input.UnsubscribeFromInputEvent(InputType.HorizontalMove, _updateX);
            input.UnsubscribeFromInputEvent(InputType.VerticalMove, _updateY);
            _subscribedInput = null;
        }
    }

    private static float Filter(float value) => float.IsFinite(value) && MathF.Abs(value) >= InputThreshold ? value : 0f;

    private void UpdateXInput(float value) => keyInput.X = Filter(value);

    private void UprateYInput(float value) => keyInput.Y = Filter(value);

    private void ResetInputs() => keyInput = Vector2.Zero;

    /// <summary>The steering the channels hold right now.</summary>
    private void SeedInputs()
    {
        if (inputManager is { } input)
        {
            keyInput = new Vector2(Filter(input.GetLastValue(InputType.HorizontalMove)), Filter(input.GetLastValue(InputType.VerticalMove)));
        }
    }

    /// <summary>Attacks the nearest NPC when it is within reach, in front (strictly inside the half-angle) and nothing stands between.</summary>
    private void CheckAttackNpc(PlayerPresenter player)
    {
        if (npcManager is null || attackPlayerBehaviour is null)
        {
            return;
        }

        var p = player.SceneObject.Position;
        if (!npcManager.TryGetNearNpc(p, out var npc, out var distance))
        {
            return;
        }

        if (distance > Config.AttackDistance)
        {
            return;
        }

        if (!CharacterUtility.CharacterIsAvailable(player, npc))
        {
            return;
        }

        var angle = player.AngleFromCurrentDirection(npc.SceneObject.Position - p);
        if (!(MathF.Abs(angle) < Config.AttackHalfAngle))
        {
            return;
        }

        var attack = attackPlayerBehaviour;
        SetNextBehaviour(player, attack, attack?.HandOvers.Hold(player, new AttackPlayerInfo(npc)));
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
}
