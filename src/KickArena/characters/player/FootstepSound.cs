using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Sound;

namespace KickArena.Characters.Player;

/// <summary>
/// Plays a soft footstep each time one of the player's feet comes down in its run cycle: the
/// steps follow the animation, so they keep its pace at any speed and stop when it stops (idle,
/// a kick, death, a frozen game).
/// </summary>
/// <remarks>
/// A foot lands where the run pose has its legs spread widest and its body lowest, a quarter and
/// three quarters of the way through each cycle. The steps are counted on the state's running
/// normalised time, so a frame that passes several landings (a long frame) plays one step, and a
/// change of state starts the count afresh rather than stepping on the switch.
/// </remarks>
public sealed class FootstepSound : Component
{
    /// <summary>The animator state whose cycle the steps follow.</summary>
    public static readonly int RunStateHash = Animator.StringToHash("Run");

    /// <summary>Fraction of the cycle at which the first foot lands; the other lands half a cycle later.</summary>
    public const float FirstLanding = 0.25f;

    [Authored]
    public SoundManager? soundManager;

    [Authored]
    public PlayerManager? playerManager;

    private bool _counting;
    private long _lastStep;

    /// <summary>Footsteps played since the start (for tests and diagnostics).</summary>
    public int StepsPlayed { get; private set; }

    protected override void Update()
    {
        if (playerManager?.CurrentPlayer is not { IsAlive: true } player || player.Animator is not { } animator
            || soundManager is null)
        {
            _counting = false;
            return;
        }

        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.NameHash != RunStateHash)
        {
            _counting = false;
            return;
        }

        // Two landings a cycle: the step number goes up by one at each.
        var step = (long)MathF.Floor((state.NormalizedTime - FirstLanding) * 2f);
        if (_counting && step > _lastStep)
        {
            soundManager.Play(SoundType.Footstep, player.SceneObject.Position, 0f);
            StepsPlayed++;
        }

        _lastStep = step;
        _counting = true;
    }
}
