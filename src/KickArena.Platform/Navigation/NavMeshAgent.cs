using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Walks its object along a path on the navigation mesh to a destination: it accelerates up to
/// its speed, turns toward where it goes, brakes before the end and stays on the mesh. Paths are
/// computed when the destination changes and again when the active meshes change. Agents move
/// once per frame, after Update, in game time.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private readonly NavMeshPath _path = new();
    private Vector3 _destination;
    private int _corner;
    private int _pathVersion = -1;
    private bool _hasDestination;
    private Vector3 _velocity;

    /// <summary>The agent type whose meshes the agent walks.</summary>
    [Authored]
    public int AgentTypeId;

    /// <summary>Top walking speed, units per second.</summary>
    [Authored]
    public float Speed = 3.5f;

    /// <summary>How fast the agent gains or sheds speed, units per second squared.</summary>
    [Authored]
    public float Acceleration = 8f;

    /// <summary>Fastest turn toward the direction of travel, degrees per second.</summary>
    [Authored]
    public float AngularSpeed = 360f;

    /// <summary>The agent stops this far from the destination, units.</summary>
    [Authored]
    public float StoppingDistance;

    /// <summary>Slow down on the last stretch so as to halt at the end instead of overshooting.</summary>
    [Authored]
    public bool AutoBraking = true;

    /// <summary>The areas the agent may walk on.</summary>
    [Authored]
    public int AreaMask = NavMeshArea.AllAreas;

    /// <summary>Write the walked position to the transform.</summary>
    [Authored]
    public bool UpdatePosition = true;

    /// <summary>Turn the transform toward the direction of travel.</summary>
    [Authored]
    public bool UpdateRotation = true;

    /// <summary>The point the agent walks to (the end of its path when the destination is off the mesh).</summary>
    public Vector3 Destination
    {
        get => _hasDestination && _path.CornerCount > 0 ? _path.Corners[^1] : _destination;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has a path to follow.</summary>
    public bool HasPath => _path.CornerCount > 1 && _corner < _path.CornerCount;

    /// <summary>Paths are computed at once, so none is ever pending.</summary>
    public bool PathPending => false;

    /// <summary>How far the last path got.</summary>
    public NavMeshPathStatus PathStatus => _path.Status;

    /// <summary>The corners of the current path (valid until it is next computed).</summary>
    public ReadOnlySpan<Vector3> PathCorners => _path.Corners;

    /// <summary>Current velocity, units per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Paused: the agent brakes to a halt but keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => HasPath ? _path.Corners[_corner] : SceneObject.Position;

    /// <summary>What is left of the path, in units along it (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            var corners = _path.Corners;
            var length = Vector3.Distance(SceneObject.Position, corners[_corner]);
            for (var i = _corner + 1; i < corners.Length; i++)
            {
                length += Vector3.Distance(corners[i - 1], corners[i]);
            }

            return length;
        }
    }

    /// <summary>True when the agent stands on an active mesh of its type.</summary>
    public bool IsOnNavMesh => Navigation.SamplePosition(SceneObject.Position, out _, OnMeshReach, Filter);

    private NavigationSystem Navigation => Engine.Navigation;

    private NavMeshQueryFilter Filter => new(AgentTypeId, AreaMask);

    private float OnMeshReach => MathF.Max(0.1f, Navigation.GetSettingsByID(AgentTypeId).AgentRadius);

    /// <summary>
    /// Sets the destination and computes the path to it from where the agent stands; the same
    /// destination again keeps the current path. False when the agent stands on no mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!NavigationSystem.InRange(target))
        {
            throw new ArgumentException($"The destination must be a point within {NavigationSystem.MaxCoordinate} units of the origin on every axis, not {target}.", nameof(target));
        }

        if (_hasDestination && target == _destination && _pathVersion == Navigation.Version && _path.CornerCount > 0)
        {
            return true;
        }

        _destination = target;
        _hasDestination = true;
        return Replan();
    }

    /// <summary>Drops the path; the agent brakes to a halt where it is.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _path.ClearCorners();
        _corner = 0;
    }

    /// <summary>Moves the agent to a point on the mesh at once, dropping its path; false when no mesh is near.</summary>
    public bool Warp(Vector3 position)
    {
        if (!Navigation.SamplePosition(position, out var hit, OnMeshReach, Filter))
        {
            return false;
        }

        ResetPath();
        _velocity = Vector3.Zero;
        SceneObject.Position = hit.Position;
        return true;
    }

    protected internal override void OnEnable() => Navigation.Register(this);

    protected internal override void OnDisable()
    {
        Navigation.Unregister(this);
        _velocity = Vector3.Zero;
    }

    private bool Replan()
    {
        _corner = 1;
        _pathVersion = Navigation.Version;
        var nav = Navigation;
        var start = SceneObject.Position;
        if (nav.SamplePosition(start, out var hit, OnMeshReach, Filter))
        {
            start = hit.Position;
        }

        return nav.CalculatePath(start, _destination, Filter, _path);
    }

    /// <summary>One frame of walking, called by the navigation system.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        if (_hasDestination && _pathVersion != Navigation.Version)
        {
            Replan();
        }

        var position = SceneObject.Position;
        var desired = Vector3.Zero;
        if (HasPath && !IsStopped)
        {
            // Skip corners already reached (the first is where the path started).
            var corners = _path.Corners;
            while (_corner < corners.Length - 1 && Flat(corners[_corner] - position).LengthSquared() < 1e-4f)
            {
                _corner++;
            }

            var remaining = RemainingDistance;
            if (remaining <= MathF.Max(StoppingDistance, 1e-3f))
            {
                _corner = corners.Length;
            }
            else
            {
                var speed = Speed;
                if (AutoBraking && _corner == corners.Length - 1 && Acceleration > 0f)
                {
                    speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
                }

                desired = MathUtil.NormalizeSafe(Flat(corners[_corner] - position)) * speed;
            }
        }

        _velocity = MathUtil.MoveTowards(_velocity, desired, Acceleration > 0f ? Acceleration * dt : float.PositiveInfinity);
        var step = _velocity * dt;
        if (HasPath)
        {
            // Never step past the corner: arrive on it and turn there.
            var toCorner = Flat(_path.Corners[_corner] - position);
            if (step.LengthSquared() >= toCorner.LengthSquared())
            {
                step = toCorner;
                _corner++;
                if (_corner >= _path.CornerCount)
                {
                    _velocity = Vector3.Zero;
                }
            }
        }

        if (step.LengthSquared() > 0f)
        {
            var next = position + step;
            if (Navigation.SamplePosition(next, out var hit, OnMeshReach, Filter))
            {
                next = hit.Position;
            }

            if (UpdatePosition)
            {
                SceneObject.Position = next;
            }
        }

        if (UpdateRotation && Flat(_velocity).LengthSquared() > 1e-6f)
        {
            var look = MathUtil.LookRotation(Flat(_velocity));
            SceneObject.Rotation = MathUtil.RotateTowards(SceneObject.Rotation, look, AngularSpeed * dt);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
