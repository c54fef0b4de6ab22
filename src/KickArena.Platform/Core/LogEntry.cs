namespace KickArena.Platform.Core;

/// <summary>One message written to an engine's log, with the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);
