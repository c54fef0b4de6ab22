using System.Numerics;
using KickArena.Characters.Npc;
using KickArena.Core;
using KickArena.Effects;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;
using KickArena.Sound;

namespace KickArena.Shots;

/// <summary>
/// Fires the gunmen's shots from the pool, moves every live shot each physics step, retires the
/// ones that have struck something, and clears them all when a level starts again.
/// </summary>
public sealed class ShootManager : Component, IShootManager, IShooter
{
    private readonly List<Shoot> _shoots = new();

    /// <summary>The template every shot is cloned from.</summary>
    [Authored]
    public Shoot? shootPrototype;

    [Authored]
    public PoolManager? poolManager;

    /// <summary>Plays the muzzle flash of each shot fired.</summary>
    [Authored]
    public EffectManager? effectManager;

    /// <summary>Plays the gunshot of each shot fired and the smack of each one that strikes the player (none: silent).</summary>
    [Authored]
    public SoundManager? soundManager;

    /// <summary>The live shots, oldest first.</summary>
    public IReadOnlyList<Shoot> Shoots => _shoots;

    /// <summary>
    /// Fires one shot from <paramref name="startPosition"/> along <paramref name="direction"/>
    /// (only its heading counts: shots fly level) at <paramref name="speed"/> units per second;
    /// it passes through <paramref name="source"/>, the shooter's body.
    /// </summary>
    public void CreateShoot(Vector3 startPosition, Vector3 direction, float speed, Rigidbody? source)
    {
        var prototype = shootPrototype ?? throw new InvalidOperationException("The shoot manager has no shot template.");
        var pool = poolManager ?? throw new InvalidOperationException("The shoot manager has no pool.");
        var yaw = MathUtil.SignedAngle(Shoot.DefaultShootDirection, direction with { Y = 0f }, Vector3.UnitY);
        var rotation = MathUtil.Yaw(yaw);
        var shoot = pool.GetFromPool(prototype, startPosition, rotation, null);
        shoot.Init(speed, rotation, source);
        shoot.SceneObject.SetActive(true);
        _shoots.Add(shoot);
        effectManager?.Create(EffectType.Shoot, startPosition);
        soundManager?.Play(SoundType.Shoot, startPosition, 0f);

        // A fixed text, stamped with its frame by the log: where a recorded run expects the gunshot.
        Engine.Log.Debug("shot: fired");
    }

    /// <summary>Retires every live shot.</summary>
    public void ClearAll()
    {
        for (var i = _shoots.Count - 1; i >= 0; i--)
        {
            Retire(i);
        }
    }

    protected override void FixedUpdate()
    {
        // A shot that struck something in the last step is retired now; every other live shot
        // moves on, so each keeps its constant speed whatever happens to the others.
        for (var i = _shoots.Count - 1; i >= 0; i--)
        {
            var shoot = _shoots[i];
            if (shoot.IsCollided)
            {
                Retire(i);
            }
            else
            {
                shoot.FixedUpdateProcessing();
                if (shoot.StruckPlayer)
                {
                    soundManager?.Play(SoundType.PlayerHit, shoot.HitPoint, 0f);
                }
            }
        }
    }

    private void Retire(int index)
    {
        var shoot = _shoots[index];
        _shoots.RemoveAt(index);
        poolManager?.ReturnToPool(shoot);
    }
}
