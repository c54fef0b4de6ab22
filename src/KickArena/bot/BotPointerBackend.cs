using System.Numerics;
using KickArena.Platform.Input;

namespace KickArena.Bot;

/// <summary>
/// The devices as they are, plus the bot's mouse: a click asked for is a press at a point in one
/// frame and the release there in the next, laid over whatever the devices report. Between
/// clicks everything comes from the devices unchanged.
/// </summary>
public sealed class BotPointerBackend : IInputBackend
{
    private Vector2 _at;
    private int _phase;

    /// <summary>A backend over <paramref name="inner"/> (the window's devices, or none).</summary>
    public BotPointerBackend(IInputBackend inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        Inner = inner;
    }

    /// <summary>The devices read under the bot's mouse.</summary>
    public IInputBackend Inner { get; }

    /// <summary>Whether a click is still under way.</summary>
    public bool Clicking => _phase > 0;

    /// <summary>Clicks at <paramref name="screen"/> (pixels, origin bottom left): pressed at the next read, released at the one after.</summary>
    public void Click(Vector2 screen)
    {
        _at = screen;
        _phase = 2;
    }

    public void Read(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        Inner.Read(snapshot);
        if (_phase == 0)
        {
            return;
        }

        snapshot.MousePresent = true;
        snapshot.MousePosition = _at;
        snapshot.MouseButtons[0] = _phase == 2;
        _phase--;
    }
}
