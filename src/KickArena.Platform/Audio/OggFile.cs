using System.Buffers.Binary;
using NVorbis;

namespace KickArena.Platform.Audio;

/// <summary>
/// Reads Ogg Vorbis files, mono or stereo, into clips. The page structure is checked first
/// (whole pages, checksums, an end-of-stream page) so that a damaged or cut-off file fails with
/// an <see cref="InvalidDataException"/> naming it, rather than playing with a silent gap.
/// </summary>
public static class OggFile
{
    private const int PageHeaderSize = 27;
    private const byte EndOfStreamFlag = 0x04;

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Loads an Ogg Vorbis file; the clip is named after the file (without folder and extension).</summary>
    public static AudioClip Load(string path)
    {
        return Decode(AudioFile.ReadBytes(path, "Ogg"), Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Decodes Ogg Vorbis bytes; <paramref name="source"/> names them in errors (defaults to the clip name).</summary>
    public static AudioClip Decode(byte[] bytes, string name, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(name);
        source ??= name;
        CheckPages(bytes, source);

        int channels;
        int sampleRate;
        float[] samples;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            channels = reader.Channels;
            sampleRate = reader.SampleRate;
            if (channels is not (1 or 2))
            {
                throw Bad(source, $"{channels} channels are not supported (only mono and stereo)");
            }

            if (sampleRate is < 1000 or > 384000)
            {
                throw Bad(source, $"the sample rate {sampleRate} Hz is out of range (1000 to 384000)");
            }

            samples = ReadAll(reader, channels);
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports bad headers and packets with a variety of exception types.
            throw Bad(source, $"not a playable Vorbis stream ({e.Message})", e);
        }

        return new AudioClip(name, samples, channels, sampleRate);
    }

    private static float[] ReadAll(VorbisReader reader, int channels)
    {
        // The length from the last page is a good first guess; the read decides.
        var expected = Math.Clamp(reader.TotalSamples, 0, int.MaxValue / channels) * channels;
        var samples = new float[Math.Max(expected, 4096 * channels)];
        var count = 0;
        while (true)
        {
            if (count == samples.Length)
            {
                Array.Resize(ref samples, checked(samples.Length * 2));
            }

            // Whole frames only, so a read never splits the channels of one frame.
            var room = (samples.Length - count) / channels * channels;
            var read = reader.ReadSamples(samples, count, room);
            if (read <= 0)
            {
                break;
            }

            count += read;
        }

        count -= count % channels;
        if (count != samples.Length)
        {
            Array.Resize(ref samples, count);
        }

        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                samples[i] = 0f;
            }
        }

        return samples;
    }

    /// <summary>Walks every page: capture pattern, length within the file, checksum, and a last page that ends the stream.</summary>
    private static void CheckPages(byte[] bytes, string source)
    {
        if (bytes.Length < 4 || !bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            throw Bad(source, "not an Ogg file");
        }

        var offset = 0;
        var page = 0;
        var flags = (byte)0;
        while (offset < bytes.Length)
        {
            var rest = bytes.AsSpan(offset);
            if (rest.Length < PageHeaderSize)
            {
                throw Bad(source, $"truncated: page {page} is cut off in its header");
            }

            if (!rest[..4].SequenceEqual("OggS"u8))
            {
                throw Bad(source, $"page {page} does not start where the previous one ended (at byte {offset})");
            }

            var segments = rest[26];
            var headerLength = PageHeaderSize + segments;
            if (rest.Length < headerLength)
            {
                throw Bad(source, $"truncated: page {page} is cut off in its segment table");
            }

            var bodyLength = 0;
            foreach (var lacing in rest.Slice(PageHeaderSize, segments))
            {
                bodyLength += lacing;
            }

            var pageLength = headerLength + bodyLength;
            if (rest.Length < pageLength)
            {
                throw Bad(source, $"truncated: page {page} declares {bodyLength} bytes of data, {rest.Length - headerLength} are left");
            }

            var stored = BinaryPrimitives.ReadUInt32LittleEndian(rest.Slice(22, 4));
            if (Crc(rest[..pageLength]) != stored)
            {
                throw Bad(source, $"page {page} is damaged (checksum mismatch)");
            }

            flags = rest[5];
            offset += pageLength;
            page++;
        }

        if ((flags & EndOfStreamFlag) == 0)
        {
            throw Bad(source, "truncated: the stream ends without its last page");
        }
    }

    /// <summary>The Ogg page checksum (CRC-32, polynomial 0x04C11DB7, not reflected) with the checksum field taken as zero.</summary>
    internal static uint Crc(ReadOnlySpan<byte> page)
    {
        var crc = 0u;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(byte)(crc >> 24) ^ b];
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var r = i << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            }

            table[i] = r;
        }

        return table;
    }

    private static InvalidDataException Bad(string source, string what, Exception? inner = null) => new($"Ogg '{source}': {what}.", inner);
}
