using System.Numerics;
using KickArena.Camera;
using KickArena.Characters.Npc;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Effects.Pointer;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Characters.Player;

/// <summary>
/// Makes the one player of the scene, hands it to its behaviours, puts it back at the level's
/// start whenever a level is loaded or retried, and answers the other systems' questions about
/// it (is this the player, where is it, how many hit points has it).
/// </summary>
public sealed class PlayerManager : Component, IPlayerLocator, IPlayerTarget
{
    /// <summary>The player's maximum hit points.</summary>
    [Authored]
    public int playerHp;

    /// <summary>Template of the player's presenter.</summary>
    [Authored]
    public PlayerPresenter? playerPresenterTemplate;

    /// <summary>Template of the player's model.</summary>
    [Authored]
    public CharacterModel? modelTemplate;

    /// <summary>The navigation agent type the start position is checked for.</summary>
    [Authored]
    public int playerAgentId;

    [Authored]
    public PoolManager? poolManager;

    [Authored]
    public PlayerBehaviourManager? playerBehaviourManager;

    [Authored]
    public ObjectPlaceController? placeController;

    [Authored]
    public MapManager? mapManager;

    [Authored]
    public EffectManager? effectManager;

    [Authored]
    public CameraManager? cameraManager;

    private PlayerPresenter? currentPlayerPresenter;

    private MapManager? subscribedMap;

    /// <summary>Raised after the player died.</summary>
    public event Action? OnDead;

    /// <summary>Raised after the player was resurrected and placed.</summary>
    public event Action? OnResurrect;

    /// <summary>The player, or none before this manager woke.</summary>
    public PlayerPresenter? CurrentPlayer => currentPlayerPresenter;

    /// <summary>Whether <paramref name="gObject"/> is the player's scene object.</summary>
    public bool IsPlayer(SceneObject? gObject) =>
        currentPlayerPresenter is not null && gObject is not null && ReferenceEquals(currentPlayerPresenter.SceneObject, gObject);

    public bool TryGetPlayer(out CharacterPresenter? presenter)
    {
        presenter = currentPlayerPresenter;
        return presenter is not null;
    }

    public bool TryGetPlayerHp(out int hp)
    {
        hp = currentPlayerPresenter?.CurrentHp ?? 0;
        return currentPlayerPresenter is not null;
    }

    /// <summary>The player's world position and rotation; a zero position and an all-zero rotation without a player.</summary>
    public bool TryGetPlayerCoordinate(out Vector3 position, out Quaternion rotation)
    {
        if (currentPlayerPresenter is { } player)
        {
            position = player.SceneObject.Position;
            rotation = player.SceneObject.Rotation;
            return true;
        }

        position = Vector3.Zero;
        rotation = default;
        return false;
    }

    public bool TryGetPlayerPosition(out Vector3 position)
    {
        position = currentPlayerPresenter?.SceneObject.Position ?? Vector3.Zero;
        return currentPlayerPresenter is not null;
    }

    /// <summary>
    /// Brings the player back alive, at rest and with full hit points, at the level's start (a
    /// free spot near it when there is one), with the camera snapped onto it.
    /// </summary>
    public void Resurrect()
    {
        var player = currentPlayerPresenter;
        var map = mapManager;
        if (player is null || map is null)
        {
            return;
        }

        var position = map.StartPosition;
        if (placeController is not null && placeController.TryValidatePosition(position, playerAgentId, out var valid))
        {
            position = valid;
        }

        player.SceneObject.Position = position;
        player.SceneObject.SetActive(true);
        player.Resurrect();
        CameraSetup();
        OnResurrect?.Invoke();
    }

    protected override void Awake()
    {
        var pool = poolManager ?? throw new InvalidOperationException("The player manager has no pool.");
        var presenterTemplate = playerPresenterTemplate ?? throw new InvalidOperationException("The player manager has no presenter template.");
        var model = modelTemplate ?? throw new InvalidOperationException("The player manager has no model template.");

        var player = pool.GetFromPool(presenterTemplate);
        currentPlayerPresenter = player;
        player.InstallModel(pool.GetFromPool(model));
        playerBehaviourManager?.AddControllableObject(player);
        player.Setup(playerHp);
        player.OnDead += DeadHandler;
        if (mapManager is { } map)
        {
            map.OnLoadLevel += LoadLevelHandler;
            subscribedMap = map;
            if (map.CurrentLevel is not null)
            {
                // A level built before this manager woke is honoured all the same.
                Resurrect();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (currentPlayerPresenter is { } player)
        {
            player.OnDead -= DeadHandler;
        }

        if (subscribedMap is { } map)
        {
            map.OnLoadLevel -= LoadLevelHandler;
            subscribedMap = null;
        }
    }

    /// <summary>Follows the player at once, without gliding, keeping the view in force.</summary>
    private void CameraSetup()
    {
        if (cameraManager is not { } camera || currentPlayerPresenter is not { } player)
        {
            return;
        }

        var config = camera.GetCurrentConfig<DefaultPerspectiveCameraConfig>();
        config.Target = player.SceneObject;
        config.FirstProcessing = true;
        camera.SetConfig(config, 0f);
    }

    private void LoadLevelHandler(LevelConfig config, Vector2 size) => Resurrect();

    private void DeadHandler(CharacterPresenter characterPresenter)
    {
        effectManager?.Create(EffectType.BloodyExplosion, characterPresenter.SceneObject.Position);
        OnDead?.Invoke();
    }
}
