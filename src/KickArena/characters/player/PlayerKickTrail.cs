using KickArena.Effects;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Characters.Player;

/// <summary>
/// The swoosh of a kick: the trails on the player's feet, off until an attack swings one, and
/// left to fade for their life time once the attack is over.
/// </summary>
public sealed class PlayerKickTrail : Component
{
    /// <summary>The trail of each kick, by attack animation id (0 the front kick, 1 the round kick).</summary>
    [Authored]
    public TrailComponent?[] trails = [];

    private TrailComponent? current;
    private bool releasing;
    private float offTime;

    /// <summary>The trail now drawn, or none.</summary>
    public TrailComponent? Current => current;

    /// <summary>Starts the trail of the kick <paramref name="attackId"/> (a fresh ribbon from where the foot is).</summary>
    public void Play(int attackId)
    {
        StopCurrent();
        if (attackId < 0 || attackId >= trails.Length || trails[attackId] is not { } trail)
        {
            return;
        }

        current = trail;
        releasing = false;
        trail.Enabled = true;
    }

    /// <summary>Lets the trail of the kick fade out: it stops after its life time.</summary>
    public void Release()
    {
        if (current is { } trail && !releasing)
        {
            releasing = true;
            offTime = Engine.Time.GameTime + trail.lifeTime;
        }
    }

    protected override void Awake()
    {
        for (var i = 0; i < trails.Length; i++)
        {
            if (trails[i] is { } trail)
            {
                trail.Enabled = false;
            }
        }
    }

    protected override void OnDisable() => StopCurrent();

    protected override void Update()
    {
        if (releasing && Engine.Time.GameTime >= offTime)
        {
            StopCurrent();
        }
    }

    private void StopCurrent()
    {
        if (current is { IsDestroyed: false } trail)
        {
            trail.Enabled = false;
        }

        current = null;
        releasing = false;
    }
}
