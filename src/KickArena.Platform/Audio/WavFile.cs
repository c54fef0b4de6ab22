/*
 * Converts between WAV bytes and AudioClip samples, which are interleaved floats. Decode walks the
 * RIFF chunks, keeps the fields of the format chunk in locals and hands the data chunk to
 * DecodeSamples, which checks those fields before it converts anything. Encode goes the other way,
 * writing a fixed 44-byte header and then the clamped samples. Load and Save only add file access.
 * No state is kept between calls, and format errors found while decoding are built by Bad.
 */
using System.Buffers.Binary;

namespace KickArena.Platform.Audio;

/// <summary>
/// Reads and writes RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or
/// 64 bits (also in the extensible format), mono or stereo. A file that is not such a WAV fails
/// with an <see cref="InvalidDataException"/> that names it and says what is wrong.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    /// <summary>
    /// Only a marker that the real tag sits later in the chunk; Decode replaces it with the
    /// sub-format's tag before DecodeSamples sees it.
    /// </summary>
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Loads a WAV file; the clip is named after the file (without folder and extension).</summary>
    public static AudioClip Load(string path)
    {
        // The full path goes along as the error source, while the clip gets only the short name.
        return Decode(AudioFile.ReadBytes(path, "WAV"), Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Decodes WAV bytes; <paramref name="source"/> names them in errors (defaults to the clip name).</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        source ??= name;
        // The length test comes first so that both slices stay in bounds. The RIFF size in bytes 4
        // to 7 is not read; the walk is bounded by the real length.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Bad(source, "not a RIFF/WAVE file");
        }

        var format = (ushort)0;
        var channels = 0;
        var sampleRate = 0;
        var blockAlign = 0;
        var bits = 0;
        var haveFormat = false;
        var offset = 12;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk.
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            var body = offset + 8;
            // The loop condition keeps the right side from being negative. Comparing unsigned,
            // before the cast to int below, means a size above int.MaxValue is refused here
            // instead of turning negative.
            if (size > (uint)(bytes.Length - body))
            {
                throw Bad(source, $"truncated: chunk '{ChunkName(id)}' declares {size} bytes, {bytes.Length - body} are left");
            }

            var chunk = bytes.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                {
                    throw Bad(source, "the format chunk is too short");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                // Capped so that a huge rate stays positive in an int; DecodeSamples then refuses
                // it as out of range.
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == FormatExtensible)
                {
                    if (chunk.Length < 40)
                    {
                        throw Bad(source, "the extensible format chunk is too short");
                    }

                    // The sub-format GUID starts with the plain format tag.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Without the format fields the sample bytes have no meaning, so the format chunk
                // must come first. Other chunks may stand anywhere before the data and are
                // skipped.
                if (!haveFormat)
                {
                    throw Bad(source, "the data chunk comes before any format chunk");
                }

                return DecodeSamples(chunk, name, source, format, channels, sampleRate, blockAlign, bits);
            }

            // Chunks are padded to an even length.
            offset = body + (int)size + (int)(size & 1);
        }

        throw Bad(source, haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>Encodes a clip as a WAV file in memory.</summary>
    public static byte[] Encode(AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var bytesPerSample = format switch
        {
            WavSampleFormat.Pcm8 => 1,
            WavSampleFormat.Pcm16 => 2,
            WavSampleFormat.Pcm24 => 3,
            _ => 4,
        };
        var samples = clip.Data;
        var dataSize = samples.Length * bytesPerSample;
        // An odd data size gets one zero byte at the end. Three mono 8-bit samples give dataSize
        // 3, pad 1 and a 48-byte file; the RIFF size is then 40 (the file less its first 8 bytes),
        // while the data chunk still declares 3.
        var pad = dataSize & 1;
        var bytes = new byte[44 + dataSize + pad];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataSize + pad));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], format == WavSampleFormat.Float32 ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.Frequency);
        // Bytes per second: 44100 Hz stereo at 16 bits gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(clip.Frequency * clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataSize);
        var o = 44;
        foreach (var raw in samples)
        {
            // NaN needs its own test because Math.Clamp passes it through. Infinities become -1 or
            // 1, and float output is limited to that range too.
            var s = float.IsNaN(raw) ? 0f : Math.Clamp(raw, -1f, 1f);
            switch (format)
            {
                case WavSampleFormat.Pcm8:
                    // 8-bit WAV samples are unsigned with silence at 128: -1 becomes 1, 0 becomes
                    // 128 and 1 becomes 255.
                    bytes[o] = (byte)Math.Clamp((int)MathF.Round((s * 127f) + 128f), 0, 255);
                    break;
                case WavSampleFormat.Pcm16:
                    BinaryPrimitives.WriteInt16LittleEndian(span[o..], (short)MathF.Round(s * short.MaxValue));
                    break;
                case WavSampleFormat.Pcm24:
                    // Stored low byte first: -1 gives -8388607, written as 01 00 80.
                    var v = (int)MathF.Round(s * 8388607f);
                    bytes[o] = (byte)v;
                    bytes[o + 1] = (byte)(v >> 8);
                    bytes[o + 2] = (byte)(v >> 16);
                    break;
                case WavSampleFormat.Pcm32:
                    // Computed in double because a float cannot hold int.MaxValue; it would round
                    // up to 2147483648, which does not fit an int.
                    BinaryPrimitives.WriteInt32LittleEndian(span[o..], (int)Math.Round(s * (double)int.MaxValue));
                    break;
                default:
                    BinaryPrimitives.WriteSingleLittleEndian(span[o..], s);
                    break;
            }

            o += bytesPerSample;
        }

        return bytes;
    }

    /// <summary>Writes a clip to a WAV file.</summary>
    public static void Save(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16) =>
        File.WriteAllBytes(path, Encode(clip, format));

    private static AudioClip DecodeSamples(ReadOnlySpan<byte> data, string name, string source, ushort format, int channels, int sampleRate, int blockAlign, int bits)
    {
        if (format != FormatPcm && format != FormatFloat)
        {
            throw Bad(source, $"format {format} is not supported (only integer PCM and IEEE float)");
        }

        if (channels is not (1 or 2))
        {
            throw Bad(source, $"{channels} channels are not supported (only mono and stereo)");
        }

        if (sampleRate is < 1000 or > 384000)
        {
            throw Bad(source, $"the sample rate {sampleRate} Hz is out of range (1000 to 384000)");
        }

        // Later code relies on this check: the last PCM arm of the conversion can only mean 32
        // bits, and the last float arm 64.
        var valid = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
        if (!valid)
        {
            throw Bad(source, $"{bits}-bit {(format == FormatPcm ? "PCM" : "float")} samples are not supported");
        }

        var bytesPerSample = bits / 8;
        // This also rules out a zero block size, so the division below cannot fail. Stereo at 24
        // bits needs 2 * 3 = 6.
        if (blockAlign != channels * bytesPerSample)
        {
            throw Bad(source, $"the block size {blockAlign} does not match {channels} channels of {bits} bits");
        }

        // A trailing partial frame cannot be played; it is dropped.
        var frames = data.Length / blockAlign;
        // Ten bytes of 16-bit stereo make 2 frames and 4 samples, with 2 bytes left over. An empty
        // data chunk gives an empty array.
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // PCM is divided by its negative full scale, so the lowest value becomes exactly -1.
            // The 24-bit case builds the value in the top three bytes of an int, then shifts back
            // to extend the sign: 00 00 80 becomes -8388608. Float samples are not clamped, and a
            // double too large for a float becomes infinite and so ends as 0.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => (((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) >> 8) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (_, 32) => Finite(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Finite((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }

        return new AudioClip(name, samples, channels, sampleRate);
    }

    // A NaN or infinite sample would poison the whole mix; treat it as silence.
    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            // A damaged file can hold any bytes here, so those outside printable ASCII show as '?'
            // to keep the message readable.
            chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        }

        return new string(chars);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the compiler sees at each call's throw that
    /// the path ends there.
    /// </summary>
    private static InvalidDataException Bad(string source, string what) => new($"WAV '{source}': {what}.");
}
