using System.Numerics;

namespace KickArena.Bot;

/// <summary>
/// What the bot decides each frame from what it sees: which NPC to go for, the way there along
/// the arena's walkable paths, and how to keep out of the gunmen's line of fire on the way. It
/// only ever answers with a stick position; the game's own attack rule does the kicking once
/// the player comes near enough facing its target.
/// </summary>
/// <remarks>
/// The target is the nearest NPC by straight-line distance, the one the attack rule looks at,
/// kept while another is not clearly nearer so the bot does not swing between two. Paths are
/// planned again a few times a second and whenever the target has moved away from the planned
/// goal. A gunman whose cone holds the player pushes the bot sideways across its line of fire
/// (shots fly where the player stood), and a shot whose flight passes close pushes it out of
/// the way; near its target the bot charges straight in. Nothing is allocated per frame.
/// </remarks>
public sealed class BotBrain
{
    /// <summary>Seconds of game time after which the path is planned again.</summary>
    public const float ReplanInterval = 0.4f;

    /// <summary>How far the target may move from the planned goal before the path is planned again.</summary>
    public const float ReplanDistance = 1f;

    /// <summary>How near a corner counts as reached.</summary>
    public const float CornerRadius = 0.35f;

    /// <summary>How much nearer another NPC must be to take over as the target.</summary>
    public const float TargetHysteresis = 1.5f;

    /// <summary>Range beyond a gunman's own in which the bot already keeps out of its line.</summary>
    public const float FireRangeMargin = 2f;

    /// <summary>Degrees beyond a gunman's firing cone in which the bot already keeps out of its line.</summary>
    public const float FireAngleMargin = 10f;

    /// <summary>A shot passing nearer than this is dodged.</summary>
    public const float DodgeRadius = 1.3f;

    /// <summary>Seconds ahead a shot's flight is looked at.</summary>
    public const float DodgeHorizon = 0.9f;

    /// <summary>Weight of the sideways push out of a gunman's line, against 1 for the way to the target.</summary>
    public const float EvadeWeight = 0.8f;

    /// <summary>Weight of the push out of a shot's way.</summary>
    public const float DodgeWeight = 2.5f;

    /// <summary>Seconds of barely moving that count as stuck.</summary>
    public const float StuckTime = 1f;

    /// <summary>Moving less than this in <see cref="StuckTime"/> counts as stuck.</summary>
    public const float StuckDistance = 0.4f;

    /// <summary>Seconds a stuck bot steps sideways before it follows its path again.</summary>
    public const float EscapeTime = 0.4f;

    /// <summary>Beyond the attack reach, how far from a gunman it is circled while it may still fire.</summary>
    public const float HoldMargin = 1.5f;

    /// <summary>Seconds after a gunman fires during which the bot rushes it (its next shot is a while off).</summary>
    public const float ChargeWindow = 0.7f;

    /// <summary>Seconds a gunman is circled, waiting for its shot, before the bot rushes it anyway.</summary>
    public const float Patience = 1.8f;

    /// <summary>A shot this near a gunman has just left its gun.</summary>
    public const float FreshShotRadius = 1.5f;

    private const float Epsilon = 1e-4f;

    private readonly IBotPathfinder _paths;
    private readonly float _chargeDistance;
    private readonly List<Vector3> _corners = new();
    private int _corner;
    private bool _hasPath;
    private Vector3 _plannedGoal;
    private float _plannedAt;
    private int _targetId = -1;
    private float _side = 1f;
    private Vector3 _stuckAnchor;
    private float _stuckSince;
    private float _escapeUntil = float.NegativeInfinity;
    private Vector3 _escape;
    private float[] _firedAt = [];
    private int _holdId = -1;
    private float _holdSince;

