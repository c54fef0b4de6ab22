/*
 * Exercises the settings store against real files in a temporary folder: round trips, damaged
 * content, values out of range, file modes, and obstacles in the way of a load or save. Most tests
 * lay down a file, open a store on it, change and flush it, then open a second store, because only
 * a fresh one proves what reached the disk. Some go through an Engine instead, which saves at the
 * end of a Tick and on Shutdown. The log is part of the contract, so many tests also count its
 * warnings and errors.
 */
using System.Text;
using KickArena.Platform.Core;
using KickArena.Platform.IO;
using KickArena.Platform.Settings;
using KickArena.Platform.Tests.IO;

namespace KickArena.Platform.Tests.Settings;

public class SettingsStoreTests
{
    /// <summary>
    /// Holds one value of each type the store knows. Tests that use it as the good file expect
    /// Level to read 3, and the truncated case cuts it in half.
    /// </summary>
    private const string Valid = "{\"Level\": {\"int\": 3}, \"MusicVolume\": {\"float\": 0.25}, \"Name\": {\"string\": \"Ada\"}}";

    [Fact]
    public void ValuesSavedAtTheEndOfAFrameSurviveANewEngine()
    {
        using var folder = new TempFolder();
        var first = new Engine(new EngineOptions { DataDirectory = folder.Path });
        first.Settings.SetInt("Level", 12);
        first.Settings.SetFloat("MusicVolume", 0.1f);
        // Quotes, a backslash and a line break have to be escaped in JSON, so this text would
        // break the file if written as it stands.
        first.Settings.SetString("Name", "Zoë \"quoted\" \\ \n");
        first.Tick(1f / 60f);
        // Three changes within one frame make a single write.
        Assert.Equal(1, first.Settings.WriteCount);
        Assert.False(first.Settings.IsDirty);

        // Changes made after the last frame are saved on shutdown.
        first.Settings.SetInt("FirstStart", 1);
        first.Settings.DeleteKey("Name");
        first.Shutdown();

        var second = new Engine(new EngineOptions { DataDirectory = folder.Path });
        Assert.Equal(12, second.Settings.GetInt("Level"));
        Assert.Equal(0.1f, second.Settings.GetFloat("MusicVolume"));
        Assert.Equal(1, second.Settings.GetInt("FirstStart"));
        Assert.False(second.Settings.HasKey("Name"));
        Assert.Null(second.Settings.SetAsidePath);
        second.Shutdown();
    }

    [Fact]
    public void TextWithEveryKindOfCharacterRoundTrips()
    {
        using var folder = new TempFolder();
        // Mixes escapes, accents, markup and an emoji that takes two UTF-16 units. It serves as a
        // value and as a key, since both have to be escaped.
        const string text = "Zoë \"quoted\" \\ \n\t ✓ 😀 </script>";
        var store = new SettingsStore(folder.Path, new Log());
        store.SetString("Name", text);
        store.SetString(text, "as a key");
        store.Flush();

        var again = new SettingsStore(folder.Path, new Log());
        Assert.Equal(text, again.GetString("Name"));
        Assert.Equal("as a key", again.GetString(text));
    }

