using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Input;

/// <summary>
/// Writes the input channels' values of every frame the game runs to a recording, as they stand
/// after every caller has had its turn in the input phase, so a replay that raises them at the
/// same point makes the same run.
/// </summary>
public sealed class InputRecorder : Component, IInputPhaseHandler
{
    /// <summary>The channels recorded, in the order written.</summary>
    public static readonly InputType[] Channels = [InputType.HorizontalMove, InputType.VerticalMove];

    /// <summary>The input manager whose channels are recorded.</summary>
    [Authored]
    public InputManager? manager;

    /// <summary>Where the frames go.</summary>
    [Authored]
    public InputRecordingWriter? writer;

    private readonly float[] _values = new float[Channels.Length];
    private bool _taken;

    public void ProcessingInput()
    {
        var input = manager ?? throw new InvalidOperationException("The recorder has no input manager.");
        for (var i = 0; i < Channels.Length; i++)
        {
            _values[i] = input.GetLastValue(Channels[i]);
        }

        _taken = true;
    }

    // Written once the frame has run: a paused frame (the pause menu, the window out of focus)
    // runs no game and has no late callback, so it is left out, and a replay, which has no
    // pause, meets every recorded frame at the same moment of the game.
    protected override void LateUpdate()
    {
        if (!_taken)
        {
            return;
        }

        _taken = false;
        (writer ?? throw new InvalidOperationException("The recorder has no writer.")).WriteFrame(_values);
    }

    protected override void OnEnable() => Engine.GetModule<InputPhase>().AddObserver(this);

    protected override void OnDisable() => Engine.GetModule<InputPhase>().RemoveObserver(this);
}
