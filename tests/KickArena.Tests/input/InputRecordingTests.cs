/*
 * Checks the text format of input recordings from both ends: what the writer puts out, and what
 * the reader accepts or refuses. A recording is a header, a seed, a level and the channel names,
 * then one line for each frame where a value changed, and an end line with the frame count. Most
 * tests work on strings in memory; those about large, unfinished or unreadable files use the
 * temporary folder and delete their file in a finally block. A nested text writer that runs out of
 * room stands for a full disk.
 */
using KickArena.Input;

namespace KickArena.Tests.Input;

public sealed class InputRecordingTests
{
    /// <summary>
    /// The order matters: it is the order of the names on the channels line and of the values in
    /// each frame.
    /// </summary>
    private static readonly InputType[] s_channels = [InputType.HorizontalMove, InputType.VerticalMove];

    /// <summary>
    /// Appended to a line, this takes it past the limit of 1024 characters. The values themselves
    /// are plain zeros, so the length is the rule that must be reported.
    /// </summary>
    private const string LongTail = " 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0"
        + " 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0"
        + " 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0"
        + " 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0"
        + " 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0"
        + " 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0";

    /// <summary>
    /// Runs the callback on a writer over a string and returns the text. It does not finish the
    /// recording: a callback that leaves out Finish gets text without an end line.
    /// </summary>
    private static string Write(Action<InputRecordingWriter> frames, int seed = -12345, int level = 3)
    {
        using var text = new StringWriter();
        var writer = new InputRecordingWriter(text, seed, level, s_channels);
        frames(writer);
        return text.ToString();
    }

