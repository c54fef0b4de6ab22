namespace KickArena.Platform.Audio;

/// <summary>Loads a sound file by its content: RIFF/WAVE or Ogg Vorbis, whatever the extension says.</summary>
public static class AudioFile
{
    /// <summary>Loads a WAV or Ogg Vorbis file; the clip is named after the file (without folder and extension).</summary>
    public static AudioClip Load(string path)
    {
        return Decode(AudioFile.ReadBytes(path, "Sound"), Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Decodes WAV or Ogg Vorbis bytes; <paramref name="source"/> names them in errors (defaults to the clip name).</summary>
    public static AudioClip Decode(byte[] bytes, string name, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(name);
        var magic = bytes.AsSpan(0, Math.Min(4, bytes.Length));
        if (magic.SequenceEqual("RIFF"u8))
        {
            return WavFile.Decode(bytes, name, source);
        }

        if (magic.SequenceEqual("OggS"u8))
        {
            return OggFile.Decode(bytes, name, source);
        }

        throw new InvalidDataException($"Sound '{source ?? name}': neither a WAV nor an Ogg Vorbis file.");
    }

    /// <summary>Reads a whole sound file; a missing or unreadable one fails naming it, with <paramref name="kind"/> in front.</summary>
    internal static byte[] ReadBytes(string path, string kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{kind} '{path}': cannot be read ({e.Message}).", e);
        }
    }
}
