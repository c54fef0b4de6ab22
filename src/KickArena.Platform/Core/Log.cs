namespace KickArena.Platform.Core;

/// <summary>
/// The engine's log. Entries are kept in a bounded in-memory list (tests read it) and passed to
/// the sinks the host adds (the desktop writes them to standard error).
/// </summary>
public sealed class Log
{
    /// <summary>How many entries are kept in memory; older ones are dropped first.</summary>
    public const int Capacity = 4096;

    private readonly List<LogEntry> _entries = new();
    private readonly List<Action<LogEntry>> _sinks = new();
    private Func<int>? _frameSource;

    /// <summary>Entries below this level are ignored.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>The kept entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    internal void SetFrameSource(Func<int> frameSource) => _frameSource = frameSource;

    /// <summary>Adds a sink that receives every entry at or above <see cref="MinimumLevel"/>.</summary>
    public void AddSink(Action<LogEntry> sink) => _sinks.Add(sink);

    /// <summary>Removes a sink added before.</summary>
    public void RemoveSink(Action<LogEntry> sink) => _sinks.Remove(sink);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Notice(string message) => Write(LogLevel.Notice, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one entry.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, _frameSource?.Invoke() ?? 0);
        if (_entries.Count == Capacity)
        {
            _entries.RemoveAt(0);
        }

        _entries.Add(entry);
        for (var i = 0; i < _sinks.Count; i++)
        {
            _sinks[i](entry);
        }
    }

    /// <summary>True when an entry of the given level contains the text.</summary>
    public bool Contains(LogLevel level, string text)
    {
        foreach (var entry in _entries)
        {
            if (entry.Level == level && entry.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Forgets the kept entries.</summary>
    public void Clear() => _entries.Clear();
}
