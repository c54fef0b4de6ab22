using KickArena.Platform.Core;

namespace KickArena.Input;

/// <summary>
/// Plays a recording back into the input channels: in each frame's input phase it raises the
/// values the channels held in that frame of the recorded run. After the recording's last frame
/// every channel rests at 0.
/// </summary>
public sealed class InputReplayCaller : InputCaller, IInputPhaseHandler
{
    /// <summary>The recording played.</summary>
    [Authored]
    public InputRecording? recording;

    private int _frame;
    private int _nextEntry;
    private bool _held;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _frame;

    /// <summary>True once every frame of the recording has been played.</summary>
    public bool Finished => recording is not null && _frame >= recording.FrameCount;

    public override bool IsHeld => _held;

    public void ProcessingInput()
    {
        var r = recording ?? throw new InvalidOperationException("The replay has no recording.");
        var frame = _frame;
        if (frame >= r.FrameCount)
        {
            if (frame == r.FrameCount)
            {
                ResetToDefaultState();
            }

            return;
        }

        if (_nextEntry >= r.EntryCount || r.EntryFrame(_nextEntry) != frame)
        {
            return;
        }

        var entry = _nextEntry++;
        _held = false;
        for (var c = 0; c < r.Channels.Count; c++)
        {
            var value = r.EntryValue(entry, c);
            _held |= value != 0f;
            RaiseInput(r.Channels[c], value);
        }
    }

    // A frame counts once it has run: one paused while watching the replay (the pause menu, the
    // window out of focus) has no late callback, and its input comes again in the next frame.
    protected override void LateUpdate()
    {
        if (recording is { } r && _frame <= r.FrameCount)
        {
            _frame++;
        }
    }

    public override void ResetToDefaultState()
    {
        if (recording is not { } r)
        {
            return;
        }

        _held = false;
        for (var c = 0; c < r.Channels.Count; c++)
        {
            RaiseInput(r.Channels[c], 0f);
        }
    }

    // A replay is the run as it was played: nothing switches it off.
    public override bool DisableInStandaloneInputs() => false;

    protected override void OnEnable() => Engine.GetModule<InputPhase>().AddSource(this);

    protected override void OnDisable() => Engine.GetModule<InputPhase>().RemoveSource(this);
}
