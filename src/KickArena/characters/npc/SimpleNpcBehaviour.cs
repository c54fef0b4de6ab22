using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;

namespace KickArena.Characters.Npc;

/// <summary>
/// The base of the normal NPC behaviours: gives each NPC its movement and animator controllers,
/// clears its movement command every frame and steers it every physics step, follows navigation
/// paths from the path manager, wanders round a pivot, chases a point, tests the line of sight
/// to the player, and answers a kick (the NPC dies and is handed to the kicked behaviour) and a
/// death (the fall).
/// </summary>
public abstract class SimpleNpcBehaviour : BehaviourController<NpcPresenter>
{
    /// <summary>The shortest wander distance.</summary>
    public const float MinPatrolDistance = 0.5f;

    /// <summary>How far the chased point may move before a new chase path is asked for.</summary>
    public const float PlayerPositionThreshold = 0.1f;

    /// <summary>Height above the feet from which an NPC looks.</summary>
    public const float EyeHeight = 0.5f;

    /// <summary>The controllers of every NPC this behaviour drives.</summary>
    protected readonly CharacterStates<NpcPresenter, ControllersContainer> Controllers = new();

    /// <summary>Where the player is.</summary>
    [Authored]
    public IPlayerTarget? playerManager;

    /// <summary>Computes the paths.</summary>
    [Authored]
    public NpcPathManager? pathManager;

    /// <summary>Takes over a kicked NPC.</summary>
    [Authored]
    public KickedNpcBehaviour? kickedNpcBehaviour;


    // One kick parameter per NPC, reused: a kick allocates nothing.
    private readonly Action<NpcPresenter, Vector3> _kickHandler;
    private readonly Action<CharacterPresenter> _deadHandler;

    protected SimpleNpcBehaviour()
    {
        // Made once: a method group subscribed anew at every start would allocate each time.
        _kickHandler = KickHandler;
        _deadHandler = DeadHandler;
    }

    /// <summary>The number of NPCs driven (for tests and diagnostics).</summary>
    public int Count => Controllers.Count;

    public override bool TryStartBehaviour(NpcPresenter controllableObject, object? parameterInfo)
    {
        ArgumentNullException.ThrowIfNull(controllableObject);
        controllableObject.OnBeginKicked += _kickHandler;
        controllableObject.OnDead += _deadHandler;
        // Made once per NPC and kind (the movement reads its kind's speeds when made), and kept
        // after the behaviour stops: a start after a kill allocates nothing.
        var kind = controllableObject.NpcInfo;
        if (!Controllers.TryGetKept(controllableObject, out var made) || !ReferenceEquals(made.MovementController.Kind, kind))
        {
            made = new ControllersContainer(new NpcMovementController(controllableObject), new NpcAnimatorController(controllableObject));
        }

        made.MovementController.Move(default);
        Controllers.Start(controllableObject, made);

        // What a kick of this NPC needs is made now, while the level is set up, not at the kick.
        kickedNpcBehaviour?.Prepare(controllableObject);
        StartBehaviour(controllableObject);
        return true;
    }

    /// <summary>Clears the NPC's movement command; a derived behaviour then sets the command for the coming physics steps.</summary>
    public override void ProcessingUpdate(NpcPresenter controllableObject)
    {
        if (Controllers.TryGetValue(controllableObject, out var c))
        {
            c.MovementController.Move(default);
            if (controllableObject.IsAlive && controllableObject.Rigidbody is { IsDestroyed: false } body)
            {
                c.AnimatorController.SetMoveState(body.Velocity.Length());
            }
        }
    }

    public override void ProcessingFixedUpdate(NpcPresenter controllableObject)
    {
        if (Controllers.TryGetValue(controllableObject, out var c))
        {
            c.MovementController.ProcessingFixedUpdate();
        }
    }

    /// <summary>Creates the derived behaviour's state for the NPC.</summary>
    public virtual void StartBehaviour(NpcPresenter npcPresenter)
    {
    }

    protected override void StopBehaviour(NpcPresenter controllableObject)
    {
        controllableObject.OnBeginKicked -= _kickHandler;
        controllableObject.OnDead -= _deadHandler;
        Controllers.Stop(controllableObject);
        pathManager?.Remove(controllableObject);
    }

    public bool TryGetControllersContainer(NpcPresenter npcPresenter, out ControllersContainer controllers) =>
        Controllers.TryGetValue(npcPresenter, out controllers);

    /// <summary>
    /// Whether nothing with a rigid body other than the NPC's own stands between its eyes and
    /// <paramref name="target"/>, or the first such body is the player. Static geometry never
    /// blocks the view, and a body blocks it however many obstacles the line crosses before it.
    /// </summary>
    public bool TargetIsVisible(NpcPresenter npcPresenter, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        var origin = (npcPresenter.Model?.SceneObject ?? npcPresenter.SceneObject).Position + new Vector3(0f, EyeHeight, 0f);
        var direction = target - origin;
        var length = direction.Length();
        if (!(length > 0f))
        {
            return true;
        }

        // The first body on the line decides (obstacles without one are looked through).
        return !npcPresenter.Engine.Physics.RaycastBody(origin, direction, npcPresenter.Rigidbody, out var hit, length)
            || (playerManager is { } player && hit.Rigidbody is { } body && player.IsPlayer(body.SceneObject));
    }