    /// <summary>
    /// Maps a case name to a function that builds the file, so the 10 MB text is made only when its
    /// case runs. Some entries are well-formed JSON and still refused: 1e39 is beyond the largest
    /// float of about 3.4e38, 2.5 is no int, and a value needs exactly one known type tag. The
    /// bytes 0xFF and 0xFE never occur in UTF-8, so that name cannot be decoded.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> CorruptFiles = new()
    {
        ["empty"] = () => [],
        ["NUL bytes"] = () => new byte[256],
        ["truncated"] = () => Encoding.UTF8.GetBytes(Valid[..(Valid.Length / 2)]),
        ["not an object"] = () => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        ["untyped value"] = () => Encoding.UTF8.GetBytes("{\"Level\": 3}"),
        ["int held as text"] = () => Encoding.UTF8.GetBytes("{\"Level\": {\"int\": \"3\"}}"),
        ["fraction held as int"] = () => Encoding.UTF8.GetBytes("{\"Level\": {\"int\": 2.5}}"),
        ["float out of range"] = () => Encoding.UTF8.GetBytes("{\"MusicVolume\": {\"float\": 1e39}}"),
        ["unknown type tag"] = () => Encoding.UTF8.GetBytes("{\"Level\": {\"int\": 1}, \"Speed\": {\"double\": 1}}"),
        ["two type tags"] = () => Encoding.UTF8.GetBytes("{\"Level\": {\"int\": 1, \"float\": 2}}"),
        ["no type tag"] = () => Encoding.UTF8.GetBytes("{\"Level\": {}}"),
        ["invalid UTF-8 name"] = () => [.. "{\""u8, 0xFF, 0xFE, .. "\": {\"int\": 1}}"u8],
        ["NaN"] = () => Encoding.UTF8.GetBytes("{\"MusicVolume\": {\"float\": NaN}}"),
        ["NaN held as text"] = () => Encoding.UTF8.GetBytes("{\"MusicVolume\": {\"float\": \"NaN\"}}"),
        ["10 MB"] = () => Encoding.UTF8.GetBytes("{\"Name\": {\"string\": \"" + new string('x', 10 << 20) + "\"}}"),
        ["deep nesting"] = () => Encoding.UTF8.GetBytes("{\"Level\": " + string.Concat(Enumerable.Repeat("{\"int\": ", 5000)) + "1" + new string('}', 5001)),
    };

    /// <summary>
    /// Hands the theory only the names; the test looks the bytes up again, which keeps the case
    /// list short and readable.
    /// </summary>
    public static TheoryData<string> CorruptCases => new(CorruptFiles.Keys);

    [Theory]
    [MemberData(nameof(CorruptCases))]
    public void ACorruptFileIsKeptAsideAndTheGameStartsFromDefaults(string name)
    {
        using var folder = new TempFolder();
        var bytes = CorruptFiles[name]();
        File.WriteAllBytes(folder.SettingsFile, bytes);
        var log = new Log();

        var store = new SettingsStore(folder.Path, log);

        // One bad entry spoils the whole file: in the case of the unknown type tag, Level itself
        // is well formed and still must not be taken.
        Assert.False(store.HasKey("Level"));
        Assert.Equal(7, store.GetInt("Level", 7));
        Assert.Equal(string.Empty, store.ToString());
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        var aside = Assert.Single(folder.SetAsideFiles());
        Assert.Equal(aside, store.SetAsidePath);
        // The file was moved and not copied, so its name is free for the next save.
        Assert.False(File.Exists(folder.SettingsFile));

        // Saving afterwards writes a fresh file and leaves the set-aside one as it was.
        store.SetInt("Level", 2);
        store.Flush();
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(2, new SettingsStore(folder.Path, new Log()).GetInt("Level"));
    }

