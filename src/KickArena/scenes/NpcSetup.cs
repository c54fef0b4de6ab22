using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Content;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Map;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Shots;
using KickArena.Sound;

namespace KickArena.Scenes;

/// <summary>
/// Puts the NPCs into a scene: the templates from the content, the path manager, the civil,
/// gunman and kicked behaviours with the table of default behaviours, the NPC behaviour
/// manager, and the NPC manager, which spawns each level's NPCs when the map loads it.
/// </summary>
/// <remarks>
/// Create it before the scene is activated, after the arena, the effects and the shots. The
/// player is set with <see cref="SetPlayer"/> (also before activation): until then the NPCs
/// see no player, so civilians only wander and gunmen never fire.
/// </remarks>
public sealed class NpcSetup
{
    private NpcSetup(NpcTemplates templates, NpcManager manager, NpcBehaviourManager behaviours, NpcPathManager paths, CivilNpcBehaviour civil, RevolverNpcBehaviour revolver, KickedNpcBehaviour kicked)
    {
        Templates = templates;
        NpcManager = manager;
        BehaviourManager = behaviours;
        PathManager = paths;
        Civil = civil;
        Revolver = revolver;
        Kicked = kicked;
    }

    public NpcTemplates Templates { get; }

    /// <summary>The NPC population; the game flow's <c>INpcManager</c>, the pointer's <c>INpcLocator</c>, and what the player's attack asks for its target.</summary>
    public NpcManager NpcManager { get; }

    public NpcBehaviourManager BehaviourManager { get; }

    public NpcPathManager PathManager { get; }

    public CivilNpcBehaviour Civil { get; }

    public RevolverNpcBehaviour Revolver { get; }

    public KickedNpcBehaviour Kicked { get; }

    /// <summary>Creates the NPC managers and behaviours under <paramref name="parent"/> (or at the root).</summary>
    /// <param name="engine">The engine of the scene.</param>
    /// <param name="content">The NPC catalogue, checked against the levels when loaded.</param>
    /// <param name="arena">The arena's managers: the map whose level loads spawn the NPCs, and the placement check of spawn points.</param>
    /// <param name="npcAgentId">The navigation agent type of NPCs (spawn points are checked with its radius).</param>
    /// <param name="pool">The scene's pool.</param>
    /// <param name="effects">Blood bursts and puddles (the effect catalogue holds them).</param>
    /// <param name="shots">Fires the gunmen's shots.</param>
    /// <param name="parent">Where the managers go.</param>
    /// <param name="sound">Plays the NPCs' sounds (their deaths); none plays nothing.</param>
    /// <param name="blowHeight">Height above the floor where a kick lands on a body (see <see cref="NpcManager.blowHeight"/>).</param>
    public static NpcSetup Create(Engine engine, NpcContent content, ArenaSetup arena, int npcAgentId, PoolManager pool, EffectManager effects, ShootManager shots, SceneObject? parent = null, SoundManager? sound = null, float blowHeight = 0f)
    {
        ArgumentNullException.ThrowIfNull(arena);
        return Create(engine, content, arena.MapManager, arena.PlaceController, npcAgentId, pool, effects, shots, parent, sound, blowHeight);
    }

    /// <summary>Creates the NPC managers and behaviours over a map manager and a placement check of the caller's; without a map, levels are set up by hand.</summary>
    public static NpcSetup Create(Engine engine, NpcContent content, MapManager? map, ObjectPlaceController? place, int npcAgentId, PoolManager pool, EffectManager effects, ShootManager shots, SceneObject? parent = null, SoundManager? sound = null, float blowHeight = 0f)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(effects);
        ArgumentNullException.ThrowIfNull(shots);
        var templates = NpcTemplates.Build(engine, content);
        var root = engine.CreateObject("Npcs", parent);

        var paths = engine.CreateObject("NpcPaths", root).AddComponent<NpcPathManager>();
        var behaviourObject = engine.CreateObject("NpcBehaviours", root);
        var kicked = behaviourObject.AddComponent<KickedNpcBehaviour>();
        var civil = behaviourObject.AddComponent<CivilNpcBehaviour>();
        var revolver = behaviourObject.AddComponent<RevolverNpcBehaviour>();
        var table = behaviourObject.AddComponent<NpcDefaultBehaviourContainer>();
        table.behaviourContainers =
        [
            new NpcDefaultBehaviourContainer.BehaviourContainer(NpcType.Civil, civil),
            new NpcDefaultBehaviourContainer.BehaviourContainer(NpcType.Revolver, revolver),
        ];
        kicked.defaultBehaviourContainer = table;
        civil.pathManager = paths;
        civil.kickedNpcBehaviour = kicked;
        revolver.pathManager = paths;
        revolver.kickedNpcBehaviour = kicked;
        revolver.shootManager = shots;

        var behaviours = engine.CreateObject("NpcBehaviourManager", root).AddComponent<NpcBehaviourManager>();
        behaviours.defaultBehaviourContainer = table;

        var manager = engine.CreateObject("NpcManager", root).AddComponent<NpcManager>();
        manager.npcPresenterTemplate = templates.Presenter;
        manager.npcAgentId = npcAgentId;
        manager.npcDatabase = templates.Database;
        manager.poolManager = pool;
        manager.mapManager = map;
        manager.placeController = place;
        manager.npcBehaviourManager = behaviours;
        manager.effectManager = effects;
        manager.soundManager = sound;
        manager.blowHeight = blowHeight;
        return new NpcSetup(templates, manager, behaviours, paths, civil, revolver, kicked);
    }

    /// <summary>Tells the behaviours where the player is (the player manager).</summary>
    public void SetPlayer(IPlayerTarget? player)
    {
        Civil.playerManager = player;
        Revolver.playerManager = player;
    }
}
