using System.Numerics;
using KickArena.Platform.Mathematics;

namespace KickArena.Characters.Npc;

/// <summary>
/// Civilians: they wander round where they appeared; once the player comes within their
/// detection radius they run straight away from it, and keep running for
/// <see cref="RelaxTimeout"/> after it has left the radius before they calm down.
/// </summary>
public sealed class CivilNpcBehaviour : SimpleNpcBehaviour
{
    /// <summary>Seconds a civilian keeps fleeing after it last had the player within its radius.</summary>
    public const float RelaxTimeout = 2.0f;

    /// <summary>Distance of the flee point ahead of the civilian.</summary>
    public const float RunFactor = 10.0f;

    /// <summary>The state of each civilian driven.</summary>
    public readonly CharacterStates<NpcPresenter, CivilInfoInfoContainer> Infos = new();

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
            info = new CivilInfoInfoContainer(npcPresenter.SceneObject.Position);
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

        var now = controllableObject.Engine.Time.GameTime;
        var known = TryGetPlayerPosition(out var playerPosition);
        if (known && DetectionAreaCheck(controllableObject, playerPosition))
        {
            info.PlayerWasNoticed = true;
            info.RelaxTime = now + RelaxTimeout;
            RunFromPlayer(controllableObject, playerPosition);
        }
        else if (now > info.RelaxTime || !info.PlayerWasNoticed)
        {
            info.PlayerWasNoticed = false;
            Wander(controllableObject, info);
        }
        else
        {
            RunFromPlayer(controllableObject, playerPosition);
        }
    }

    /// <summary>Whether the player stands nearer than the civilian's detection radius.</summary>
    public static bool DetectionAreaCheck(NpcPresenter npcPresenter, Vector3 playerPosition)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        var radius = npcPresenter.NpcInfo?.DetectionAreaRadius ?? 0f;
        return Vector3.Distance(npcPresenter.SceneObject.Position, playerPosition) < radius;
    }

    /// <summary>Walks straight away from <paramref name="playerPosition"/>, without a path; one standing on it stays put.</summary>
    public void RunFromPlayer(NpcPresenter npcPresenter, Vector3 playerPosition)
    {
        ArgumentNullException.ThrowIfNull(npcPresenter);
        var position = npcPresenter.SceneObject.Position;
        var away = MathUtil.NormalizeSafe(position - playerPosition);
        MoveToPoint(npcPresenter, position + (away * RunFactor));
    }

    protected override void StopBehaviour(NpcPresenter controllableObject)
    {
        base.StopBehaviour(controllableObject);
        Infos.Stop(controllableObject);
    }
}