    [Fact]
    public void ValuesReadBackWithTheirExactBits()
    {
        // Values whose shortest text is long, tiny, or signed zero: all must come back bit for bit.
        float[] values = [1f / 3f, -0.70710677f, 1e-30f, -0f, float.Epsilon, 0.1f + 0.2f, 1f, -1f];
        var text = Write(w =>
        {
            for (var f = 0; f < 40; f++)
            {
                // Each value is held for two frames, so the eight entries start at frames 0, 2, 4
                // and so on up to 14. From there the index stays at 7, and frames 14 to 39 repeat
                // the last value without adding entries.
                var i = Math.Min(f / 2, values.Length - 1);
                w.WriteFrame([values[i], -values[i]]);
            }

            w.Finish();
        });

        var r = InputRecordingReader.Parse(text, "run.txt");
        Assert.Equal((-12345, 3, 40), (r.Seed, r.Level, r.FrameCount));
        Assert.Equal(s_channels, r.Channels);
        Assert.Equal(values.Length, r.EntryCount);
        for (var i = 0; i < values.Length; i++)
        {
            Assert.Equal(i * 2, r.EntryFrame(i));
            // Comparing bits is stricter than comparing floats: 0 and -0 are equal as numbers, but
            // their bits differ.
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(r.EntryValue(i, 0)));
            Assert.Equal(BitConverter.SingleToInt32Bits(-values[i]), BitConverter.SingleToInt32Bits(r.EntryValue(i, 1)));
        }
    }

    [Fact]
    public void OnlyFramesWhereAValueChangedAreWritten()
    {
        var text = Write(w =>
        {
            for (var f = 0; f < 100; f++)
            {
                // The first channel is 0 up to frame 9, 1 from 10 to 49, then 0 again, so lines
                // are due only at 0, 10 and 50. The end line is what tells that the last values
                // hold until 100 frames have passed.
                w.WriteFrame([f is >= 10 and < 50 ? 1f : 0f, 0f]);
            }

            w.Finish();
        });

        Assert.Equal(
            "KickArena input recording 1\nseed -12345\nlevel 3\nchannels HorizontalMove VerticalMove\n0 0 0\n10 1 0\n50 0 0\nend 100\n",
            text);
    }

    /// <summary>
    /// Each row gives a text, the line to be blamed and part of the message. Where the text stops
    /// too early, that is the last line present, with or without its line break. Frames count from
    /// 0, so a recording whose last frame is 7 needs an end of at least 8, and the highest frame,
    /// 2147483646, is one below the largest count an int can hold.
    /// </summary>
    [Theory]
    [InlineData("", 1, "must begin with")]
    [InlineData("KickArena input recording 2\n", 1, "must begin with")]
    [InlineData("H\nseed x\n", 2, "\"seed\" followed by a whole number")]
    [InlineData("H\nseed 1\nlevel -2\n", 3, "\"level\" followed by a whole number of at least 0")]
    [InlineData("H\nseed 1\nlevel 0\nchannels Jump\n", 4, "names the channel \"Jump\"")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove HorizontalMove\n", 4, "names the channel HorizontalMove twice")]
    [InlineData("H\nseed 1\nlevel 0\nchannels 1\n", 4, "names the channel \"1\"")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n0 0 0\n5 1 0\n", 6, "cut short")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n0 0 0\n5 1 0", 6, "cut short")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n0 0\n", 5, "a frame and 2 value(s)")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n5 0 0\n5 1 0\n", 6, "frame number must be a whole number of at least 6")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n0 NaN 0\n", 5, "value 1 must be a number from -1 to 1, not \"NaN\"")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n0 0 1.5\n", 5, "value 2 must be a number from -1 to 1")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n0 0  0\n", 5, "a frame and 2 value(s)")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n7 0 0\nend 7\n", 6, "number of frames must be a whole number of at least 8")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\nend 0\n", 5, "at least 1")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\nend 9 9\n", 5, "must be \"end\" and the number of frames")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\nend 9\n0 0 0\n", 6, "nothing may follow the end line")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n0 0 0\n2147483647 1 0\nend 5\n", 6, "frame number must be at most 2147483646, not \"2147483647\"")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n2147483646 0 0\n2147483647 1 0\n", 6, "cannot follow: the frame before it is the last a recording can hold")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n0 0 0\n99999999999 1 0\n", 6, "frame number must be at most 2147483646")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n2147483646 0 0\nend 2147483648\n", 6, "number of frames must be at most 2147483647")]
    [InlineData("H\nseed 1\nlevel 0\nchannels HorizontalMove VerticalMove\n0" + LongTail + "\n", 5, "is longer than 1024 characters")]
    [InlineData("H\nseed 1\nlevel 0\nchannels" + LongTail + "\n", 4, "is longer than 1024 characters")]
    public void BrokenRecordingsFailWithTheFileTheLineAndTheRule(string text, int line, string rule)
    {
        // A line holding just H stands for the real header, which keeps the rows short. Rows about
        // a wrong or missing header contain no such line and pass through unchanged.
        text = text.Replace("H\n", InputRecordingFormat.Header + "\n", StringComparison.Ordinal);
        var e = Assert.Throws<InputRecordingException>(() => InputRecordingReader.Parse(text, "run.txt"));
        Assert.Equal(line, e.Line);
        Assert.Contains(rule, e.Message, StringComparison.Ordinal);
        Assert.StartsWith($"run.txt: line {line}: ", e.Message, StringComparison.Ordinal);
        // The message must stay on one line, even though the text it complains about has several.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void TheLastFrameARecordingCanHoldReadsBack()
    {
        // Frame 2147483646 is the last index when the count is 2147483647, so both limits are met
        // exactly and nothing may overflow.
        var r = InputRecordingReader.Parse(
            InputRecordingFormat.Header + "\nseed 1\nlevel 0\nchannels HorizontalMove\n0 0\n2147483646 1\nend 2147483647\n", "run.txt");
        Assert.Equal((2, 2147483646, int.MaxValue), (r.EntryCount, r.EntryFrame(1), r.FrameCount));
    }

    /// <summary>
    /// The two sizes reach different checks. 60 MiB is below the limit of 67108864 bytes, so the
    /// file is opened and refused for its fifth line; one byte over the limit is refused for its
    /// size.
    /// </summary>
    [Theory]
    [InlineData(60 * 1024 * 1024, "line 5: is longer than 1024 characters")]
    [InlineData(InputRecordingFormat.MaxBytes + 1, "larger than 67108864 bytes")]
    public void ALargeFileIsRefusedWithoutBeingHeldInMemory(long size, string rule)
    {
        // A head, then one endless line of NULs (a sparse file: it takes no room on disk).
        var path = Path.Combine(Path.GetTempPath(), $"kickarena-rec-{Guid.NewGuid():N}.txt");
        try
        {
            using (var f = new FileStream(path, FileMode.CreateNew))
            {
                f.Write(System.Text.Encoding.UTF8.GetBytes(InputRecordingFormat.Header + "\nseed 1\nlevel 0\nchannels HorizontalMove\n0"));
                f.SetLength(size);
            }

            // The counter covers this thread alone, so tests running in parallel on other threads
            // do not disturb the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var e = Assert.Throws<InputRecordingException>(() => InputRecordingReader.Read(path));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Contains(rule, e.Message, StringComparison.Ordinal);
            // The 2 MiB allowance leaves room for buffers and the exception, yet is far below the
            // size of either file.
            Assert.True(allocated < 2 * 1024 * 1024, $"refusing the file took {allocated} bytes");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AWriteThatFailsIsKeptForTheEndAndNeverThrownIntoAFrame()
    {
        // The head takes 80 of the 120 characters. The first channel alternates between 0 and 1,
        // so every frame writes a line of 6, and the room runs out at the seventh frame, well
        // within the loop.
        var disk = new FullDisk(room: 120);
        var w = new InputRecordingWriter(disk, 1, 0, s_channels);
        for (var f = 0; f < 50; f++)
        {
            w.WriteFrame([f % 2, 0f]);
        }

        Assert.Contains("No space left", w.Failure, StringComparison.Ordinal);
        // The loop above had to complete without an exception; the failure it kept is thrown only
        // when the recording is finished.
        Assert.Contains("No space left", Assert.Throws<IOException>(w.Finish).Message, StringComparison.Ordinal);
        // Disposing after the failure must not throw either, although this disk throws when it is
        // closed.
        w.Dispose();
    }

    [Fact]
    public void ARecordingLeftUnfinishedReadsAsCutShort()
    {
        var path = Path.Combine(Path.GetTempPath(), $"kickarena-rec-{Guid.NewGuid():N}.txt");
        try
        {
            // Leaving the using block closes the file without Finish, as when a run is broken off,
            // so the end line is missing.
            using (var w = InputRecordingWriter.Create(path, 7, 0, s_channels))
            {
                w.WriteFrame([0.5f, 0f]);
            }

            var e = Assert.Throws<InputRecordingException>(() => InputRecordingReader.Read(path));
            Assert.Contains("cut short", e.Message, StringComparison.Ordinal);
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one, so the bytes are
            // not valid text.
            File.WriteAllBytes(path, [0xC3, 0x28]);
            Assert.Contains("is not UTF-8 text", Assert.Throws<InputRecordingException>(() => InputRecordingReader.Read(path)).Message, StringComparison.Ordinal);
            var folder = Path.GetTempPath();
            Assert.Contains("not a regular file", Assert.Throws<InputRecordingException>(() => InputRecordingReader.Read(folder)).Message, StringComparison.Ordinal);
            Assert.Contains("cannot be read", Assert.Throws<InputRecordingException>(() => InputRecordingReader.Read(path + ".missing")).Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A file on a disk that fills up: writes past its room fail, and so does the flush when it closes.</summary>
    private sealed class FullDisk(int room) : TextWriter
    {
        private int _written;

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The base class sends its other Write overloads through this one by default, so counting
        /// here covers strings too.
        /// </summary>
        public override void Write(char value)
        {
            // With a room of 120, the 120th character still fits and the 121st throws. The count
            // stays above the room from then on, which is how Dispose knows to fail as well.
            if (++_written > room)
            {
                throw new IOException("No space left on device");
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && _written > room)
            {
                throw new IOException("No space left on device");
            }
        }
    }
}
