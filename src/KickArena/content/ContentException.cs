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
        : base($"{file}: {field}: {rule}", innerException)
    {
        File = file;
        Field = field;
        Rule = rule;
    }

    /// <summary>The content file, as "content/name.json".</summary>
    public string File { get; }

    /// <summary>The path of the field inside the file, such as "mapConfigs[0].levels[2].tileSize".</summary>
    public string Field { get; }

    /// <summary>The rule the field breaks.</summary>
    public string Rule { get; }
}
