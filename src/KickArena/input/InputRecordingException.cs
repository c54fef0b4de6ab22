namespace KickArena.Input;

/// <summary>A recording file that cannot be played back: names the file, the line and the rule in one line.</summary>
public sealed class InputRecordingException : Exception
{
    public InputRecordingException()
        : this("recording", 0, "is broken")
    {
    }

    public InputRecordingException(string message)
        : this("recording", 0, message)
    {
    }

    public InputRecordingException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "recording";
        Rule = message;
    }

    public InputRecordingException(string file, int line, string rule, Exception? innerException = null)
        : base(line > 0 ? $"{file}: line {line}: {rule}" : $"{file}: {rule}", innerException)
    {
        File = file;
        Line = line;
        Rule = rule;
    }

    /// <summary>The file, as given.</summary>
    public string File { get; }

    /// <summary>The 1-based line that breaks the rule; 0 for the file as a whole.</summary>
    public int Line { get; }

    /// <summary>The rule broken.</summary>
    public string Rule { get; }
}
