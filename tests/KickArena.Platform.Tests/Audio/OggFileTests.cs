/*
 * Checks Ogg Vorbis loading against a real encoded fixture, and the errors for damaged input. The
 * good path decodes the fixture and uses Measure to compare pitch and level per channel, with
 * ranges wide enough for lossy coding. The bad path damages copies of the same bytes in memory,
 * through slicing, Flip or Resealed, and expects an InvalidDataException that names both the file
 * and the fault.
 */
using System.Buffers.Binary;
using KickArena.Platform.Audio;

namespace KickArena.Platform.Tests.Audio;

public sealed class OggFileTests
{
    // Fixtures/tone-stereo.ogg: half a second at 22050 Hz, a 440 Hz sine at 0.5 on the left and an
    // 880 Hz sine at 0.25 on the right, written as 16-bit WAV and encoded with
    // `oggenc -q 1` (vorbis-tools 1.4.2, Debian package) since no encoder ships with the build.
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-stereo.ogg");

    [Fact]
    public void DecodesAStereoFileWithItsRateLengthPitchAndLevelPerChannel()
    {
        var clip = OggFile.Load(FixturePath);

        Assert.Equal("tone-stereo", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.InRange(clip.Length, 0.49f, 0.51f);

        var samples = new float[clip.Samples * 2];
        clip.GetData(samples, 0);
        var (leftHz, leftRms) = Measure(samples, 0, clip.Frequency);
        var (rightHz, rightRms) = Measure(samples, 1, clip.Frequency);
        Assert.InRange(leftHz, 430f, 450f);
        Assert.InRange(rightHz, 860f, 900f);
        // A sine's RMS is its amplitude over sqrt(2): 0.5 gives 0.354 on the left and 0.25 gives
        // 0.177 on the right. Swapped channels would fail both the pitch and the level checks.
        Assert.InRange(leftRms, 0.30f, 0.40f);
        Assert.InRange(rightRms, 0.14f, 0.21f);
    }

    [Fact]
    public void AudioFileTellsWavFromOggByContent()
    {
        var ogg = File.ReadAllBytes(FixturePath);
        var wav = WavFile.Encode(new AudioClip("w", new float[100], 1, 8000));

        // The names carry the wrong extension on purpose, so a choice made by name would fail
        // here.
        Assert.Equal(2, AudioFile.Decode(ogg, "a.wav").Channels);
        Assert.Equal(1, AudioFile.Decode(wav, "b.ogg").Channels);
        // Bytes that match neither format are rejected, and the message quotes the path argument
        // rather than the clip name.
        var e = Assert.Throws<InvalidDataException>(() => AudioFile.Decode("ID3\u0004"u8.ToArray(), "c", "music/c.mp3"));
        Assert.Contains("'music/c.mp3'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs a kind of damage with a fragment of the expected message. Each key needs a matching
    /// arm in the switch of the test below, or the row throws.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "empty", "not an Ogg file" },
        { "wav", "not an Ogg file" },
        { "cut in a page", "truncated: page" },
        { "last page missing", "ends without its last page" },
        { "flipped byte", "checksum mismatch" },
        { "not vorbis", "not a playable Vorbis stream" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesFailWithAMessageNamingTheFileAndTheFault(string damage, string fault)
    {
        var good = File.ReadAllBytes(FixturePath);
        // Each Ogg page begins with "OggS", so the last match is where the final page starts.
        // Cutting there leaves whole pages but no end of stream; cutting 100 bytes off the end
        // leaves a page shorter than its header says.
        var lastPage = good.AsSpan().LastIndexOf("OggS"u8);
        var bytes = damage switch
        {
            "empty" => [],
            "wav" => WavFile.Encode(new AudioClip("w", new float[100], 1, 8000)),
            "cut in a page" => good[..(good.Length - 100)],
            "last page missing" => good[..lastPage],
            "flipped byte" => Flip(good, good.Length / 2),
            "not vorbis" => Resealed(good),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };

        var e = Assert.Throws<InvalidDataException>(() => OggFile.Decode(bytes, "bad", "sounds/bad.ogg"));
        Assert.Contains("'sounds/bad.ogg'", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileIsReportedAsUnreadable()
    {
        // The fresh GUID makes sure that no such file exists. Load reports this as
        // InvalidDataException too, so callers meet one exception type for missing and damaged
        // files.
        var path = Path.Combine(Path.GetTempPath(), $"kickarena-missing-{Guid.NewGuid():N}.ogg");
        var e = Assert.Throws<InvalidDataException>(() => OggFile.Load(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    private static byte[] Flip(byte[] good, int at)
    {
        var b = (byte[])good.Clone();
        // XOR with a nonzero value is certain to change the byte, whatever it was.
        b[at] ^= 0x5A;
        return b;
    }

    /// <summary>Spoils the identification header's "vorbis" tag but fixes the page checksum, so only the decoder can object.</summary>
    private static byte[] Resealed(byte[] good)
    {
        var b = (byte[])good.Clone();
        // An Ogg page header has 27 fixed bytes followed by a segment table whose length is in
        // byte 26.
        var headerLength = 27 + b[26];
        // The packet's first byte is its type, so the tag begins one byte later and its "v" is
        // overwritten.
        b[headerLength + 1] = (byte)'x';
        var length = headerLength;
        // The table entries are the segment sizes; added to the header they give the full page,
        // which is the range the checksum covers.
        for (var i = 0; i < b[26]; i++)
        {
            length += b[27 + i];
        }

        // The checksum sits in bytes 22 to 25, little-endian. Without this step the page check
        // would reject the file first, and the Vorbis error would not be reached.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(22), OggFile.Crc(b.AsSpan(0, length)));
        return b;
    }

    /// <summary>Frequency from upward zero crossings and RMS level of one channel, away from the encoder's edges.</summary>
    private static (float Hz, float Rms) Measure(float[] interleaved, int channel, int rate)
    {
        var frames = interleaved.Length / 2;
        // Skips the first and last fifth. For half a second that leaves about 0.3 s, or some 132
        // cycles at 440 Hz, so one miscounted crossing shifts the result by only about 3 Hz.
        var from = frames / 5;
        var to = frames - (frames / 5);
        var crossings = 0;
        var sum = 0.0;
        for (var f = from; f < to; f++)
        {
            var s = interleaved[(2 * f) + channel];
            sum += s * s;
            // The f > from test keeps the comparison inside the measured window.
            if (f > from && interleaved[(2 * (f - 1)) + channel] < 0f && s >= 0f)
            {
                crossings++;
            }
        }

        var seconds = (float)(to - from) / rate;
        return (crossings / seconds, (float)Math.Sqrt(sum / (to - from)));
    }
}
