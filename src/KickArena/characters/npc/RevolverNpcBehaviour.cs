using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Characters.Npc;

/// <summary>
/// Gunmen: they wander until they see the player (within their detection radius, no other
/// body in the line of sight), then never forget it and chase it along paths. With the player
/// in range, inside the firing cone of their facing and reachable they stop, turn toward it and
/// fire: the first shot after <see cref="NpcInfo.AttackDelay"/>, then one per
/// <see cref="NpcInfo.AttackCooldown"/>. Seen but outside the cone, they walk on toward the
/// player, facing where they go, until it is in the cone.
/// </summary>
public sealed class RevolverNpcBehaviour : SimpleNpcBehaviour
{
    /// <summary>How far beyond the muzzle the player must stand for a shot to start at the muzzle: a character's radius and a little.</summary>
    public const float PointBlankMargin = 0.6f;

    /// <summary>The state of each gunman driven.</summary>
    public readonly CharacterStates<NpcPresenter, RevolverInfoContainer> Infos = new();

    /// <summary>Fires the shots.</summary>
    [Authored]
    public IShooter? shootManager;

    public override void StartBehaviour(NpcPresenter npcPresenter)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        // Kept after the behaviour stops: an NPC killed and landed starts it again, at no cost.
        if (Infos.TryGetKept(npcPresenter, out var info))
        {
            info.Reset(npcPresenter.SceneObject.Position);
        }
        else
        {
            info = new RevolverInfoContainer(npcPresenter.SceneObject.Position);
        }

        Infos.Start(npcPresenter, info);
        CalculateWanderPath(npcPresenter, info);
    }

    public override void ProcessingUpdate(NpcPresenter controllableObject)
    {
        base.ProcessingUpdate(controllableObject);
        if (!controllableObject.IsAlive || !Infos.TryGetValue(controllableObject, out var info))
        {
            return;
        }

        var known = TryGetPlayerPosition(out var playerPosition);
        var seen = known && DetectionAreaCheck(controllableObject, playerPosition) && TargetIsVisible(controllableObject, playerPosition);
        var firing = false;
        if (seen)
        {
            info.PlayerWasNoticed = true;
            RotateToPlayer(controllableObject, playerPosition);
            if (AttackAreaCheck(controllableObject))
            {
                Attack(controllableObject, playerPosition, info);
                firing = true;
            }
            else
            {
                // Out of range, out of the cone or with a body in the way: the walk toward the
                // player replaces the turn (a walker faces where it goes).
                MoveToPlayer(controllableObject, info, playerPosition);
            }
        }
        else if (info.PlayerWasNoticed)
        {
            MoveToPlayer(controllableObject, info, playerPosition);
        }
        else
        {
            Wander(controllableObject, info);
        }

        if (TryGetControllersContainer(controllableObject, out var c))
        {
            c.AnimatorController.SetShootState(firing);
        }
    }

    /// <summary>Whether the player stands nearer than the gunman's detection radius.</summary>
    public static bool DetectionAreaCheck(NpcPresenter npcPresenter, Vector3 playerPosition)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        var radius = npcPresenter.NpcInfo?.DetectionAreaRadius ?? 0f;
        return Vector3.Distance(npcPresenter.SceneObject.Position, playerPosition) < radius;
    }

    /// <summary>Whether the player is within range, inside the firing cone of the gunman's facing, and reachable.</summary>
    public bool AttackAreaCheck(NpcPresenter npcPresenter)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        if (!TryGetPlayer(out var player) || npcPresenter.NpcInfo is not { } tuning)
        {
            return false;
        }

        var offset = player.SceneObject.Position - npcPresenter.SceneObject.Position;
        if (offset.Length() > tuning.AttackDistance)
        {
            return false;
        }

        if (MathF.Abs(npcPresenter.AngleFromCurrentDirection(offset)) > tuning.AttackHalfAngle)
        {
            return false;
        }

        return CharacterUtility.CharacterIsAvailable(npcPresenter, player);
    }

    /// <summary>Commands the gunman to brake and turn toward the player at its angular speed.</summary>
    public void RotateToPlayer(NpcPresenter npcPresenter, Vector3 playerPosition)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        if (TryGetControllersContainer(npcPresenter, out var c))
        {
            c.MovementController.Move(new MovementInput(true, playerPosition - npcPresenter.SceneObject.Position, false));
        }
    }

    /// <summary>
    /// One frame in firing position: the first only arms the initial delay; afterwards a shot
    /// leaves the muzzle, level, toward where the player stands, whenever the clock allows.
    /// </summary>
    public void Attack(NpcPresenter npcPresenter, Vector3 playerPosition, RevolverInfoContainer info)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        ArgumentNullException.ThrowIfNull(info);
        var tuning = npcPresenter.NpcInfo;
        if (tuning is null)
        {
            return;
        }

        var now = npcPresenter.Engine.Time.GameTime;
        if (info.HasAttackDelay)
        {
            info.HasAttackDelay = false;
            info.NextValidatedAttackTime = now + tuning.AttackDelay;
            return;
        }

        if (now < info.NextValidatedAttackTime)
        {
            return;
        }

        var muzzle = ShotStart(npcPresenter, playerPosition);
        var aim = playerPosition - muzzle;
        aim.Y = 0f;
        var shots = shootManager ?? throw new InvalidOperationException("The gunmen's behaviour has no shoot manager.");
        shots.CreateShoot(muzzle, aim, tuning.ProjectileSpeed, npcPresenter.Rigidbody);
        info.NextValidatedAttackTime = now + tuning.AttackCooldown;
    }

    /// <summary>
    /// Where a shot at <paramref name="playerPosition"/> starts: the gun's muzzle; but at point-blank
    /// range, where the muzzle reaches into or past the player, the shot starts on the gunman's own
    /// axis at the muzzle's height (it passes through its own body), so that it cannot start
    /// inside the player, or beyond it, and miss.
    /// </summary>
    public static Vector3 ShotStart(NpcPresenter npcPresenter, Vector3 playerPosition)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        var body = npcPresenter.SceneObject.Position;
        var muzzle = npcPresenter.Model?.NpcWeapon is { } weapon ? weapon.ShootPosition : npcPresenter.Model?.ShootSource ?? body;
        var reach = Flat(muzzle - body).Length();
        return Flat(playerPosition - body).Length() > reach + PointBlankMargin ? muzzle : body with { Y = muzzle.Y };
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    protected override void StopBehaviour(NpcPresenter controllableObject)
    {
        base.StopBehaviour(controllableObject);
        Infos.Stop(controllableObject);
    }
}
