using KickArena.Platform.Core;

namespace KickArena.Effects;

/// <summary>An effect that lasts a fixed span of game time from each use.</summary>
public class TimerEffect : Effect
{
    /// <summary>Lifetime of one use, seconds of game time.</summary>
    [Authored]
    public float completedTime;

    /// <summary>The game time after which the current use is over.</summary>
    private float endTime;

    public override void Init() => endTime = Engine.Time.GameTime + completedTime;

    public override bool IsCompleted() => Engine.Time.GameTime > endTime;
}
