using KickArena.Input;

namespace KickArena.Scenes;

/// <summary>What a run asks of the game scene beyond its content.</summary>
public sealed record GameSceneOptions
{
    /// <summary>Level played instead of the stored one, without storing progress; none plays the stored level.</summary>
    public int? Level { get; init; }

    /// <summary>
    /// A recording played back into the input channels in place of the joystick, the keyboard
    /// and the gamepad; none listens to the devices.
    /// </summary>
    public InputRecording? Replay { get; init; }

    /// <summary>
    /// Opens the run's input recording for the level the scene starts at (the recording holds it),
    /// and the scene records every frame into it; none, or no writer, records nothing. It is asked
    /// at each build of the scene: a run that records gives a writer for its first only.
    /// </summary>
    public Func<int, InputRecordingWriter?>? Record { get; init; }

    /// <summary>A bot plays: it alone feeds the input channels (see <see cref="Bot.BotCaller"/>).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Where the bot writes one summary line per level played; none writes nothing.</summary>
    public Action<string>? AutoplayOutput { get; init; }

    /// <summary>Ads are off for the run (--no-ads): the ad controller only logs.</summary>
    public bool AdsOff { get; init; }

    /// <summary>Play starts as soon as the level is built, as if the menu's start button were pressed.</summary>
    public bool StartAtOnce { get; init; } = true;

    /// <summary>
    /// Collect the garbage of each level's build during the load (see
    /// <see cref="Map.MapManager.compactMemoryAfterLoad"/>): a player's run keeps a flat memory
    /// over hours of play; tests, many scenes in one process, leave it off.
    /// </summary>
    public bool CompactMemoryAfterLevelLoad { get; init; }

    /// <summary>
    /// Build the largest level of every look once before the first one (see
    /// <see cref="Map.MapManager.prepareLargestArenas"/>): a player's run then loads every later
    /// level without a burst of allocation; tests leave it off.
    /// </summary>
    public bool PrepareLargestArenas { get; init; }
}