    /// <summary>Commands the NPC to walk toward <paramref name="point"/>.</summary>
    public void MoveToPoint(NpcPresenter npcPresenter, Vector3 point)
    {
        if (Controllers.TryGetValue(npcPresenter, out var c))
        {
            c.MovementController.Move(new MovementInput(false, point - npcPresenter.SceneObject.Position, false));
        }
    }

    /// <summary>One frame of wandering: collect a served path, choose a new one when there is none to follow, walk on.</summary>
    public void Wander(NpcPresenter npcPresenter, NpcInfoContainer info)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        ArgumentNullException.ThrowIfNull(info);
        var now = npcPresenter.Engine.Time.GameTime;
        info.CheckRequest(now);
        if (info.InvalidedPath || info.PathComplete)
        {
            CalculateWanderPath(npcPresenter, info);
        }

        MoveToPoint(npcPresenter, info.CalculateMovementPoint(npcPresenter.SceneObject.Position, now));
    }

    /// <summary>One frame of chasing <paramref name="playerPosition"/>: a new path when there is none or the point has moved.</summary>
    public void MoveToPlayer(NpcPresenter npcPresenter, NpcInfoContainer info, Vector3 playerPosition)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        ArgumentNullException.ThrowIfNull(info);
        var now = npcPresenter.Engine.Time.GameTime;
        info.CheckRequest(now);
        if (info.InvalidedPath || info.PathComplete || Vector3.Distance(info.LastTarget, playerPosition) > PlayerPositionThreshold)
        {
            CalculatePath(npcPresenter, info, playerPosition);
        }

        MoveToPoint(npcPresenter, info.CalculateMovementPoint(npcPresenter.SceneObject.Position, now));
    }

    /// <summary>
    /// Asks again for the abandoned path's target when the path was not finished; otherwise for a
    /// path to a random point between <see cref="MinPatrolDistance"/> and the kind's patrol
    /// distance from the wander pivot.
    /// </summary>
    public void CalculateWanderPath(NpcPresenter npcPresenter, NpcInfoContainer info)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        ArgumentNullException.ThrowIfNull(info);
        if (!info.PathComplete)
        {
            CalculatePath(npcPresenter, info, info.LastTarget);
            return;
        }

        var random = npcPresenter.Engine.Random;
        var patrol = npcPresenter.NpcInfo?.PatrolDistance ?? MinPatrolDistance;
        var distance = random.Range(MinPatrolDistance, MathF.Max(MinPatrolDistance, patrol));
        var heading = random.Range(0f, 360f) * (MathF.PI / 180f);
        var target = info.WanderPivot + (new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * distance);
        CalculatePath(npcPresenter, info, target);
    }

    /// <summary>Asks the path manager for a path to <paramref name="target"/> and takes it at once if it is already served.</summary>
    public void CalculatePath(NpcPresenter npcPresenter, NpcInfoContainer info, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        ArgumentNullException.ThrowIfNull(info);
        var paths = pathManager ?? throw new InvalidOperationException($"{GetType().Name} has no path manager.");
        paths.SetTarget(npcPresenter, target, out var request);
        info.SetPathInfo(target, request);
        info.CheckRequest(npcPresenter.Engine.Time.GameTime);
    }

    /// <summary>The player's position when a player is known.</summary>
    protected bool TryGetPlayerPosition(out Vector3 position)
    {
        if (playerManager is { } player)
        {
            return player.TryGetPlayerPosition(out position);
        }

        position = Vector3.Zero;
        return false;
    }

    /// <summary>The player's character when a player is known.</summary>
    protected bool TryGetPlayer([NotNullWhen(true)] out CharacterPresenter? presenter)
    {
        presenter = null;
        return playerManager is { } player && player.TryGetPlayer(out presenter) && presenter is not null;
    }

    /// <summary>A kicked NPC dies at once and is handed to the kicked behaviour.</summary>
    private void KickHandler(NpcPresenter npcPresenter, Vector3 direction)
    {
        npcPresenter.Dead();
        var kicked = kickedNpcBehaviour;
        SetNextBehaviour(npcPresenter, kicked, kicked?.HandOvers.Hold(npcPresenter, new KickedNpcInfo(direction)));
    }

    /// <summary>An NPC killed where it stands falls; a kicked one falls when it lands.</summary>
    private void DeadHandler(CharacterPresenter presenter)
    {
        if (presenter is NpcPresenter { WasKicked: false } npc && Controllers.TryGetValue(npc, out var c))
        {
            c.AnimatorController.Fall();
        }
    }
}
