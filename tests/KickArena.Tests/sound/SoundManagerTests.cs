/*
 * Pins down the sound manager's playback rules: ids, expiry, following, crossfades, pooling and
 * allocation. Play hands out an id and a pooled source; later frames visit up to twenty playbacks
 * in turn, and a visit is where a sound follows its target or, once stopped or expired, gives its
 * source back. Hence the tests step the fixture before they look for such effects. Frames of 0.25
 * s are exact in binary, which allows times to be compared for equality.
 */
using System.Numerics;
using KickArena.Platform.Testing;
using KickArena.Sound;

namespace KickArena.Tests.Sound;

public class SoundManagerTests
{
    [Fact]
    public void IdsCountFromOneAndAFailedLookupOrAFadeFromNothingStartsNothing()
    {
        using var f = new SoundFixture();

        Assert.Equal(1, f.Manager.Play(SoundType.Kill, 0f));
        // Playback 99 does not exist, so the call returns -1 and starts nothing. It uses up no id
        // either, or Shoot below would get 4 instead of 3.
        Assert.Equal(-1, f.Manager.CrossfadeTo(99, SoundType.LevelLoop, 1f));
        Assert.Equal(1, f.Manager.ActivePlaybackCount);

        // The id is used up before the catalogue is asked, so a missing kind costs one.
        var e = Assert.Throws<KeyNotFoundException>(() => f.Manager.Play(SoundType.Dead, 0f));
        Assert.Equal("No entity with soundType Dead in SoundDatabase", e.Message);
        Assert.Equal(3, f.Manager.Play(SoundType.Shoot, Vector3.One, 0f));
        Assert.Equal(2, f.Manager.ActivePlaybackCount);
    }

    [Fact]
    public void AStoppedPlaybackCountsAsPlayingUntilItsVisitThenItsSourceGoesBackResetToThePool()
    {
        using var f = new SoundFixture();
        var id = f.Manager.Play(SoundType.Kill, 0f);
        var source = f.Source(id);
        // Moves volume, pitch and blend away from the template's values, so that the reset on
        // return to the pool can be seen.
        f.Manager.SetParams(id, 0.3f, 1.5f);
        f.Manager.SetSpatialBlend(id, 1f);
        Assert.True(source.IsPlaying);

        f.Manager.Stop(id);
        // Stop only marks the playback; the visit in the next frame retires it.
        Assert.True(f.Manager.IsPlaying(id));
        f.Step();

        Assert.False(f.Manager.IsPlaying(id));
        Assert.False(source.SceneObject.ActiveSelf);
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        Assert.Equal((0.8f, 1f, 0f), (source.Volume, source.Pitch, source.SpatialBlend));

        // The next play of the kind takes the same copy back.
        Assert.Same(source, f.Source(f.Manager.Play(SoundType.Kill, 0f)));
    }

    /// <summary>
    /// Covers clip length plus extra time: Kill lasts 2 s, so an extra 0.5 s ends it at 2.5 s,
    /// after ten frames. The zero time scale proves that the count uses unscaled time.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 2.5f)]
    public void APlayCountsAsPlayingForItsClipAndExtraTimeOfUnscaledTimeEvenWithTheGameFrozen(float extra, float seconds)
    {
        using var f = new SoundFixture();
        f.Engine.Time.TimeScale = 0f;
        var start = f.Now;
        var id = f.Manager.Play(SoundType.Kill, extra);

        f.Host.StepUntil(() => !f.Manager.IsPlaying(id), 40, SoundFixture.Delta);

        // Deleted at the first visit at or after the expiry.
        Assert.Equal(seconds, f.Now - start);
    }