    /// <summary>
    /// A brain that walks along <paramref name="paths"/>; within <paramref name="chargeDistance"/>
    /// of its target (the player's attack reach) it stops evading and lets the attack happen.
    /// </summary>
    public BotBrain(IBotPathfinder paths, float chargeDistance)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentOutOfRangeException.ThrowIfNegative(chargeDistance);
        _paths = paths;
        _chargeDistance = chargeDistance;
    }

    /// <summary>The id of the NPC gone for; -1 when there is none.</summary>
    public int TargetId => _targetId;

    /// <summary>The corners of the path being followed, the start first.</summary>
    public IReadOnlyList<Vector3> Path => _corners;

    /// <summary>Forgets the target, the path and any escape (a new level, a retry).</summary>
    public void Reset()
    {
        _targetId = -1;
        _hasPath = false;
        _corners.Clear();
        _corner = 0;
        _escapeUntil = float.NegativeInfinity;
        _stuckSince = 0f;
        _stuckAnchor = default;
        _holdId = -1;
        Array.Fill(_firedAt, float.NegativeInfinity);
    }

    /// <summary>
    /// The stick position for this frame (x steers along world x, y along world z, length 1 or 0)
    /// for a player at <paramref name="player"/> at game time <paramref name="time"/>, among the
    /// NPCs still to deal with and the shots in flight. Zero when there is no NPC left.
    /// </summary>
    public Vector2 Steer(Vector3 player, float time, ReadOnlySpan<BotNpc> npcs, ReadOnlySpan<BotShot> shots)
    {
        var index = ChooseTarget(player, npcs, _targetId, TargetHysteresis);
        if (index < 0)
        {
            _targetId = -1;
            _hasPath = false;
            return Vector2.Zero;
        }

        var target = npcs[index];
        if (target.Id != _targetId)
        {
            _targetId = target.Id;
            _hasPath = false;
        }

        NoteShots(time, npcs, shots);
        var desired = PathDirection(player, target.Position, time);
        var distance = FlatDistance(player, target.Position);
        var nearGunman = target.IsGunman && distance <= _chargeDistance + HoldMargin;
        if (!nearGunman)
        {
            _holdId = -1;
        }

        Vector3 steer;
        if (nearGunman && Holds(player, target, time))
        {
            // Near a gunman that may fire any moment: circle it, across its aim, until it has.
            steer = Circle(player, target.Position, desired);
            for (var i = 0; i < shots.Length; i++)
            {
                steer += DodgeShot(player, shots[i], steer);
            }
        }
        else if (distance > _chargeDistance && !nearGunman)
        {
            steer = desired + Evasion(player, desired, target.Id, npcs, shots);
        }
        else
        {
            // Rushing in: the attack rule takes over at its reach.
            steer = desired;
        }

        steer = Unstick(player, time, steer);
        return ToStick(steer);
    }

    /// <summary>
    /// The index in <paramref name="npcs"/> of the NPC to go for: the nearest, unless the one
    /// with <paramref name="currentId"/> is still there and no more than <paramref name="hysteresis"/>
    /// farther. Equal distances keep the earlier NPC. -1 when the list is empty.
    /// </summary>
    public static int ChooseTarget(Vector3 player, ReadOnlySpan<BotNpc> npcs, int currentId, float hysteresis)
    {
        var nearest = -1;
        var nearestDistance = float.PositiveInfinity;
        var current = -1;
        var currentDistance = float.PositiveInfinity;
        for (var i = 0; i < npcs.Length; i++)
        {
            var d = Vector3.Distance(player, npcs[i].Position);
            if (d < nearestDistance)
            {
                nearest = i;
                nearestDistance = d;
            }

            if (npcs[i].Id == currentId && current < 0)
            {
                current = i;
                currentDistance = d;
            }
        }

        return current >= 0 && currentDistance <= nearestDistance + hysteresis ? current : nearest;
    }

    /// <summary>
    /// Whether a player at <paramref name="player"/> stands in the line of fire of <paramref name="npc"/>:
    /// a gunman facing it within its cone widened by <paramref name="angleMargin"/> degrees, no
    /// farther than its range plus <paramref name="rangeMargin"/>.
    /// </summary>
    public static bool InLineOfFire(Vector3 player, in BotNpc npc, float rangeMargin, float angleMargin)
    {
        if (!npc.IsGunman)
        {
            return false;
        }

        var offset = Flat(player - npc.Position);
        var distance = offset.Length();
        if (distance > npc.FireRange + rangeMargin)
        {
            return false;
        }

        var forward = Flat(npc.Forward);
        if (distance < Epsilon || forward.LengthSquared() < Epsilon)
        {
            return true;
        }

        var cos = Vector3.Dot(offset / distance, Vector3.Normalize(forward));
        var angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
        return angle <= npc.FireHalfAngle + angleMargin;
    }

    /// <summary>
    /// The push away from a shot's flight for a player at <paramref name="player"/>: zero when the
    /// shot flies away, passes farther than <see cref="DodgeRadius"/> or arrives later than
    /// <see cref="DodgeHorizon"/>; otherwise a push of <see cref="DodgeWeight"/> away from the
    /// flight line (to the side of <paramref name="desired"/> when the shot comes straight on).
    /// </summary>
    public static Vector3 DodgeShot(Vector3 player, in BotShot shot, Vector3 desired)
    {
        var v = Flat(shot.Velocity);
        var speed2 = v.LengthSquared();
        if (speed2 < Epsilon)
        {
            return Vector3.Zero;
        }

        var relative = Flat(player - shot.Position);
        var t = Vector3.Dot(relative, v) / speed2;
        if (t <= 0f || t > DodgeHorizon)
        {
            return Vector3.Zero;
        }

        var miss = relative - (v * t);
        var distance = miss.Length();
        if (distance >= DodgeRadius)
        {
            return Vector3.Zero;
        }

        Vector3 away;
        if (distance > 0.05f)
        {
            away = miss / distance;
        }
        else
        {
            var across = Vector3.Normalize(new Vector3(-v.Z, 0f, v.X));
            away = Vector3.Dot(across, desired) >= 0f ? across : -across;
        }

        return away * DodgeWeight;
    }

    private Vector3 Evasion(Vector3 player, Vector3 desired, int targetId, ReadOnlySpan<BotNpc> npcs, ReadOnlySpan<BotShot> shots)
    {
        var push = Vector3.Zero;
        for (var i = 0; i < npcs.Length; i++)
        {
            var npc = npcs[i];
            if (!InLineOfFire(player, npc, FireRangeMargin, FireAngleMargin))
            {
                continue;
            }

            var line = Flat(player - npc.Position);
            if (line.LengthSquared() < Epsilon)
            {
                continue;
            }

            line = Vector3.Normalize(line);
            var across = new Vector3(-line.Z, 0f, line.X);
            var along = Vector3.Dot(across, desired);

            // Across the line on the side the way ahead already leans to; straight at or away
            // from the gunman, keep the side taken last, so the bot does not waver.
            if (MathF.Abs(along) > 0.2f)
            {
                _side = along > 0f ? 1f : -1f;
            }

            // Going for this gunman itself, the sideways push only makes the approach a zigzag.
            var weight = npc.Id == targetId ? EvadeWeight * 0.5f : EvadeWeight;
            push += across * (_side * weight);
        }

        for (var i = 0; i < shots.Length; i++)
        {
            push += DodgeShot(player, shots[i], desired);
        }

        return push;
    }

    /// <summary>
    /// Whether the bot should keep circling <paramref name="gunman"/> rather than rush it: it
    /// faces the player, has not just fired, and the bot has not waited for it long already.
    /// </summary>
    private bool Holds(Vector3 player, in BotNpc gunman, float time)
    {
        if (_holdId != gunman.Id)
        {
            _holdId = gunman.Id;
            _holdSince = time;
        }

        if (!InLineOfFire(player, gunman, 0f, FireAngleMargin) || time - FiredAt(gunman.Id) < ChargeWindow || time - _holdSince > Patience)
        {
            return false;
        }

        return true;
    }

    /// <summary>Across the line from <paramref name="centre"/> to the player, drawn back to the holding distance.</summary>
    private Vector3 Circle(Vector3 player, Vector3 centre, Vector3 desired)
    {
        var line = Flat(player - centre);
        var distance = line.Length();
        if (distance < Epsilon)
        {
            return desired;
        }

        line /= distance;
        var across = new Vector3(-line.Z, 0f, line.X);
        var along = Vector3.Dot(across, desired);
        if (MathF.Abs(along) > 0.5f)
        {
            _side = along > 0f ? 1f : -1f;
        }

        var ring = _chargeDistance + (HoldMargin * 0.5f);
        return (across * _side) + (line * Math.Clamp(ring - distance, -1f, 1f));
    }

    /// <summary>Remembers, per gunman, when a shot was last seen leaving it.</summary>
    private void NoteShots(float time, ReadOnlySpan<BotNpc> npcs, ReadOnlySpan<BotShot> shots)
    {
        if (shots.Length == 0)
        {
            return;
        }

        for (var i = 0; i < npcs.Length; i++)
        {
            var npc = npcs[i];
            if (!npc.IsGunman || npc.Id < 0)
            {
                continue;
            }

            for (var j = 0; j < shots.Length; j++)
            {
                if (FlatDistance(shots[j].Position, npc.Position) < FreshShotRadius)
                {
                    if (npc.Id >= _firedAt.Length)
                    {
                        var old = _firedAt.Length;
                        Array.Resize(ref _firedAt, Math.Max(npc.Id + 1, old * 2));
                        Array.Fill(_firedAt, float.NegativeInfinity, old, _firedAt.Length - old);
                    }

                    _firedAt[npc.Id] = time;
                    break;
                }
            }
        }
    }

    private float FiredAt(int id) => id >= 0 && id < _firedAt.Length ? _firedAt[id] : float.NegativeInfinity;

    private Vector3 PathDirection(Vector3 player, Vector3 goal, float time)
    {
        if (!_hasPath || time - _plannedAt >= ReplanInterval || time < _plannedAt || FlatDistance(goal, _plannedGoal) > ReplanDistance)
        {
            _hasPath = true;
            _plannedAt = time;
            _plannedGoal = goal;
            _corner = 0;
            if (!_paths.TryFindPath(player, goal, _corners))
            {
                _corners.Clear();
            }
        }

        while (_corner < _corners.Count - 1 && FlatDistance(player, _corners[_corner]) < CornerRadius)
        {
            _corner++;
        }

        var toward = _corners.Count > 0 ? Flat(_corners[_corner] - player) : Vector3.Zero;
        if (toward.LengthSquared() < CornerRadius * CornerRadius)
        {
            // At the path's end (the goal off the floor, or the target right here): straight at it.
            toward = Flat(goal - player);
        }

        return toward.LengthSquared() < Epsilon ? Vector3.Zero : Vector3.Normalize(toward);
    }

    private Vector3 Unstick(Vector3 player, float time, Vector3 steer)
    {
        if (time < _escapeUntil)
        {
            return _escape;
        }

        if (time < _stuckSince || FlatDistance(player, _stuckAnchor) > StuckDistance || steer.LengthSquared() < Epsilon)
        {
            _stuckAnchor = player;
            _stuckSince = time;
            return steer;
        }

        if (time - _stuckSince < StuckTime)
        {
            return steer;
        }

        // Pressed against something the path does not know of (a body, a corner): step aside,
        // to the other side each time, then plan afresh.
        _side = -_side;
        var flat = Vector3.Normalize(Flat(steer));
        _escape = new Vector3(-flat.Z, 0f, flat.X) * _side;
        _escapeUntil = time + EscapeTime;
        _hasPath = false;
        _stuckAnchor = player;
        _stuckSince = time + EscapeTime;
        return _escape;
    }

    private static Vector2 ToStick(Vector3 steer)
    {
        var flat = new Vector2(steer.X, steer.Z);
        var length = flat.Length();
        return length < Epsilon || !float.IsFinite(length) ? Vector2.Zero : flat / length;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => Flat(a - b).Length();
}
