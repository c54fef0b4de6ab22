/*
 * Turns a JSON content file into typed, range-checked values, and a broken rule into a
 * ContentException. A loader calls Open, which checks the whole text and returns a reader for the
 * top-level object; Object and Objects then hand out child readers that carry their own path. The
 * getters note each name they are asked for, so EndObject, called after the last getter, can
 * refuse what is left over. Readers only look into the JsonDocument that Open gives out, so the
 * caller keeps it alive while reading and disposes it afterwards.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using KickArena.Platform.IO;
using KickArena.Platform.Mathematics;

namespace KickArena.Content;

/// <summary>
/// Reads one JSON object of a content file and knows where it is in the file, so that every
/// broken rule is reported with the file and the field's path. Fields the reader was never asked
/// for are reported too, so a misspelt name does not pass silently.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>Largest content file read, in bytes.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// A view into the JsonDocument, not a copy: using it after the document is disposed throws.
    /// </summary>
    private readonly JsonElement _element;
    /// <summary>
    /// Names asked for so far, present or not. Each reader has its own set, so a child object needs
    /// its own EndObject call. The match is case-sensitive, as the JSON lookup is.
    /// </summary>
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    /// <summary>
    /// The element must be a JSON object, since property lookup throws InvalidOperationException on
    /// other kinds; Open, Object and Objects check this first.
    /// </summary>
    private ContentReader(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
    }

    public string File { get; }

    /// <summary>
    /// Empty for the top-level object; otherwise a path such as "effects[0].templates[1]".
    /// </summary>
    public string Path { get; }

    /// <summary>Reads a whole content file; its top level must be an object.</summary>
    public static ContentReader Open(string directory, string fileName, out JsonDocument document)
    {
        var display = ContentDirectory.DisplayName(fileName);
        // Written out in full because the Path property hides the System.IO class of that name
        // here.
        var full = System.IO.Path.Combine(directory, fileName);
        byte[] bytes;
        string? refusal;
        try
        {
            BoundedFile.TryReadAll(full, MaxFileBytes, out bytes, out refusal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, "(file)", $"cannot be read ({e.Message})", e);
        }

        // The call's return value is not used: a refusal that is not null marks the failure, and
        // its text becomes the rule in the message.
        if (refusal is not null)
        {
            throw new ContentException(display, "(file)", refusal);
        }

        // The parser leaves string contents undecoded until they are read, so a file saved in
        // another encoding would fail later, outside these checks: refuse it here, with its line.
        var chars = new char[bytes.Length];
        // Decodes only to validate; the characters are dropped. One char per byte is enough room,
        // as UTF-8 never yields more UTF-16 units than it has bytes.
        if (System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out var valid, out _, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done)
        {
            var line = 1 + bytes.AsSpan(0, valid).Count((byte)'\n');
            throw new ContentException(display, "(file)", $"is not valid UTF-8 text at line {line}");
        }

        // Editors that save UTF-8 with a byte-order mark are common; the parser does not skip it.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        try
        {
            // The document keeps using this memory for its whole life, so the bytes must not
            // change after parsing. The depth limit of 32 also bounds the recursion of
            // CheckNamesAndTexts.
            document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = 32,
            });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero and may be null, in which case the message names no
            // line.
            var where = e.LineNumber is { } line ? $" at line {line + 1}" : string.Empty;
            throw new ContentException(display, "(file)", $"is not valid JSON{where}");
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            // When Open throws, the caller never reaches its own using block, so the document has
            // to be disposed here.
            document.Dispose();
            throw new ContentException(display, "(top level)", "must be an object");
        }

        try
        {
            CheckNamesAndTexts(display, document.RootElement, string.Empty);
        }
        catch (ContentException)
        {
            document.Dispose();
            throw;
        }

        return new ContentReader(display, string.Empty, document.RootElement);
    }

    /// <summary>
    /// Every field name and text of the file, checked once before any is read: the parser takes
    /// a \u escape of a lone surrogate and fails only when that text is decoded, and it takes
    /// a field given twice silently (the last one would win).
    /// </summary>
    private static void CheckNamesAndTexts(string file, JsonElement element, string path)
    {
        // Walks the tree depth first, building the path on the way down. Numbers, booleans and
        // nulls hold no text, so they need no case.
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                // One set per object: the same name may recur in sibling or nested objects, but
                // not twice in one.
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        // The name cannot be decoded, so the error points at the object that holds
                        // it.
                        throw new ContentException(file, Where(path), "has a field name with a lone surrogate escape (\\uD800 to \\uDFFF without its pair), which is no character");
                    }

                    var at = path.Length == 0 ? name : $"{path}.{name}";
                    if (!names.Add(name))
                    {
                        throw new ContentException(file, at, "is given more than once");
                    }

                    CheckNamesAndTexts(file, p.Value, at);
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // The third item of "levels" gets the path "levels[2]".
                    CheckNamesAndTexts(file, item, $"{path}[{i++}]");
                }

                break;
            case JsonValueKind.String:
                try
                {
                    // Decoded only to provoke the exception here, so that later GetString calls on
                    // this document cannot meet it.
                    _ = element.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new ContentException(file, Where(path), "holds a lone surrogate escape (\\uD800 to \\uDFFF without its pair), which is no character");
                }

                break;
        }
    }

    private static string Where(string path) => path.Length == 0 ? "(top level)" : path;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw" and the compiler sees
    /// that the path ends there.
    /// </summary>
    public ContentException Error(string field, string rule) => new(File, Join(field), rule);

    public ContentException Error(string rule) => new(File, Path.Length == 0 ? "(top level)" : Path, rule);

    /// <summary>Fails on any field that was not read.</summary>
    public void EndObject()
    {
        // Call it after every getter for this object. It stops at the first unknown name in file
        // order, and a field that applies only to another kind counts as unknown if the loader did
        // not ask for it.
        foreach (var p in _element.EnumerateObject())
        {
            if (!_read.Contains(p.Name))
            {
                throw Error(p.Name, "is not a known field");
            }
        }
    }

    /// <summary>
    /// Does not mark the name as read, and an explicit null counts as present, unlike in Optional.
    /// </summary>
    public bool Has(string name) => _element.TryGetProperty(name, out _);

    /// <summary>Whether an optional field is given; the field counts as known either way.</summary>
    public bool Optional(string name)
    {
        _read.Add(name);
        return _element.TryGetProperty(name, out var e) && e.ValueKind != JsonValueKind.Null;
    }

    /// <summary>
    /// The child starts with nothing marked as read; closing the parent with EndObject does not
    /// check the child's fields.
    /// </summary>
    public ContentReader Object(string name)
    {
        var e = Required(name);
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(name, "must be an object");
        }

        return new ContentReader(File, Join(name), e);
    }

    /// <summary>The objects of an array field, each with its indexed path.</summary>
    public List<ContentReader> Objects(string name, bool allowEmpty)
    {
        var e = Required(name);
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Error(name, "must be an array");
        }

        if (!allowEmpty && e.GetArrayLength() == 0)
        {
            throw Error(name, "must not be empty");
        }

        var list = new List<ContentReader>();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Built before the kind check so that an error names the exact item, such as
            // "effects[2]", not just the array.
            var path = $"{Join(name)}[{i}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(File, path, "must be an object");
            }

            list.Add(new ContentReader(File, path, item));
            i++;
        }

        return list;
    }

    /// <summary>
    /// Both bounds are inclusive. The fallback serves only an absent field and is not
    /// range-checked; an explicit null goes on to Required and fails as missing.
    /// </summary>
    public int Int(string name, int min, int max, int? fallback = null)
    {
        if (fallback is { } f && !Has(name))
        {
            _read.Add(name);
            return f;
        }

        var e = Required(name);
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5 and for values beyond 32 bits, such as 3000000000.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v))
        {
            throw Error(name, "must be a whole number");
        }

        if (v < min || v > max)
        {
            throw Error(name, $"must be from {min} to {max} (is {v})");
        }

        return v;
    }

    public float Float(string name, float min, float max, float? fallback = null)
    {
        if (fallback is { } f && !Has(name))
        {
            _read.Add(name);
            return f;
        }

        var e = Required(name);
        // A number too large for a float, such as 1e39, can parse as infinity, so the finite check
        // is needed as well.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
        {
            throw Error(name, "must be a number");
        }

        if (v < min || v > max)
        {
            // The file's own text: rounded, 1.0004 would read "is 1" beside "to 1".
            throw Error(name, $"must be from {Format(min)} to {Format(max)} (is {e.GetRawText()})");
        }

        return v;
    }

    public bool Bool(string name, bool fallback)
    {
        // Marked as read even when absent. Unlike Optional, an explicit null is not taken as
        // absent: it fails the switch below.
        _read.Add(name);
        if (!_element.TryGetProperty(name, out var e))
        {
            return fallback;
        }

        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(name, "must be true or false"),
        };
    }

    public string String(string name)
    {
        var e = Required(name);
        // Whitespace alone is refused, but spaces around other text are kept in the result.
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
        {
            throw Error(name, "must be a non-empty text");
        }

        return e.GetString()!;
    }

    /// <summary>A name from a closed list (an enumeration's names), matched exactly.</summary>
    public T Enum<T>(string name)
        where T : struct, Enum
    {
        var text = String(name);
        // TryParse also accepts digits, so "1" would give Particle for an EffectTemplateKind; the
        // int test refuses such text, and IsDefined refuses values that have no name.
        if (System.Enum.TryParse<T>(text, ignoreCase: false, out var v) && System.Enum.IsDefined(v) && !int.TryParse(text, out _))
        {
            return v;
        }

        throw Error(name, $"must be one of {string.Join(", ", System.Enum.GetNames<T>())} (is \"{text}\")");
    }

    public Color Color(string name)
    {
        var text = String(name);
        try
        {
            // Qualified because the method's own name hides the Color type here. Only a
            // FormatException is turned into a content error.
            return Platform.Mathematics.Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw Error(name, $"must be a colour of the form #RRGGBB (is \"{text}\")");
        }
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers, each within the range.</summary>
    public float[] Numbers(string name, int count, float min, float max)
    {
        var e = Required(name);
        // One rule text covers a wrong length and a bad item alike, so the error names the array
        // and not the index.
        var rule = $"must be an array of {count} numbers, each from {Format(min)} to {Format(max)}";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw Error(name, rule);
        }

        var result = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var v) || !float.IsFinite(v) || v < min || v > max)
            {
                throw Error(name, rule);
            }

            result[i++] = v;
        }

        return result;
    }

    public Vector3 Vector3(string name, float min, float max)
    {
        // Numbers has already enforced three items, so the indexing cannot run out of range; one
        // range applies to all three axes.
        var n = Numbers(name, 3, min, max);
        return new Vector3(n[0], n[1], n[2]);
    }

    public Vector2Int Vector2Int(string name, int min, int max)
    {
        var e = Required(name);
        var rule = $"must be an array of 2 whole numbers, each from {min} to {max}";
        // Checking the length up front also keeps the fill below within its two slots.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
        {
            throw Error(name, rule);
        }

        var v = new int[2];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var n) || n < min || n > max)
            {
                throw Error(name, rule);
            }

            v[i++] = n;
        }

        return new Vector2Int(v[0], v[1]);
    }

    /// <summary>An array of texts.</summary>
    public List<string> Strings(string name, bool allowEmpty)
    {
        var e = Required(name);
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Error(name, "must be an array of texts");
        }

        if (!allowEmpty && e.GetArrayLength() == 0)
        {
            throw Error(name, "must not be empty");
        }

        var list = new List<string>();
        foreach (var item in e.EnumerateArray())
        {
            // One blank or non-text item fails the whole array; accepted items keep their order,
            // spacing and duplicates.
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                throw Error(name, "must be an array of texts");
            }

            list.Add(item.GetString()!);
        }

        return list;
    }

    /// <summary>
    /// Path "effects[0]" and name "type" give "effects[0].type"; at the top level the name stands
    /// alone.
    /// </summary>
    public string Join(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    private JsonElement Required(string name)
    {
        // Marked before the lookup, so asking is what makes a name known. A null value is treated
        // as missing.
        _read.Add(name);
        if (!_element.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null)
        {
            throw Error(name, "is missing");
        }

        return e;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point on every system. Three decimals suit bounds such
    /// as 0.001; a finer one would be shown rounded.
    /// </summary>
    private static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
