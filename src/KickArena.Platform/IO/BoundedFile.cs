using System.Runtime.InteropServices;

namespace KickArena.Platform.IO;

/// <summary>
/// Reads small files that other people may have replaced with something else: only regular files
/// are read, and never more than a cap, whatever length the file claims. A FIFO would block the
/// open until someone writes to it, and a device such as /dev/zero reports a length of 0 and
/// never ends; both are refused before they are opened.
/// </summary>
public static class BoundedFile
{
    // The file-type bits of the runtime's own stat record (the same on every Unix it runs on).
    private const int TypeMask = 0xF000;
    private const int TypeFifo = 0x1000;
    private const int TypeCharacterDevice = 0x2000;
    private const int TypeDirectory = 0x4000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeRegular = 0x8000;
    private const int TypeLink = 0xA000;
    private const int TypeSocket = 0xC000;

    /// <summary>What is at a path, its links followed (a link whose target is missing is <see cref="FileKind.DanglingLink"/>).</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsWindows() && TryStatKind(path, out var kind))
        {
            return kind;
        }

        return KindFromAttributes(path);
    }

    /// <summary>
    /// Reads the whole file at <paramref name="path"/> when it is a regular file of at most
    /// <paramref name="maxBytes"/> bytes. Otherwise false, with <paramref name="refusal"/> saying
    /// why in a few words ("is a FIFO, not a regular file", "is larger than 1048576 bytes").
    /// Input and output failures (a missing file, no permission) throw as usual.
    /// </summary>
    public static bool TryReadAll(string path, int maxBytes, out byte[] bytes, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        bytes = [];
        var kind = KindOf(path);
        switch (kind)
        {
            case FileKind.Regular:
                break;
            case FileKind.Missing:
            case FileKind.DanglingLink:
                throw new FileNotFoundException(
                    kind == FileKind.Missing ? $"Could not find file '{path}'." : $"'{path}' is a link to a file that does not exist.",
                    path);
            default:
                refusal = $"is {Describe(kind)}, not a regular file";
                return false;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);

        // The length is only a first guess at the size: what counts is what the reads return.
        var claimed = stream.CanSeek ? stream.Length : 0;
        var buffer = new byte[(int)Math.Clamp(claimed + 1, 1, (long)maxBytes + 1)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    break;
                }

                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
            }

            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        if (total > maxBytes)
        {
            refusal = $"is larger than {maxBytes} bytes";
            return false;
        }

        refusal = null;
        bytes = total == buffer.Length ? buffer : buffer[..total];
        return true;
    }

    /// <summary>What a path that is not a regular file names, as a message says it ("a FIFO").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "something other than a file",
    };

    private static bool TryStatKind(string path, out FileKind kind)
    {
        kind = FileKind.Missing;
        try
        {
            var name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            if (NativeMethods.Stat(name, out var status) == 0)
            {
                kind = FromMode(status.Mode);
                return true;
            }

            // Nothing to follow to: either nothing is there or a link points nowhere.
            kind = NativeMethods.LStat(name, out status) == 0 && (status.Mode & TypeMask) == TypeLink
                ? FileKind.DanglingLink
                : FileKind.Missing;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static FileKind FromMode(int mode) => (mode & TypeMask) switch
    {
        TypeRegular => FileKind.Regular,
        TypeDirectory => FileKind.Directory,
        TypeFifo => FileKind.Fifo,
        TypeCharacterDevice or TypeBlockDevice => FileKind.Device,
        TypeSocket => FileKind.Socket,
        _ => FileKind.Other,
    };

    private static FileKind KindFromAttributes(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists)
        {
            if ((info.Attributes & FileAttributes.Device) != 0)
            {
                return FileKind.Device;
            }

            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false })
            {
                return FileKind.DanglingLink;
            }

            return FileKind.Regular;
        }

        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        return info.LinkTarget is not null ? FileKind.DanglingLink : FileKind.Missing;
    }

    /// <summary>The start of the runtime's stat record: its flags, then the mode. The rest is room for the fields after them.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    // The .NET runtime's own native shim, present wherever the runtime runs on Unix: unlike the C
    // library's stat, its record has the same layout on every system and processor.
    private static class NativeMethods
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Stat(byte[] path, out FileStatus status);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int LStat(byte[] path, out FileStatus status);
    }
}