    [Fact]
    public void EveryCorruptStartKeepsItsOwnSetAsideFile()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.SettingsFile, "first");
        _ = new SettingsStore(folder.Path, new Log());
        // The second file is written moments after the first, so a name built only from a time in
        // seconds could be the same for both; neither may replace the other.
        File.WriteAllText(folder.SettingsFile, "second");
        _ = new SettingsStore(folder.Path, new Log());

        // Sorted because a directory listing promises no order.
        var kept = folder.SetAsideFiles().Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void AKeyGivenTwiceIsWarnedOfOnceReadAsItsLastValueAndWrittenOnce()
    {
        using var folder = new TempFolder();
        // Level comes three times, with 3, 5 and 6, yet one warning covers both repeats.
        File.WriteAllText(folder.SettingsFile, "{\"Level\": {\"int\": 3}, \"MusicVolume\": {\"float\": 0.5}, \"Level\": {\"int\": 5}, \"Level\": {\"int\": 6}}");
        var log = new Log();

        var store = new SettingsStore(folder.Path, log);
        Assert.Equal(6, store.GetInt("Level"));
        Assert.Null(store.SetAsidePath);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("gives 'Level' more than once; the last of each is used", warning.Message, StringComparison.Ordinal);

        // Writes only if loading has already marked the store as changed. Without that, the text
        // read back would still hold the key three times.
        store.FlushIfDirty();
        var text = File.ReadAllText(folder.SettingsFile);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "\"Level\""));
        Assert.Equal(6, new SettingsStore(folder.Path, log).GetInt("Level"));
        // The second store shares this log, so a single warning also shows that the rewritten file
        // loads quietly.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The last two columns give the value read and whether reading it changed the store: 250 in 0
    /// to 100 reads as 100 and must be saved, 40 stays and needs no write.
    /// </summary>
    [Theory]
    [InlineData(-4, 0, 100, 0, true)]
    [InlineData(250, 0, 100, 100, true)]
    [InlineData(40, 0, 100, 40, false)]
    [InlineData(int.MinValue, 0, int.MaxValue, 0, true)]
    public void AnIntegerOutOfItsRangeIsReadClampedAndStoredSo(int stored, int min, int max, int read, bool rewritten)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.SettingsFile, $"{{\"Level\": {{\"int\": {stored}}}}}");
        var store = new SettingsStore(folder.Path, new Log());

        Assert.Equal(read, store.GetIntWithin("Level", 9, min, max));
        Assert.Equal(rewritten, store.IsDirty);
        store.FlushIfDirty();
        // GetInt does no clamping of its own to the range, so this reads what the file really
        // holds.
        Assert.Equal(read, new SettingsStore(folder.Path, new Log()).GetInt("Level"));
        // A missing key gives the fallback and is not created by being read.
        Assert.Equal(9, store.GetIntWithin("Missing", 9, min, max));
        Assert.False(store.HasKey("Missing"));
    }

    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(7, false, 0)]
    [InlineData(-1, false, 0)]
    public void AnOnOffSettingIsOnExactlyForOneAndAnyOtherNumberIsStoredAsOff(int stored, bool on, int kept)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.SettingsFile, $"{{\"FullScreen\": {{\"int\": {stored}}}}}");
        var store = new SettingsStore(folder.Path, new Log());

        // The fallback is true, so a false here can only come from the stored number.
        Assert.Equal(on, store.GetFlag("FullScreen", true));
        // Only a number other than 0 and 1 is replaced: 7 reads as off and is stored as 0, which
        // leaves the store to be saved.
        Assert.Equal(stored != kept, store.IsDirty);
        store.FlushIfDirty();
        Assert.Equal(kept, new SettingsStore(folder.Path, new Log()).GetInt("FullScreen"));
        Assert.True(store.GetFlag("Missing", true));
        Assert.False(store.HasKey("Missing"));
    }

    [Theory]
    [InlineData("keys the game does not know", "{\"Level\": {\"int\": 3}, \"FromANewerVersion\": {\"string\": \"x\"}}")]
    [InlineData("a byte order mark", "\uFEFF{\"Level\": {\"int\": 3}, \"FromANewerVersion\": {\"string\": \"x\"}}")]
    public void AFileWithForeignKeysOrAByteOrderMarkIsReadAndKeptWhole(string what, string content)
    {
        using var folder = new TempFolder();
        // This encoding adds no byte order mark of its own, so the only one in the file is the one
        // written out in the second case.
        File.WriteAllText(folder.SettingsFile, content, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        var store = new SettingsStore(folder.Path, new Log());
        Assert.True(store.SetAsidePath is null, what);
        Assert.Equal(3, store.GetInt("Level"));

        store.SetInt("Level", 4);
        store.Flush();
        var again = new SettingsStore(folder.Path, new Log());
        Assert.Equal(4, again.GetInt("Level"));
        // A key this test never asks for before the save has to survive the rewrite of the whole
        // file.
        Assert.Equal("x", again.GetString("FromANewerVersion"));
        Assert.Empty(folder.SetAsideFiles());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreRefusedWhenSet(float value)
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path, new Log());
        // Saves a good value first, so the store is clean and any change made by the refused call
        // would show.
        store.SetFloat("MusicVolume", 0.5f);
        store.Flush();

        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("MusicVolume", value));

        Assert.False(store.IsDirty);
        Assert.Equal(0.5f, store.GetFloat("MusicVolume"));
    }

    [Fact]
    public void TheSavedFileIsReadableByItsOwnerOnly()
    {
        // Unix permission bits do not exist on Windows, where setting them throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        File.WriteAllText(folder.SettingsFile, Valid);
        // Starts out readable by group and others, so the owner-only mode checked below must come
        // from the save and not from the old file.
        File.SetUnixFileMode(folder.SettingsFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var store = new SettingsStore(folder.Path, new Log());

        // A temporary file another program left open to all does not lend the save its mode.
        File.WriteAllText(folder.TemporaryFile, "{}");
        File.SetUnixFileMode(folder.TemporaryFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
        store.SetInt("Level", 5);
        store.Flush();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.SettingsFile));
        Assert.Equal(5, new SettingsStore(folder.Path, new Log()).GetInt("Level"));
    }

    [Fact]
    public void AStaleTemporaryFileIsRemovedAtStart()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.SettingsFile, Valid);
        // Cut off in the middle of a name, as an interrupted save could leave it. Level must come
        // from the settings file and never from this one.
        File.WriteAllText(folder.TemporaryFile, "{\"Level\": {\"in");

        var store = new SettingsStore(folder.Path, new Log());

        Assert.False(File.Exists(folder.TemporaryFile));
        Assert.Equal(3, store.GetInt("Level"));
        Assert.Null(store.SetAsidePath);
    }

    public static TheoryData<string> SpecialFiles() => OperatingSystem.IsWindows() ? [] : new(["fifo", "link to /dev/zero"]);

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void APipeOrDeviceInPlaceOfTheFileIsSetAsideUnreadAndSavesGoOn(string kind)
    {
        using var folder = new TempFolder();
        BoundedFileTests.Make(kind, folder.SettingsFile);
        var log = new Log();

        // Opening a FIFO would wait for a writer; reading /dev/zero would never end.
        var store = new SettingsStore(folder.Path, log);

        // Takes no filter: the warning must be the only entry of any level.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("not a regular file", warning.Message, StringComparison.Ordinal);
        var aside = Assert.Single(folder.SetAsideFiles());
        // What was set aside is still the pipe or link itself, so it was renamed and not read into
        // a new file.
        Assert.NotEqual(FileKind.Regular, BoundedFile.KindOf(aside));
        store.SetInt("Level", 4);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(4, new SettingsStore(folder.Path, new Log()).GetInt("Level"));
    }

    /// <summary>
    /// Lists what can block a save; the link case is left out on Windows. The names are matched by
    /// the switch in the test, whose default branch takes the last one.
    /// </summary>
    public static TheoryData<string> ThingsInTheWay() => OperatingSystem.IsWindows()
        ? new(["folder named like the old temporary file", "folder named like the next temporary file"])
        : new(["dangling link", "folder named like the old temporary file", "folder named like the next temporary file"]);

    [Theory]
    [MemberData(nameof(ThingsInTheWay))]
    public void WhatStandsInTheWayOfASaveIsPassedOrReplacedWithOneWarning(string what)
    {
        using var folder = new TempFolder();
        // The parent folder does not exist, so the link points nowhere, and a save that followed
        // it would have to create that folder.
        var target = Path.Combine(folder.Path, "elsewhere", "settings.json");
        switch (what)
        {
            case "dangling link":
                File.CreateSymbolicLink(folder.SettingsFile, target);
                break;
            case "folder named like the old temporary file":
                // A folder cannot be removed the way a stale file is, so the clean-up at start
                // meets something it cannot delete.
                Directory.CreateDirectory(folder.TemporaryFile);
                break;
            default:
                // Must match the temporary name the store builds from the settings file, the
                // process id and a count. If that pattern changes, change it here too, or nothing
                // stands in the way and the expected warning does not come.
                Directory.CreateDirectory($"{folder.SettingsFile}.{Environment.ProcessId}-0.tmp");
                break;
        }

        var engine = new Engine(new EngineOptions { DataDirectory = folder.Path });
        for (var i = 1; i <= 3; i++)
        {
            engine.Settings.SetInt("Level", i);
            engine.Tick(1f / 60f);
        }

        // Each of the three frames saved its change; the obstacle cost none of them.
        Assert.Equal(3, engine.Settings.WriteCount);
        engine.Shutdown();

        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
        // One warning over three saves: the trouble is not reported again with each write.
        Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(3, new SettingsStore(folder.Path, new Log()).GetInt("Level"));
        Assert.Equal(FileKind.Regular, BoundedFile.KindOf(folder.SettingsFile));
        // The link was replaced by a regular file, not written through, and so its target folder
        // was never made.
        Assert.Null(new FileInfo(folder.SettingsFile).LinkTarget);
        Assert.False(Directory.Exists(Path.GetDirectoryName(target)));

        // The folder stays as it was, and no temporary file is left behind.
        Assert.Equal(what == "dangling link" ? 0 : 1, folder.TemporaryFiles().Length);
    }

    [Fact]
    public void AFailedSaveIsLoggedAndKeptForTheNextTry()
    {
        using var folder = new TempFolder();
        // A folder under the file's own name makes the save fail however often it is tried.
        Directory.CreateDirectory(folder.SettingsFile);
        var log = new Log();
        var store = new SettingsStore(folder.Path, log);

        store.SetInt("Level", 1);
        store.Flush();

        // The value stays readable in memory, and the store stays dirty so that a later flush can
        // still write it.
        Assert.True(store.IsDirty);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(1, store.GetInt("Level"));
    }

    [Fact]
    public void AFailedSaveIsTriedAgainWithTheNextChangeNotOnEveryFrame()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.SettingsFile);
        var engine = new Engine(new EngineOptions { DataDirectory = folder.Path });
        // A function, not a number, so that each check counts the log afresh.
        var errors = () => engine.Log.Entries.Count(e => e.Level == LogLevel.Error);

        engine.Settings.SetInt("Level", 1);
        for (var i = 0; i < 10; i++)
        {
            engine.Tick(1f / 60f);
        }

        // Ten frames with a dirty store give one error, so a failed save waits for a change
        // instead of repeating in each frame.
        Assert.Equal(1, errors());
        Assert.True(engine.Settings.IsDirty);

        // The next change tries again, and once the way is clear the save goes through.
        engine.Settings.SetInt("Level", 2);
        engine.Tick(1f / 60f);
        Assert.Equal(2, errors());
        // From here on a save can succeed, and the next change sets it off; the second of the two
        // frames below must not add an error either.
        Directory.Delete(folder.SettingsFile);
        engine.Settings.SetInt("Level", 3);
        engine.Tick(1f / 60f);
        engine.Tick(1f / 60f);

        Assert.Equal(2, errors());
        Assert.False(engine.Settings.IsDirty);
        Assert.Equal(3, new SettingsStore(folder.Path, new Log()).GetInt("Level"));
    }

    [Fact]
    public void ACorruptFileThatCannotBeSetAsideIsNeverOverwritten()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.SettingsFile, "not settings");
        var written = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // The set-aside name takes its stamp from the file's last write time in UTC. Fixing that
        // time makes the name known in advance, so that the folder below can occupy it.
        File.SetLastWriteTimeUtc(folder.SettingsFile, written);

        // A folder squatting on the set-aside name makes the rename fail.
        Directory.CreateDirectory(Path.Combine(folder.Path, "settings.corrupt-20260102-030405.json"));
        var log = new Log();
        var store = new SettingsStore(folder.Path, log);

        // The change is kept in memory and can be read back, but the flush must not replace the
        // unreadable file, which is the only copy left.
        store.SetInt("Level", 2);
        store.Flush();

        // Nor by an engine that only opens the store and shuts down.
        var engine = new Engine(new EngineOptions { DataDirectory = folder.Path });
        // Reading the property is what opens the store, so the shutdown has one to deal with.
        _ = engine.Settings;
        engine.Shutdown();

        Assert.Equal("not settings", File.ReadAllText(folder.SettingsFile));
        Assert.Equal(2, store.GetInt("Level"));
        Assert.Null(store.SetAsidePath);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("will not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderThatCannotBeMadeLeavesAStoreInMemoryWithOneError()
    {
        using var folder = new TempFolder();
        var blocker = Path.Combine(folder.Path, "a-file");
        File.WriteAllText(blocker, "x");
        var log = new Log();

        // The parent of this path is a regular file, so no folder can be created there.
        var store = new SettingsStore(Path.Combine(blocker, "KickArena"), log);
        store.SetInt("Level", 3);
        store.Flush();

        // No path marks the store as memory-only: values can be set and read, and a flush adds no
        // second error.
        Assert.Null(store.FilePath);
        Assert.Equal(3, store.GetInt("Level"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("x", File.ReadAllText(blocker));
    }
}
