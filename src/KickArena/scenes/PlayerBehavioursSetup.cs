using KickArena.Camera;
using KickArena.Characters.Npc;
using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Input;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Scenes;

/// <summary>
/// Puts the player's behaviours into a scene: steering, attacking and lying dead, with the
/// player's tuning and the two camera views the content names, and the behaviour manager that
/// drives the player. Give <see cref="Manager"/> to the player manager.
/// </summary>
/// <remarks>
/// Create it before the scene is activated. Without NPCs (<see cref="SetNpcs"/>) the player only
/// steers.
/// </remarks>
public sealed class PlayerBehavioursSetup
{
    private PlayerBehavioursSetup(PlayerBehaviourManager manager, DefaultPlayerBehaviour steering, AttackPlayerBehaviour attack, DeadPlayerBehaviour dead)
    {
        Manager = manager;
        Steering = steering;
        Attack = attack;
        Dead = dead;
    }

    /// <summary>The player's behaviour manager.</summary>
    public PlayerBehaviourManager Manager { get; }

    public DefaultPlayerBehaviour Steering { get; }

    public AttackPlayerBehaviour Attack { get; }

    public DeadPlayerBehaviour Dead { get; }

    /// <summary>Creates the behaviours under <paramref name="parent"/> (or at the root).</summary>
    /// <param name="engine">The engine of the scene.</param>
    /// <param name="player">The player's tuning and the names of its camera views.</param>
    /// <param name="camera">The camera catalogue holding both views (the content check sees to it).</param>
    /// <param name="cameraManager">The camera the behaviours switch between the views.</param>
    /// <param name="input">The input channels that steer.</param>
    /// <param name="parent">Where the behaviours go.</param>
    /// <param name="npcs">Where the steering looks for NPCs to attack (see <see cref="SetNpcs"/> for NPCs made after the behaviours).</param>
    public static PlayerBehavioursSetup Create(Engine engine, PlayerContent player, CameraContent camera, CameraManager? cameraManager, InputManager? input, SceneObject? parent = null, INpcManager? npcs = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(camera);
        var steeringView = camera.View(player.SteeringView);
        var attackView = camera.View(player.AttackView);

        var obj = engine.CreateObject("Player behaviours", parent);
        var steering = obj.AddComponent<DefaultPlayerBehaviour>();
        var attack = obj.AddComponent<AttackPlayerBehaviour>();
        var dead = obj.AddComponent<DeadPlayerBehaviour>();
        steering.config = player.Config;
        attack.config = player.Config;
        dead.config = player.Config;

        steering.cameraOffset = steeringView.ScreenOffset;
        steering.offset = steeringView.Offset;
        steering.tiltAngle = steeringView.TiltAngle;
        steering.angleOfView = steeringView.AngleOfView;
        steering.cameraInterpolateTime = steeringView.InterpolateTime;
        steering.cameraManager = cameraManager;
        steering.inputManager = input;
        steering.npcManager = npcs;
        steering.attackPlayerBehaviour = attack;
        steering.deadPlayerBehaviour = dead;

        attack.cameraOffset = attackView.ScreenOffset;
        attack.offset = attackView.Offset;
        attack.tiltAngle = attackView.TiltAngle;
        attack.angleOfView = attackView.AngleOfView;
        attack.cameraInterpolateTime = attackView.InterpolateTime;
        attack.cameraManager = cameraManager;
        attack.attackTimeLimit = player.AttackTimeLimit;
        attack.defaultPlayerBehaviour = steering;
        attack.deadPlayerBehaviour = dead;

        dead.defaultPlayerBehaviour = steering;

        var manager = obj.AddComponent<PlayerBehaviourManager>();
        manager.defaultBehaviour = steering;
        return new PlayerBehavioursSetup(manager, steering, attack, dead);
    }

    /// <summary>Tells the steering where to look for NPCs to attack.</summary>
    public void SetNpcs(INpcManager? npcs) => Steering.npcManager = npcs;
}
