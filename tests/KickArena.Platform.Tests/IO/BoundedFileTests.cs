/*
 * Checks that BoundedFile classifies a path by what stands there, reads regular files alone, and
 * gives up once a byte cap is passed. Make creates one kind of file system entry by name, and
 * Kinds pairs those names with the FileKind and refusal text expected for them. A path with
 * nothing behind it throws, while a wrong kind or an oversized file returns false with an empty
 * array and a reason. The entries that tests create live in a TempFolder of their own, so no state
 * is shared.
 */
using System.Diagnostics;
using KickArena.Platform.IO;
using KickArena.Platform.Tests.Settings;

namespace KickArena.Platform.Tests.IO;

public sealed class BoundedFileTests
{
    /// <summary>Makes something at <paramref name="path"/> by name; the Unix-only kinds are left out on Windows.</summary>
    internal static void Make(string kind, string path)
    {
        // There is no default branch: "missing" matches nothing, so the path stays empty, and a
        // misspelt name would do the same.
        switch (kind)
        {
            case "regular":
                File.WriteAllText(path, "{}");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                using (var p = Process.Start("mkfifo", [path]))
                {
                    // Waiting first makes the exit code readable, and an exit code of 0 confirms
                    // the FIFO was made before the test looks at it.
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }

                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            case "link to a file":
                File.WriteAllText(path + ".target", "{}");
                File.CreateSymbolicLink(path, path + ".target");
                break;
        }
    }

    public static TheoryData<string, FileKind, string?> Kinds()
    {
        var data = new TheoryData<string, FileKind, string?>
        {
            { "regular", FileKind.Regular, null },
            { "missing", FileKind.Missing, null },
            { "folder", FileKind.Directory, "is a folder, not a regular file" },
        };
        if (!OperatingSystem.IsWindows())
        {
            data.Add("fifo", FileKind.Fifo, "is a FIFO, not a regular file");
            data.Add("link to /dev/zero", FileKind.Device, "is a device, not a regular file");
            data.Add("dangling link", FileKind.DanglingLink, null);
            data.Add("link to a file", FileKind.Regular, null);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OnlyRegularFilesAreReadAndNothingElseIsOpened(string kind, FileKind expected, string? refusal)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "file.json");
        Make(kind, path);

        Assert.Equal(expected, BoundedFile.KindOf(path));
        // Neither kind has content to refuse, so the call is expected to throw instead of filling
        // in a reason.
        if (expected is FileKind.Missing or FileKind.DanglingLink)
        {
            Assert.Throws<FileNotFoundException>(() => BoundedFile.TryReadAll(path, 100, out _, out _));
            return;
        }

        // A FIFO with no writer would block this call for ever if it were opened.
        var read = BoundedFile.TryReadAll(path, 100, out var bytes, out var why);
        Assert.Equal(refusal is null, read);
        Assert.Equal(refusal, why);
        Assert.Equal(read ? "{}"u8.ToArray() : [], bytes);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(100_000, 4096, false)]
    [InlineData(100_000, 100_000, true)]
    public void TheCapCountsTheBytesRead(int size, int cap, bool fits)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "file.bin");
        var content = new byte[size];
        for (var i = 0; i < size; i++)
        {
            // The product is cut to its low byte, so index 37 gives 259 and is stored as 3. All
            // 256 values occur before the pattern repeats, which makes a shift of a few bytes
            // visible.
            content[i] = (byte)(i * 7);
        }

        File.WriteAllBytes(path, content);

        Assert.Equal(fits, BoundedFile.TryReadAll(path, cap, out var bytes, out var why));
        Assert.Equal(fits ? content : [], bytes);
        Assert.Equal(fits ? null : $"is larger than {cap} bytes", why);
    }

    [Fact]
    public void AFileThatClaimsNoLengthIsCappedByWhatIsRead()
    {
        // Linux's process files are regular files that report a length of 0 and still hold text.
        const string path = "/proc/self/status";
        // Where there is no /proc the test passes without checking anything.
        if (!File.Exists(path))
        {
            return;
        }

        Assert.Equal(0, new FileInfo(path).Length);
        // The reported length of 0 is under the cap, so the refusal has to come from counting the
        // bytes as they are read.
        Assert.False(BoundedFile.TryReadAll(path, 16, out _, out var why));
        Assert.Equal("is larger than 16 bytes", why);
        Assert.True(BoundedFile.TryReadAll(path, 1 << 20, out var bytes, out _));
        Assert.Contains("Pid:", System.Text.Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }
}
