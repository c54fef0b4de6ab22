using System.Numerics;
using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Characters.Player;
using KickArena.Game;
using KickArena.Input;
using KickArena.Platform.Core;
using KickArena.Platform.Navigation;
using KickArena.Shots;

namespace KickArena.Bot;

/// <summary>
/// The bot's hand on the stick: an input caller that, in each frame's input phase, looks at the
/// arena as a player sees it (the player, the NPCs still standing, the gunmen's facing, the
/// shots in flight), asks the <see cref="BotBrain"/> where to steer and raises that on the two
/// movement channels, exactly as the on-screen joystick would. It never drives the game any
/// other way: the kicks come from the game's own attack rule.
/// </summary>
/// <remarks>
/// A real thumb is never perfectly still, and the channels only pass changes on: the steering
/// forgets the stick while an attack runs and resumes from what the channel says next. So the
/// bot's stick wavers by a hair from frame to frame, and every frame carries a fresh value.
/// </remarks>
public sealed class BotCaller : InputCaller, IInputPhaseHandler
{
    /// <summary>How far below full the stick is held, leaving room for the waver.</summary>
    public const float StickLength = 0.98f;

    /// <summary>The waver from frame to frame on each axis.</summary>
    public const float Waver = 0.002f;

    [Authored]
    public PlayerManager? playerManager;

    /// <summary>The NPCs; when none is set, the scene's NPC manager is looked up at the first frame.</summary>
    [Authored]
    public NpcManager? npcManager;

    [Authored]
    public ShootManager? shootManager;

    /// <summary>The game flow: the bot steers only while a level is played.</summary>
    [Authored]
    public GameManager? gameManager;

    /// <summary>The player's attack reach: nearer its target than this, the bot charges straight in.</summary>
    [Authored]
    public float attackDistance = 4f;

    /// <summary>The navigation agent type whose meshes the bot walks.</summary>
    [Authored]
    public int agentTypeId = NavMeshQueryFilter.AnyAgentType;

    private BotBrain? _brain;
    private BotNpc[] _npcs = new BotNpc[32];
    private BotShot[] _shots = new BotShot[32];
    private Vector2 _stick;
    private bool _steering;
    private bool _waver;

    /// <summary>The brain, made at the first frame.</summary>
    public BotBrain? Brain => _brain;

    /// <summary>The stick position raised last (zero at rest).</summary>
    public Vector2 Stick => _stick;

    public override bool IsHeld => _stick != Vector2.Zero;

    public void ProcessingInput()
    {
        var brain = _brain ??= new BotBrain(new NavMeshPathfinder(Engine.Navigation, agentTypeId), attackDistance);
        var player = playerManager?.CurrentPlayer;
        var playing = gameManager is null || gameManager.CurrentState == GameEvent.StartLevel;
        if (player is null || !player.IsAlive || !playing)
        {
            if (_steering)
            {
                _steering = false;
                brain.Reset();
            }

            Rest();
            return;
        }

        _steering = true;
        var npcCount = GatherNpcs();
        var shotCount = GatherShots();
        var stick = brain.Steer(player.SceneObject.Position, Engine.Time.GameTime, _npcs.AsSpan(0, npcCount), _shots.AsSpan(0, shotCount));
        if (stick == Vector2.Zero)
        {
            Rest();
            return;
        }

        _waver = !_waver;
        var waver = _waver ? Waver : -Waver;
        Raise((stick * StickLength) + new Vector2(waver, waver));
    }

    public override void ResetToDefaultState()
    {
        _brain?.Reset();
        Rest();
    }

    // The bot is the run's only player: nothing switches it off.
    public override bool DisableInStandaloneInputs() => false;

    protected override void Start() => npcManager ??= BotSetup.FindNpcManager(Engine);

    protected override void OnEnable() => Engine.GetModule<InputPhase>().AddSource(this);

    protected override void OnDisable() => Engine.GetModule<InputPhase>().RemoveSource(this);

    private void Rest()
    {
        if (_stick != Vector2.Zero)
        {
            Raise(Vector2.Zero);
        }
    }

    private void Raise(Vector2 stick)
    {
        _stick = stick;
        RaiseInput(InputType.HorizontalMove, stick.X);
        RaiseInput(InputType.VerticalMove, stick.Y);
    }

    private int GatherNpcs()
    {
        if (npcManager is not { } manager)
        {
            return 0;
        }

        var all = manager.NpcPresenters;
        var count = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var npc = all[i];
            if (!npc.IsAlive || npc.WasKicked)
            {
                continue;
            }

            if (count == _npcs.Length)
            {
                Array.Resize(ref _npcs, _npcs.Length * 2);
            }

            var info = npc.NpcInfo;
            var gunman = info is { NpcType: NpcType.Revolver };
            _npcs[count++] = new BotNpc(
                i,
                npc.SceneObject.Position,
                npc.GetCurrentModelDirection(),
                gunman,
                gunman ? info!.AttackDistance : 0f,
                gunman ? info!.AttackHalfAngle : 0f);
        }

        return count;
    }

    private int GatherShots()
    {
        if (shootManager is not { } manager)
        {
            return 0;
        }

        var all = manager.Shoots;
        var count = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var shot = all[i];
            if (shot.IsCollided || !shot.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (count == _shots.Length)
            {
                Array.Resize(ref _shots, _shots.Length * 2);
            }

            _shots[count++] = new BotShot(shot.SceneObject.Position, shot.shootDirection);
        }

        return count;
    }
}
