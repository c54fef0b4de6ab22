using System.Text;
using KickArena.Content;

namespace KickArena.Desktop.Host;

/// <summary>
/// The writer of the run's one-line messages: each <see cref="WriteLine(string)"/> is one message,
/// and the control characters it holds (a newline or an ESC in an argument, echoed back) are
/// written as escapes, as content values are, so a message never breaks into lines or drives
/// the terminal.
/// </summary>
internal sealed class OneLineWriter(TextWriter inner) : TextWriter
{
    /// <summary>A writer of one-line messages onto <paramref name="writer"/> (itself when it is one).</summary>
    public static TextWriter Over(TextWriter writer) => writer as OneLineWriter ?? new OneLineWriter(writer);

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => inner.Write(value);

    public override void Write(string? value) => inner.Write(value is null ? null : ContentException.OneLine(value));

    public override void WriteLine(string? value) => inner.WriteLine(value is null ? null : ContentException.OneLine(value));

    public override void Flush() => inner.Flush();
}
