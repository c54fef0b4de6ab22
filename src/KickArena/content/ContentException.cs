namespace KickArena.Content;

/// <summary>
/// Authored content that breaks a rule: names the file, the field and the rule in one line. The
/// game never starts with content that threw this.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException()
        : this("content", "(file)", "is broken")
    {
    }

    public ContentException(string message)
        : this("content", "(file)", message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "content";
        Field = "(file)";
        Rule = message;
    }

    public ContentException(string file, string field, string rule, Exception? innerException = null)
        : base($"{OneLine(file)}: {OneLine(field)}: {OneLine(rule)}", innerException)
    {
        File = OneLine(file);
        Field = OneLine(field);
        Rule = OneLine(rule);
    }

    /// <summary>The content file, as "content/name.json".</summary>
    public string File { get; }

    /// <summary>The path of the field inside the file, such as "mapConfigs[0].levels[2].tileSize".</summary>
    public string Field { get; }

    /// <summary>The rule the field breaks.</summary>
    public string Rule { get; }

    /// <summary>
    /// The text with control characters, line and paragraph separators and unpaired surrogates
    /// written as escapes: names and values from the file are echoed in the message, which must
    /// stay one line.
    /// </summary>
    public static string OneLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        System.Text.StringBuilder? sb = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var paired = char.IsHighSurrogate(c) ? i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                : !char.IsLowSurrogate(c) || (i > 0 && char.IsHighSurrogate(text[i - 1]));
            if (!char.IsControl(c) && c is not '\u2028' and not '\u2029' && paired)
            {
                sb?.Append(c);
                continue;
            }

            sb ??= new System.Text.StringBuilder(text, 0, i, text.Length + 8);
            _ = c switch
            {
                '\n' => sb.Append("\\n"),
                '\r' => sb.Append("\\r"),
                '\t' => sb.Append("\\t"),
                _ => sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)),
            };
        }

        return sb?.ToString() ?? text;
    }
}
