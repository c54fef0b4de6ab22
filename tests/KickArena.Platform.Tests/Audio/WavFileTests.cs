/*
 * Round-trips short clips through WavFile.Encode and WavFile.Decode, loads a WAV from disk, and
 * checks the error raised for damaged or missing files. The damaged inputs are mostly encoder
 * output that is cut or patched at fixed byte offsets. Those offsets rely on a 44-byte header: 12
 * bytes of RIFF/WAVE, 24 of format chunk and 8 of data chunk header.
 */
using System.Buffers.Binary;
using KickArena.Platform.Audio;

namespace KickArena.Platform.Tests.Audio;

public sealed class WavFileTests
{
    [Theory]
    [InlineData(WavSampleFormat.Pcm8, 1, 1f / 100f)]
    [InlineData(WavSampleFormat.Pcm16, 2, 1f / 16000f)]
    [InlineData(WavSampleFormat.Pcm24, 1, 1f / 8000000f)]
    [InlineData(WavSampleFormat.Pcm32, 2, 1e-6f)]
    [InlineData(WavSampleFormat.Float32, 2, 0f)]
    public void EncodedClipsDecodeToTheSameSamples(WavSampleFormat format, int channels, float tolerance)
    {
        // Ten values fill whole frames for one channel (ten) and for two (five); 0.999 and -1 sit
        // near or at the ends of the range.
        var samples = new float[] { 0f, 0.5f, -0.5f, 0.999f, -1f, 0.25f, 0.1f, -0.3f, 0.77f, -0.001f };
        var clip = new AudioClip("tone", samples, channels, 22050);

        var decoded = WavFile.Decode(WavFile.Encode(clip, format), "tone");

        Assert.Equal(channels, decoded.Channels);
        Assert.Equal(22050, decoded.Frequency);
        Assert.Equal(clip.Samples, decoded.Samples);
        var data = new float[samples.Length];
        decoded.GetData(data, 0);
        for (var i = 0; i < samples.Length; i++)
        {
            // The tolerance follows the step of the format: an 8-bit step is 1/128, about 0.0078,
            // so 1/100 covers it. The added 1e-7 leaves room for float rounding.
            Assert.Equal(samples[i], data[i], tolerance + 1e-7f);
        }
    }

    [Fact]
    public void LoadsFromAFileSkippingUnknownChunks()
    {
        var clip = new AudioClip("x", new[] { 0.5f, -0.5f, 0.25f }, 1, 8000);
        var plain = WavFile.Encode(clip, WavSampleFormat.Pcm16);

        // A 'LIST' chunk of odd length (padded) between the format and the data.
        var extra = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // Byte 36 is where the format chunk ends. The RIFF size field is copied unchanged, so it
        // does not count the 12 inserted bytes.
        var bytes = plain[..36].Concat(extra).Concat(plain[36..]).ToArray();
        var path = Path.Combine(Path.GetTempPath(), $"kickarena-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, bytes);
        try
        {
            var loaded = WavFile.Load(path);
            Assert.Equal(3, loaded.Samples);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), loaded.Name);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<string, string> BadFiles()
    {
        // Eight 16-bit samples make 16 data bytes and a 60-byte file, so the cut at 50 leaves 6 of
        // the 16.
        var good = WavFile.Encode(new AudioClip("x", new float[8], 2, 8000), WavSampleFormat.Pcm16);
        // Patches one 16-bit header field in a fresh copy, so no row alters another. Offset 20 is
        // the format tag, 22 the channels, 24 the low half of the sample rate, 32 the block size
        // and 34 the bits per sample.
        byte[] With(int offset, ushort value)
        {
            var b = (byte[])good.Clone();
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(offset), value);
            return b;
        }

        return new TheoryData<string, string>
        {
            { "", "not a RIFF/WAVE file" },
            { Convert.ToBase64String("RIFF\0\0\0\0AVI "u8.ToArray()), "not a RIFF/WAVE file" },
            { Convert.ToBase64String(good[..12]), "no format chunk" },
            { Convert.ToBase64String(good[..36]), "no data chunk" },
            { Convert.ToBase64String(good[..50]), "truncated" },
            { Convert.ToBase64String(With(20, 2)), "format 2 is not supported" },
            { Convert.ToBase64String(With(22, 6)), "6 channels are not supported" },
            { Convert.ToBase64String(With(34, 12)), "12-bit PCM samples are not supported" },
            { Convert.ToBase64String(With(32, 3)), "block size 3" },
            { Convert.ToBase64String(With(24, 10)), "sample rate 10 Hz" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesFailWithAMessageNamingTheFileAndTheFault(string base64, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Decode(Convert.FromBase64String(base64), "bad", "sounds/bad.wav"));
        Assert.Contains("'sounds/bad.wav'", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileIsReportedAsUnreadable()
    {
        var path = Path.Combine(Path.GetTempPath(), $"kickarena-missing-{Guid.NewGuid():N}.wav");
        // Assert.Throws wants the exact type, so a FileNotFoundException coming straight through
        // would fail here.
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Load(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }
}