    [Fact]
    public void TimeToEndAndDistanceFollowThePlayAndAreFixedForAnIdThatIsNotActive()
    {
        using var f = new SoundFixture();
        var kill = f.Manager.Play(SoundType.Kill, 0f);
        var shoot = f.Manager.Play(SoundType.Shoot, new Vector3(3, 0, 4), 1f);
        var loop = f.Manager.Play(SoundType.LevelLoop, 0f);

        // Shoot is half placed in the world: half its distance counts; Kill is plain stereo.
        Assert.Equal(2.5f, f.Manager.GetDistanceToPoint(shoot, Vector3.Zero), 4);
        Assert.Equal(0f, f.Manager.GetDistanceToPoint(kill, new Vector3(9, 9, 9)));

        // Six frames are 1.5 s, which leaves 0.5 s of Kill's 2 s; a looping sound has no end,
        // hence infinity.
        f.Step(6);
        Assert.Equal(0.5f, f.Manager.GetTimeToEnd(kill));
        Assert.Equal(float.PositiveInfinity, f.Manager.GetTimeToEnd(loop));

        // Shoot (0.5 s and 1 s more) ended at 1.5 s, this frame.
        Assert.False(f.Manager.IsPlaying(shoot));
        Assert.Equal(0f, f.Manager.GetTimeToEnd(shoot));
        // An id that is not active reports no time left and an infinite distance, so it never
        // counts as near.
        Assert.Equal(float.PositiveInfinity, f.Manager.GetDistanceToPoint(shoot, Vector3.Zero));
    }

    [Fact]
    public void AFollowingPlaybackMovesWithItsTargetAtEachVisit()
    {
        using var f = new SoundFixture();
        var target = f.Engine.CreateObject("Runner");
        target.Position = new Vector3(1, 0, 1);
        var id = f.Manager.Play(SoundType.LevelLoop, target, 0f);
        Assert.Equal(new Vector3(1, 0, 1), f.Source(id).SceneObject.Position);

        target.Position = new Vector3(5, 0, 2);
        f.Step();
        Assert.Equal(new Vector3(5, 0, 2), f.Source(id).SceneObject.Position);

        var other = f.Engine.CreateObject("Other");
        other.Position = new Vector3(-4, 0, 0);
        // The new target replaces the old one, but the source moves only at its next visit.
        f.Manager.SetTarget(id, other);
        f.Step();
        Assert.Equal(new Vector3(-4, 0, 0), f.Source(id).SceneObject.Position);
    }

    /// <summary>
    /// The twenty visits a frame are shared out in turn, so a playback waits longer the more there
    /// are. Looping sounds are used because they do not expire and upset the count.
    /// </summary>
    [Fact]
    public void WithFortyFivePlaybacksEachFrameVisitsTwentyInTurnAndAStopTakesAtMostThreeFrames()
    {
        using var f = new SoundFixture();
        var target = f.Engine.CreateObject("Runner");
        var ids = new List<int>();
        for (var i = 0; i < 45; i++)
        {
            ids.Add(f.Manager.Play(SoundType.LevelLoop, target, 0f));
        }

        // A visit moves a following sound to its target: count who has caught up.
        target.Position = new Vector3(7, 0, 0);
        var caughtUp = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            f.Step();
            caughtUp.Add(ids.Count(id => f.Source(id).SceneObject.Position == target.Position));
            if (frame == 0)
            {
                Assert.All(ids.Take(20), id => Assert.Equal(target.Position, f.Source(id).SceneObject.Position));
            }
        }

        // The third frame visits ids 41 to 45 and then 1 to 15 again, so only five are new.
        Assert.Equal(new[] { 20, 40, 45 }, caughtUp);

