using System.Globalization;
using System.Text;
using System.Text.Json;
using KickArena.Platform.Core;
using KickArena.Platform.IO;

namespace KickArena.Platform.Settings;

/// <summary>
/// The player's persistent settings: integer, float and text values under text keys, kept in one
/// JSON file. Changes are written at the end of the frame in which they happen and on shutdown,
/// through a temporary file (owner-only, synced to disk) renamed over the old one, so a killed
/// process leaves the old file or the new one, never a torn one. A file that cannot be read is
/// set aside under a new name, never overwritten, and the game starts from defaults.
/// </summary>
/// <remarks>
/// The file is one JSON object; each value is an object with one member naming its type:
/// <c>{"Level": {"int": 3}, "MusicVolume": {"float": 0.25}, "Name": {"string": "x"}}</c>.
/// </remarks>
public sealed class SettingsStore
{
    /// <summary>Name of the settings file inside the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Largest settings file read; anything bigger is treated as corrupt.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const int MaxDepth = 8;
    private const int RenameAttempts = 5;

    // Names of temporary files tried in one save before giving up: each one taken is something
    // that is not ours (a folder, another machine's file in a shared folder).
    private const int TemporaryNameAttempts = 16;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;

    // Set when the last save failed: the next try waits for the next change or an explicit
    // flush (shutdown), rather than failing and logging again on every frame.
    private bool _saveFailed;

    // Set when the file on disk holds something that a save would destroy: one that could not be
    // read, or a corrupt one that could not be moved aside. Changes then live in memory only.
    private bool _savingBlocked;

    // Something in the way of the temporary files is reported once a session, not at every save.
    private bool _warnedTemporaryInTheWay;

    /// <summary>Opens the store in a folder (created if missing), or in memory only when none is given.</summary>
    public SettingsStore(string? directory, Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        if (directory is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The game still plays; it only cannot remember anything.
            _log.Error($"The settings folder {directory} cannot be used ({e.Message}); settings will not be saved this session.");
            return;
        }

        FilePath = Path.Combine(directory, FileName);
        RemoveStaleTemporaryFiles(directory);
        Load();
    }

    /// <summary>The settings file, or none for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Where a corrupt file was set aside at start, or none.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True while changes wait to be written.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Number of writes done to the file (for tests and diagnostics).</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    /// <summary>
    /// An integer setting that must lie from <paramref name="min"/> to <paramref name="max"/>: a
    /// stored value outside is read as the nearer bound and stored so (written at the next save),
    /// so the file says what the game plays by. Nothing is stored when the key is missing.
    /// </summary>
    public int GetIntWithin(string key, int defaultValue, int min, int max)
    {
        if (!_values.TryGetValue(Check(key), out var v) || v.Kind != Kind.Int)
        {
            return defaultValue;
        }

        var clamped = Math.Clamp(v.Int, min, max);
        if (clamped != v.Int)
        {
            Put(key, new Value(Kind.Int, clamped, 0f, null));
        }

        return clamped;
    }

