using System.Numerics;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Effects.Pointer;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Characters.Player;

/// <summary>
/// Leaves footprints behind the player: one every <see cref="footprintsDistance"/> of walked path,
/// left and right in turn, each at its foot's offset and turned like the player, gone after
/// <see cref="timeToLive"/> seconds of game time. The trail tells the player's state: at 2 hit
/// points every other pair is bloody, at 1 every print is and a blood puddle drops every
/// <see cref="bloodDistance"/>, while a level is played. Puddles stay for the level, at most
/// <see cref="maxBloodPuddles"/> of them: past that the oldest is picked up and laid down anew.
/// A resurrection clears the trail.
/// </summary>
/// <remarks>
/// Only walked distance counts: the pose seen last frame is forgotten when the trail is cleared
/// (a resurrection jumps the player to the start) and is taken afresh at the first sight of the
/// player, so a jump never lays a line of prints.
/// </remarks>
public sealed class PlayerFootprintsManager : Component
{
    private readonly List<FootprintContainer> _containers = new();

    /// <summary>Path length between two prints.</summary>
    [Authored]
    public float footprintsDistance;

    /// <summary>Path length between two blood puddles at 1 hit point.</summary>
    [Authored]
    public float bloodDistance;

    /// <summary>Seconds of game time a print stays.</summary>
    [Authored]
    public float timeToLive;

    /// <summary>Where a left print lies relative to the player, in the player's frame.</summary>
    [Authored]
    public Vector3 leftFootOffset;

    /// <summary>Where a right print lies relative to the player, in the player's frame.</summary>
    [Authored]
    public Vector3 rightFootOffset;

    [Authored]
    public SceneObject? leftFootprint;

    [Authored]
    public SceneObject? rightFootprint;

    [Authored]
    public SceneObject? leftBloodFootprint;

    [Authored]
    public SceneObject? rightBloodFootprint;

    [Authored]
    public PlayerManager? playerManager;

    [Authored]
    public PoolManager? poolManager;

    /// <summary>
    /// Prints that can lie at once on a walk (a print per spacing over the life of one): each
    /// kind's share is copied into the pool at the start, not a print at a time in play.
    /// </summary>
    [Authored]
    public int reservedPrints;

    [Authored]
    public EffectManager? effectManager;

    /// <summary>The most blood puddles that lie at once; 0 drops none.</summary>
    [Authored]
    public int maxBloodPuddles;

    /// <summary>Puddles drop only while a level is played (behind the win screen the player may still walk); none drops them always.</summary>
    [Authored]
    public IPlayState? playState;

    /// <summary>The puddles dropped since the effects were last cleared, a ring: the next slot holds the oldest once all are used.</summary>
    private Effect?[] _puddles = [];
    private int _nextPuddle;
    private int _puddlesClearCount;

    private bool leftOrder;
    private bool bloodOrder;
    private bool lastPoseValid;
    private Vector3 lastPlayerPosition;
    private Quaternion lastPlayerRotation = Quaternion.Identity;
    private float currentFootprintDistance;
    private float currentBloodDistance;
    private PlayerManager? _subscribed;

    /// <summary>The live prints, oldest first.</summary>
    public IReadOnlyList<FootprintContainer> Containers => _containers;

    /// <summary>Removes every print and restarts the spacing; the walk is measured afresh from the player's next pose.</summary>
    public void ClearAll()
    {
        currentFootprintDistance = 0f;
        currentBloodDistance = 0f;
        lastPoseValid = false;
        for (var i = _containers.Count - 1; i >= 0; i--)
        {
            Remove(i);
        }
    }

    protected override void Awake()
    {
        if (playerManager is { } player)
        {
            player.OnResurrect += ClearAll;
            _subscribed = player;
        }

        currentFootprintDistance = 0f;
        currentBloodDistance = 0f;
    }

