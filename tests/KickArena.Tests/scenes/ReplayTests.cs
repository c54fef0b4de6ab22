using System.Numerics;
using KickArena.Input;
using KickArena.Platform.Input;
using KickArena.Scenes;

namespace KickArena.Tests.Scenes;

public class ReplayTests
{
    private const int Seed = 41;
    /// <summary>
    /// Counts unpaused frames only. Record's script adds up to it: 1 + 100 + 100 + 120 + 99 = 420.
    /// </summary>
    private const int Frames = 420;

    [Fact]
    public void ARecordedRunReplayedEndsWithThePlayerOnTheSameBits()
    {
        var (recorded, text) = Record();
        var recording = InputRecordingReader.Parse(text, "run.txt");
        Assert.Equal(Seed, recording.Seed);
        Assert.Equal(1, recording.Level);
        Assert.Equal(Frames, recording.FrameCount);

        using var replay = new GameSceneRig(new GameSceneOptions { Level = recording.Level, Replay = recording }, recording.Seed);
        replay.Host.Step(recording.FrameCount);
        var replayed = replay.Scene.Player.CurrentPlayer!.SceneObject.Position;

        // The run went somewhere: keys were held, and not only into a wall.
        Assert.True(Vector3.Distance(recorded.Start, recorded.End) > 3f, $"{recorded.Start} -> {recorded.End}");
        Assert.Equal(Bits(recorded.End), Bits(replayed));
    }

    [Fact]
    public void FramesSpentPausedAreLeftOutOfTheRecording()
    {
        // Paused for half a second with the keys held, then turned the other way.
        var (recorded, text) = Record(pauseAt: 150);
        var recording = InputRecordingReader.Parse(text, "run.txt");
        // The host was stepped 450 times here, 30 of them paused, and the recording must hold just
        // the other 420.
        Assert.Equal(Frames, recording.FrameCount);

        using var replay = new GameSceneRig(new GameSceneOptions { Level = recording.Level, Replay = recording }, recording.Seed);
        replay.Host.Step(recording.FrameCount);

        Assert.Equal(Bits(recorded.End), Bits(replay.Scene.Player.CurrentPlayer!.SceneObject.Position));
    }

    [Fact]
    public void AReplayGivesTheGameItsChannelsAndNotTheDevices()
    {
        var (_, text) = Record();
        var recording = InputRecordingReader.Parse(text, "run.txt");
        using var replay = new GameSceneRig(new GameSceneOptions { Level = recording.Level, Replay = recording }, recording.Seed);

        // A held to the left during the replay changes nothing: the recording, right, alone steers.
        replay.Devices.SetKey(Key.A, true);
        replay.Host.Step(30);

        Assert.Equal(1f, replay.Scene.Ui.Input.GetLastValue(InputType.HorizontalMove));
        Assert.True(replay.Scene.Player.CurrentPlayer!.SceneObject.Position.X > 10.5f);
    }

    /// <summary>A run steered with the keys: right, then up and right, then down, then nothing.</summary>
    private static ((Vector3 Start, Vector3 End) Positions, string Text) Record(int pauseAt = -1)
    {
        // The scene asks for the writer with the level it starts at, and records into it from its first frame.
        var output = new StringWriter();
        InputRecordingWriter? writer = null;
        using var rig = new GameSceneRig(new GameSceneOptions { Level = 1, Record = level => writer = new InputRecordingWriter(output, Seed, level, InputRecorder.Channels) }, Seed);
        rig.Host.Step();
        var start = rig.Scene.Player.CurrentPlayer!.SceneObject.Position;
        Hold(rig, 100, Key.D);
        if (pauseAt >= 0)
        {
            Hold(rig, pauseAt - 101, Key.D, Key.W);
            rig.Host.Engine.Paused = true;
            Hold(rig, 30, Key.D, Key.W);
            rig.Host.Engine.Paused = false;
            Hold(rig, 201 - pauseAt, Key.D, Key.W);
        }
        else
        {
            Hold(rig, 100, Key.D, Key.W);
        }

        Hold(rig, 120, Key.S);
        Hold(rig, Frames - 321, Array.Empty<Key>());
        writer!.Finish();
        return ((start, rig.Scene.Player.CurrentPlayer!.SceneObject.Position), output.ToString());
    }

    /// <summary>
    /// Releases the keys without stepping, so a key named in two calls running, such as D, is down
    /// again before the next frame and is held without a gap. With no keys it simply lets the
    /// frames pass.
    /// </summary>
    private static void Hold(GameSceneRig rig, int frames, params Key[] keys)
    {
        foreach (var key in keys)
        {
            rig.Devices.SetKey(key, true);
        }

        rig.Host.Step(frames);
        foreach (var key in keys)
        {
            rig.Devices.SetKey(key, false);
        }
    }

    /// <summary>
    /// Compares the raw bits of each float, so even a difference in the last place, or between 0
    /// and -0, fails.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
