using System.Numerics;
using KickArena.Characters.Player;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;

namespace KickArena.Shots;

/// <summary>
/// A projectile: flies in a straight horizontal line at a constant speed, tests the stretch it is
/// about to cover with a ray each physics step, passes through its own shooter and stops at the
/// first other thing it meets. The player it strikes loses one hit point. It has no body of its
/// own and no lifetime: its manager retires it once it has struck something.
/// </summary>
public sealed class Shoot : Component
{
    /// <summary>Ray hits looked at per step: enough to see past the shooter's own colliders.</summary>
    private const int HitBufferSize = 8;

    /// <summary>Radius of the probe that finds what the muzzle stands inside.</summary>
    private const float MuzzleProbeRadius = 0.01f;

    private readonly RaycastHit[] _hits = new RaycastHit[HitBufferSize];
    private readonly Collider[] _inside = new Collider[HitBufferSize];

    /// <summary>The next step is the flight's first: the muzzle itself is looked at.</summary>
    private bool _firstStep;

    /// <summary>The shot's velocity, units per second.</summary>
    public Vector3 shootDirection;

    /// <summary>The shooter's body, which the shot never strikes.</summary>
    public Rigidbody? ignoreObject;

    /// <summary>The shot's forward axis: the way it flies when unturned.</summary>
    public static Vector3 DefaultShootDirection => Vector3.UnitZ;

    /// <summary>Whether the shot has struck something (it flies no further).</summary>
    public bool IsCollided { get; private set; }

    /// <summary>Whether what the shot struck was the player.</summary>
    public bool StruckPlayer { get; private set; }

    /// <summary>Where the shot struck, once it has.</summary>
    public Vector3 HitPoint { get; private set; }

    /// <summary>Arms the shot for one flight: speed along its turned forward axis, its shooter, nothing struck yet.</summary>
    public void Init(float shootSpeed, Quaternion rotation, Rigidbody? source)
    {
        IsCollided = false;
        _firstStep = true;
        StruckPlayer = false;
        HitPoint = Vector3.Zero;
        shootDirection = Vector3.Transform(DefaultShootDirection, rotation) * shootSpeed;
        ignoreObject = source;
    }

    /// <summary>One physics step: looks along the stretch ahead, strikes what it meets, and moves on by the whole stretch.</summary>
    public void FixedUpdateProcessing()
    {
        var step = shootDirection * Engine.Time.FixedDeltaTime;
        var origin = SceneObject.Position;
        var length = step.Length();
        if (_firstStep)
        {
            // A ray does not meet a collider it starts in: a gunman pressed against the player
            // fires from inside the player's body, and that shot must not pass through it.
            _firstStep = false;
            StrikeWhatHoldsTheMuzzle(origin, length > 0f ? step / length : DefaultShootDirection);
        }

        if (length > 0f && !IsCollided)
        {
            var count = Engine.Physics.RaycastNonAlloc(origin, step / length, _hits, length);

            // Nearest first: the shooter's own colliders are looked past, so a wall or the player
            // just beyond the muzzle is still met in this step.
            for (var i = 0; i < count; i++)
            {
                if (ProcessingHit(_hits[i]))
                {
                    break;
                }
            }

            Array.Clear(_hits, 0, count);
        }

        SceneObject.Position = origin + step;
    }

    private void StrikeWhatHoldsTheMuzzle(Vector3 origin, Vector3 direction)
    {
        var count = Engine.Physics.OverlapSphereNonAlloc(origin, MuzzleProbeRadius, _inside);
        for (var i = 0; i < count; i++)
        {
            var collider = _inside[i];
            if (ProcessingHit(new RaycastHit(collider, collider.AttachedRigidbody, origin, -direction, 0f)))
            {
                break;
            }
        }

        Array.Clear(_inside, 0, count);
    }

    /// <summary>What the shot does with one ray hit; true when the hit stopped it.</summary>
    internal bool ProcessingHit(in RaycastHit hit)
    {
        if (IsCollided || hit.Collider is null)
        {
            return false;
        }

        PlayerPresenter? player = null;
        if (hit.Rigidbody is { } body)
        {
            if (ReferenceEquals(body, ignoreObject))
            {
                return false;
            }

            player = body.GetComponent<PlayerPresenter>();
        }

        IsCollided = true;
        HitPoint = hit.Point;
        if (player is not null)
        {
            StruckPlayer = true;
            player.Hit();
        }

        return true;
    }
}