        // The queue now starts at id 16 and ends with id 15, just visited: 45 visits away, three frames.
        f.Manager.Stop(ids[14]);
        // The frames visit 16 to 35, then 36 to 45 and 1 to 10, then 11 onwards, which reaches id
        // 15 in the third.
        Assert.Equal(3, f.Host.StepUntil(() => !f.Manager.IsPlaying(ids[14]), 10, SoundFixture.Delta));
        Assert.Equal(44, f.Manager.ActivePlaybackCount);
    }

    /// <summary>
    /// A time that is zero, negative, NaN or infinite gives no usable slope, so such a fade is
    /// complete at the first frame.
    /// </summary>
    public static TheoryData<float, float[]> FadeCases => new()
    {
        // fade time, then the outgoing volume after each frame (the incoming one is 1 minus it);
        // -1 marks the frame at which the fade is over, the outgoing playback gone.
        { 1f, [0.75f, 0.5f, 0.25f, -1f] },
        { 0.5f, [0.5f, -1f] },
        { 0f, [-1f] },
        { -2f, [-1f] },
        { float.NaN, [-1f] },
        { float.PositiveInfinity, [-1f] },
    };

    [Theory]
    [MemberData(nameof(FadeCases))]
    public void ACrossfadeMovesBothVolumesLinearlyAndEndsWithTheOldPlaybackGone(float time, float[] outgoing)
    {
        using var f = new SoundFixture();
        var from = f.Manager.Play(SoundType.LevelLoop, 0f);
        var fromSource = f.Source(from);
        var to = f.Manager.CrossfadeTo(from, SoundType.LevelLoop, time);
        var toSource = f.Source(to);

        foreach (var expected in outgoing)
        {
            f.Step();
            if (expected < 0f)
            {
                // The end of the fade and the release of the old source fall in the same frame, so
                // no extra step is needed here.
                Assert.False(f.Manager.IsPlaying(from));
                Assert.False(fromSource.SceneObject.ActiveSelf);
                Assert.Equal(1f, toSource.Volume);
            }
            else
            {
                // Fade volumes are absolute and ignore the loop's own 0.8: the first frame of a 1
                // s fade sets 0.75 and 0.25.
                Assert.Equal(expected, fromSource.Volume, 4);
                Assert.Equal(1f - expected, toSource.Volume, 4);
            }
        }

        Assert.Equal(0, f.Manager.CrossfadeCount);
        Assert.True(f.Manager.IsPlaying(to));
    }

    /// <summary>
    /// Sources are reused, so a fade must go by playback id. Were it to hold on to the source, it
    /// would turn down, and at its end stop, whichever sound had taken that source over.
    /// </summary>
    [Fact]
    public void ACrossfadeNeverWritesToAStoppedPlaybacksSourceOnceItPlaysAnotherSound()
    {
        using var f = new SoundFixture();
        var from = f.Manager.Play(SoundType.LevelLoop, 0f);
        var source = f.Source(from);
        var to = f.Manager.CrossfadeTo(from, SoundType.Kill, 4f);
        f.Step();
        f.Manager.Stop(from);
        f.Step();
        Assert.False(f.Manager.IsPlaying(from));

        // The freed copy serves the next play of its kind, at that kind's own volume.
        var other = f.Manager.Play(SoundType.LevelLoop, 0f);
        Assert.Same(source, f.Source(other));
        f.Step(4);

        Assert.Equal(0.8f, source.Volume);
        // Six frames of the 4 s fade have passed, and 1.5 / 4 = 0.375: the incoming side goes on
        // although the outgoing one is gone.
        Assert.Equal(0.375f, f.Source(to).Volume, 4);
        Assert.True(f.Manager.IsPlaying(other));
        // Takes the time to 4.5 s, beyond the fade's 4 s, to show that its end does not stop the
        // new playback either.
        f.Step(12);
        Assert.True(f.Manager.IsPlaying(other));
        Assert.Equal(0.8f, source.Volume);
    }

    [Fact]
    public void AUiClickIsAOneShotOnTheUiSourceWithNoPlayback()
    {
        using var f = new SoundFixture();

        f.Manager.PlayOneShotUI(SoundType.MenuButton);

        Assert.True(f.Manager.uiSoundEmitter!.IsPlaying);
        Assert.Equal(0, f.Manager.ActivePlaybackCount);
        f.Step();
        Assert.False(f.Manager.uiSoundEmitter.IsPlaying);
    }

    [Fact]
    public void PlayingAndRetiringSoundsEveryFrameAllocatesNothingOnceWarm()
    {
        using var f = new SoundFixture();
        var target = f.Engine.CreateObject("Runner");
        var frame = 0;
        var fading = f.Manager.Play(SoundType.LevelLoop, 0f);
        // One frame of steady load. Shoot lives for two frames and Kill for eight, and a crossfade
        // every eighth frame replaces the loop instead of adding another, so the number of live
        // playbacks levels off.
        void Frame()
        {
            frame++;
            f.Manager.Play(SoundType.Shoot, new Vector3(frame % 7, 0, 0), 0f);
            f.Manager.Play(SoundType.Kill, target, 0f);
            if (frame % 8 == 0)
            {
                fading = f.Manager.CrossfadeTo(fading, SoundType.LevelLoop, 0.5f);
            }

            f.Host.Engine.Tick(SoundFixture.Delta);
        }

        // Eighty frames outlast every clip here many times over, so pools and collections reach
        // their full size before allocation is measured.
        for (var i = 0; i < 80; i++)
        {
            Frame();
        }

        Assert.Equal(0, AllocationProbe.SteadyBytes(Frame, repetitions: 40));
    }
}