    /// <summary>
    /// An on/off setting kept as the integer 1 or 0: true exactly when 1 is stored. Any other
    /// stored integer reads as off and is stored as 0 (written at the next save).
    /// </summary>
    public bool GetFlag(string key, bool defaultValue)
    {
        if (!_values.TryGetValue(Check(key), out var v) || v.Kind != Kind.Int)
        {
            return defaultValue;
        }

        if (v.Int is not (0 or 1))
        {
            Put(key, new Value(Kind.Int, 0, 0f, null));
        }

        return v.Int == 1;
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Check(key), out var v) && v.Kind == Kind.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0f, null));

    /// <summary>Stores a float; NaN and infinities are refused (JSON cannot hold them and no setting means them).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"The setting '{key}' cannot hold {value}.");
        }

        Put(key, new Value(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Value(Kind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(Check(key)))
        {
            MarkChanged();
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            MarkChanged();
        }
    }

    /// <summary>
    /// Writes pending changes; called by the engine at the end of every frame. After a failed
    /// save it waits for the next change (or an explicit <see cref="Flush"/>) to try again.
    /// </summary>
    public void FlushIfDirty()
    {
        if (_dirty && !_saveFailed)
        {
            Flush();
        }
    }

    /// <summary>Writes the settings now (when the store has a file).</summary>
    public void Flush()
    {
        _dirty = false;
        if (FilePath is null || _savingBlocked)
        {
            return;
        }

        try
        {
            WriteAtomically(Serialize());
            WriteCount++;
            _saveFailed = false;
        }
        catch (IOException e)
        {
            // Keep the change in memory and try again with the next change or at shutdown.
            SaveFailed(e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            SaveFailed(e.Message);
        }
    }

    private void SaveFailed(string reason)
    {
        _dirty = true;
        _saveFailed = true;
        _log.Error($"Settings could not be saved to {FilePath}: {reason}");
    }

    private void MarkChanged()
    {
        _dirty = true;
        _saveFailed = false;
    }

    private void Put(string key, Value value)
    {
        Check(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        _values[key] = value;
        MarkChanged();
    }

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private void Load()
    {
        var path = FilePath!;
        string? problem;
        try
        {
            switch (BoundedFile.KindOf(path))
            {
                case FileKind.Missing:
                case FileKind.Directory:
                    // Nothing to read; a folder in the file's place makes each save fail with an error.
                    return;
                case FileKind.DanglingLink:
                    // Nothing to lose either: the save renames the new file over the link.
                    _log.Warning($"Settings file {path} is a link to {new FileInfo(path).LinkTarget}, which does not exist; started from defaults, and the first save replaces the link with the file.");
                    return;
            }

            // A FIFO or a device in the file's place is never opened, and no more than the cap is
            // read whatever length the file claims: such a thing is set aside like a corrupt file.
            List<string>? repeated = null;
            problem = BoundedFile.TryReadAll(path, (int)MaxFileBytes, out var bytes, out var refusal)
                ? Parse(bytes, _values, out repeated)
                : $"it {refusal}";
            if (problem is null && repeated is not null)
            {
                // Readers of JSON disagree on which of two equal keys counts: the file is written
                // again with each key once, as the game reads it (the last one given).
                _dirty = true;
                _log.Warning($"Settings file {path} gives {string.Join(", ", repeated.Select(k => $"'{k}'"))} more than once; the last of each is used, and the file is written again with each key once.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            _savingBlocked = true;
            _log.Error($"Settings could not be read from {path}: {e.Message}; starting from defaults, and changes will not be saved so that the file is kept.");
            return;
        }

        if (problem is null)
        {
            return;
        }

        _values.Clear();
        var aside = Path.Combine(Path.GetDirectoryName(path)!, $"settings.corrupt-{DateTimeStamp()}.json");
        try
        {
            File.Move(path, aside);
            SetAsidePath = aside;
            _log.Warning($"Settings file {path} is unreadable ({problem}); kept it as {aside} and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _savingBlocked = true;
            _log.Warning($"Settings file {path} is unreadable ({problem}) and could not be set aside ({e.Message}); started from defaults, and changes will not be saved so that the file is kept.");
        }
    }

    /// <summary>A unique, sortable stamp for a set-aside file name.</summary>
    private string DateTimeStamp()
    {
        var dir = Path.GetDirectoryName(FilePath!)!;
        var stamp = File.GetLastWriteTimeUtc(FilePath!).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = stamp;
        for (var n = 1; File.Exists(Path.Combine(dir, $"settings.corrupt-{candidate}.json")); n++)
        {
            candidate = $"{stamp}-{n}";
        }

        return candidate;
    }

    /// <summary>Reads the file's values into <paramref name="into"/>; returns what is wrong, or none.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, Value> into) => Parse(bytes, into, out _);

    /// <summary>As <see cref="Parse(byte[], Dictionary{string, Value})"/>; <paramref name="repeated"/> names the keys given more than once (the last one counts).</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, Value> into, out List<string>? repeated)
    {
        into.Clear();
        repeated = null;
        try
        {
            // A file saved by a text editor may start with a UTF-8 byte order mark; it is still ours.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(Utf8Bom))
            {
                json = json[Utf8Bom.Length..];
            }

            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "the top level is not an object";
            }

            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var e = member.Value;
                if (e.ValueKind != JsonValueKind.Object)
                {
                    return $"'{member.Name}' is not a typed value";
                }

                using var it = e.EnumerateObject();
                if (!it.MoveNext())
                {
                    return $"'{member.Name}' has no value";
                }

                var typed = it.Current;
                if (it.MoveNext())
                {
                    return $"'{member.Name}' has more than one value";
                }

                Value value;
                switch (typed.Name)
                {
                    case "int" when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetInt32(out var i):
                        value = new Value(Kind.Int, i, 0f, null);
                        break;
                    case "float" when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetSingle(out var f) && float.IsFinite(f):
                        value = new Value(Kind.Float, 0, f, null);
                        break;
                    case "string" when typed.Value.ValueKind == JsonValueKind.String:
                        value = new Value(Kind.String, 0, 0f, typed.Value.GetString());
                        break;
                    default:
                        return $"'{member.Name}' holds a value of the wrong type";
                }

                if (!into.TryAdd(member.Name, value))
                {
                    into[member.Name] = value;
                    repeated ??= [];
                    if (!repeated.Contains(member.Name))
                    {
                        repeated.Add(member.Name);
                    }
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            into.Clear();
            return $"not valid JSON: {e.Message}";
        }
        catch (InvalidOperationException e)
        {
            // Text that is not valid UTF-8 passes the parser and fails when a name or text is read.
            into.Clear();
            return $"not valid text: {e.Message}";
        }
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in _values)
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    case Kind.Float:
                        w.WriteNumber("float", v.Float);
                        break;
                    default:
                        w.WriteString("string", v.Text);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private void WriteAtomically(byte[] bytes)
    {
        var path = FilePath!;
        var temp = CreateTemporaryFile(Path.GetDirectoryName(path)!, out var fs);
        var renamed = false;
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    File.Move(temp, path, overwrite: true);
                    renamed = true;
                    return;
                }
                catch (IOException) when (attempt < RenameAttempts)
                {
                    // Windows refuses the rename while another program (a virus scanner) holds the
                    // file open for a moment; a few quick retries ride that out.
                    Thread.Yield();
                }
                catch (UnauthorizedAccessException) when (attempt < RenameAttempts)
                {
                    Thread.Yield();
                }
            }
        }
        finally
        {
            if (!renamed)
            {
                TryDelete(temp);
            }
        }
    }

    /// <summary>
    /// A new owner-only temporary file beside the settings, under a name of this process that
    /// nothing else holds: it is only ever created, never opened, so whatever already sits under
    /// a name (a folder, a file of another program with its own mode) is passed over, not used.
    /// </summary>
    private string CreateTemporaryFile(string directory, out FileStream stream)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        for (var n = 0; ; n++)
        {
            var temp = Path.Combine(directory, $"{FileName}.{Environment.ProcessId}-{n}.tmp");
            try
            {
                stream = new FileStream(temp, options);
                return temp;
            }
            catch (IOException) when (n < TemporaryNameAttempts - 1 && Path.Exists(temp))
            {
                WarnTemporaryInTheWay(temp);
            }
        }
    }

    private void WarnTemporaryInTheWay(string path)
    {
        if (!_warnedTemporaryInTheWay)
        {
            _warnedTemporaryInTheWay = true;
            _log.Warning($"Settings: {path} is not a temporary file of the game (a folder, or another program's); it is left alone, and saves go through another temporary name.");
        }
    }

    private void RemoveStaleTemporaryFiles(string directory)
    {
        // Temporary files left by a killed save, under this version's names and the older one.
        IEnumerable<string> stale;
        try
        {
            stale = Directory.GetFileSystemEntries(directory, FileName + "*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var temp in stale)
        {
            if (BoundedFile.KindOf(temp) == FileKind.Directory)
            {
                WarnTemporaryInTheWay(temp);
                continue;
            }

            // One that a running instance is writing may go too: its rename then fails, and it
            // saves again with its next change.
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start's clean-up.
        }
    }

    internal enum Kind
    {
        Int,
        Float,
        String,
    }

    internal readonly record struct Value(Kind Kind, int Int, float Float, string? Text);

    /// <summary>Debug text of all values.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _values)
        {
            sb.Append(k).Append('=').Append(v.Kind switch { Kind.Int => v.Int.ToString(CultureInfo.InvariantCulture), Kind.Float => v.Float.ToString(CultureInfo.InvariantCulture), _ => v.Text }).Append(';');
        }

        return sb.ToString();
    }
}
