/*
 * Drives an AudioStreamPump by hand against a fake device, checking which samples reach it, when
 * sounds end, and that steady pumping allocates nothing. The tests set the sink's Room, call Pump,
 * and read back what Push stored. Each push uses up one unit of Room, so Room decides how many
 * buffers a call may deliver.
 */
using KickArena.Desktop.Audio;
using KickArena.Platform.Audio;
using KickArena.Platform.Testing;

namespace KickArena.Desktop.Tests.Audio;

public sealed class AudioStreamPumpTests
{
    private const int Buffer = AudioStreamPump.BufferFrames;

    [Fact]
    public void WholeBuffersGoOutWhileTheDeviceHasRoomAndSoundsEndByWhatWasPushed()
    {
        using var host = new TestHost().Build(e => e.CreateObject("Ear").AddComponent<AudioListener>());
        var audio = host.Engine.Audio;
        // One and a half buffers of constant 0.5, in mono at the pump's own rate: the sound must
        // end halfway through the second buffer.
        var clip = new AudioClip("half", Enumerable.Repeat(0.5f, Buffer * 3 / 2).ToArray(), 1, AudioStreamPump.SampleRate);
        var source = host.Engine.CreateObject("Source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        var sink = new RecordingSink(Buffer * 8);
        using (var pump = new AudioStreamPump(audio, sink))
        {
            Assert.True(audio.DrivenByOutput);

            // Frames stepped without room in the device do not move the sound on.
            host.StepSeconds(1f);
            Assert.Equal(0, pump.Pump());
            Assert.True(source.IsPlaying);

            // Two free buffers take the whole clip: 1.5 buffers of 0.5, then half a buffer of
            // silence, after which the source has stopped.
            sink.Room = 2;
            Assert.Equal(2, pump.Pump());
            Assert.Equal(Buffer * 2, sink.Frames);
            Assert.All(sink.Left[..(Buffer * 3 / 2)], s => Assert.Equal(0.5f, s, 1e-5f));
            Assert.All(sink.Left[(Buffer * 3 / 2)..(Buffer * 2)], s => Assert.Equal(0f, s));
            Assert.False(source.IsPlaying);

            // A device that never fills up still gets a bounded number of buffers per frame.
            sink.Room = int.MaxValue;
            Assert.InRange(pump.Pump(), 1, 4);
        }

        // Leaving the using block disposed the pump, which must dispose its sink and hand the
        // audio back.
        Assert.True(sink.Disposed);
        Assert.False(audio.DrivenByOutput);
    }

    [Fact]
    public void PumpingAFullMixAllocatesNothing()
    {
        using var host = new TestHost().Build(_ => { });
        var loop = new AudioClip("loop", new float[4000], 2, 22050);
        for (var i = 0; i < 32; i++)
        {
            var source = host.Engine.CreateObject("Source").AddComponent<AudioSource>();
            source.Loop = true;
            // Alternates 0 and 1, so 16 sources are flat and 16 fully spatial, and both mixing
            // paths are measured.
            source.SpatialBlend = i % 2;
            source.Clip = loop;
            source.Play();
        }

        var sink = new RecordingSink(Buffer);
        using var pump = new AudioStreamPump(host.Engine.Audio, sink);
        sink.Room = 1;
        // This first pump runs outside the measurement; it is the extra one in the final count.
        pump.Pump();
        var pumps = 0;
        var allocated = AllocationProbe.SteadyBytes(
            () =>
            {
                // Without rewinding, the one-buffer store would stay full and later pushes would
                // copy nothing.
                sink.Rewind();
                sink.Room = 1;
                pump.Pump();
                pumps++;
            },
            repetitions: 50);
        Assert.Equal(0, allocated);
        Assert.Equal(pumps + 1, pump.BuffersPushed);
    }

    /// <summary>A device with a set number of free buffers that keeps the left channel of what it gets.</summary>
    private sealed class RecordingSink(int capacity) : IAudioSink
    {
        public float[] Left { get; } = new float[capacity];

        public int Frames { get; private set; }

        public int Room { get; set; }

        public bool Disposed { get; private set; }

        public bool NeedsBuffer => Room > 0;

        public void Push(ReadOnlySpan<float> stereo, int frames)
        {
            Room--;
            // Frames past the capacity are dropped, so Frames never exceeds Left.Length.
            for (var f = 0; f < frames && Frames < Left.Length; f++)
            {
                Left[Frames++] = stereo[2 * f];
            }
        }

        public void Rewind() => Frames = 0;

        public void Dispose() => Disposed = true;
    }
}