    protected override void Start()
    {
        _puddles = new Effect?[Math.Max(maxBloodPuddles, 0)];
        effectManager?.Reserve(EffectType.BloodyPuddle, maxBloodPuddles);
        if (poolManager is not { } pool || reservedPrints <= 0)
        {
            return;
        }

        // Left and right take turns, plain or bloody by the hit points: each kind may be half of them.
        var each = (reservedPrints / 2) + 1;
        foreach (var template in (ReadOnlySpan<SceneObject?>)[leftFootprint, rightFootprint, leftBloodFootprint, rightBloodFootprint])
        {
            if (template is not null)
            {
                pool.Reserve(template, each);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is { } player)
        {
            player.OnResurrect -= ClearAll;
            _subscribed = null;
        }
    }

    protected override void Update()
    {
        CheckRemoving();
        CheckCreating();
    }

    private void CheckRemoving()
    {
        var now = Engine.Time.GameTime;
        for (var i = _containers.Count - 1; i >= 0; i--)
        {
            if (now > _containers[i].RemoveTime)
            {
                Remove(i);
            }
        }
    }

    private void Remove(int number)
    {
        var print = _containers[number].Footprint;
        _containers.RemoveAt(number);
        poolManager?.ReturnToPool(print);
    }

    private void CheckCreating()
    {
        if (playerManager is null || !playerManager.TryGetPlayerCoordinate(out var position, out var rotation))
        {
            return;
        }

        if (lastPoseValid)
        {
            var move = Vector3.Distance(lastPlayerPosition, position);
            CheckFootprintCreating(position, rotation, move);
            CheckBloodCreating(position, rotation, move);
        }

        lastPlayerPosition = position;
        lastPlayerRotation = rotation;
        lastPoseValid = true;
    }

    private void CheckFootprintCreating(Vector3 playerPosition, Quaternion playerRotation, float moveDistance)
    {
        if (Advance(ref currentFootprintDistance, footprintsDistance, playerPosition, playerRotation, moveDistance, out var point, out var turn))
        {
            CreateFootprint(point, turn);
        }
    }

    private void CheckBloodCreating(Vector3 playerPosition, Quaternion playerRotation, float moveDistance)
    {
        if (playerManager is null || !playerManager.TryGetPlayerHp(out var hp) || hp != 1
            || playState is { LevelInPlay: false })
        {
            return;
        }

        if (Advance(ref currentBloodDistance, bloodDistance, playerPosition, playerRotation, moveDistance, out var point, out var turn))
        {
            DropPuddle(point, turn);
        }
    }

    /// <summary>A new puddle while there are fewer than the most, else the oldest one moved here and grown afresh.</summary>
    private void DropPuddle(Vector3 position, Quaternion rotation)
    {
        if (effectManager is not { } effects || maxBloodPuddles <= 0)
        {
            return;
        }

        if (_puddles.Length != maxBloodPuddles)
        {
            // Made once, for the authored number (it is made again only if that is changed).
            _puddles = new Effect?[maxBloodPuddles];
            _nextPuddle = 0;
        }

        if (_puddlesClearCount != effects.ClearCount)
        {
            // The effects were cleared (a new level, a retry): those puddles went back to the pool.
            Array.Clear(_puddles);
            _nextPuddle = 0;
            _puddlesClearCount = effects.ClearCount;
        }

        var slot = _nextPuddle % _puddles.Length;
        _nextPuddle = slot + 1;
        if (_puddles[slot] is { } oldest && oldest.SceneObject.ActiveInHierarchy && !oldest.IsCompleted())
        {
            oldest.SceneObject.SetPositionAndRotation(position, rotation);
            oldest.Init();
            return;
        }

        effects.CreateEffect(EffectType.BloodyPuddle, position, rotation, out var puddle);
        _puddles[slot] = puddle;
    }

    /// <summary>
    /// Adds this frame's step to a spacing count; when the count passes <paramref name="spacing"/>,
    /// gives the point and turn along the step where it did and carries the excess over.
    /// </summary>
    private bool Advance(ref float current, float spacing, Vector3 position, Quaternion rotation, float move, out Vector3 point, out Quaternion turn)
    {
        var total = current + move;
        if (spacing < total)
        {
            var t = move > 0f ? Math.Clamp((spacing - current) / move, 0f, 1f) : 0f;
            point = Vector3.Lerp(lastPlayerPosition, position, t);
            turn = Quaternion.Slerp(lastPlayerRotation, rotation, t);
            current = total - spacing;
            return true;
        }

        current = total;
        point = default;
        turn = default;
        return false;
    }

    private void CreateFootprint(Vector3 position, Quaternion rotation)
    {
        leftOrder = !leftOrder;
        if (leftOrder)
        {
            bloodOrder = !bloodOrder;
        }

        var bloody = playerManager is not null && playerManager.TryGetPlayerHp(out var hp) && (hp == 1 || (bloodOrder && hp == 2));
        var template = leftOrder ? (bloody ? leftBloodFootprint : leftFootprint) : (bloody ? rightBloodFootprint : rightFootprint);
        var offset = leftOrder ? leftFootOffset : rightFootOffset;
        if (template is null || poolManager is null)
        {
            return;
        }

        var print = poolManager.GetFromPool(template, position + Vector3.Transform(offset, rotation), rotation, null);
        print.SetActive(true);
        _containers.Add(new FootprintContainer(print, Engine.Time.GameTime + timeToLive));
    }

    /// <summary>A live print and the game time after which it goes.</summary>
    public readonly record struct FootprintContainer(SceneObject Footprint, float RemoveTime);
}
