using Raylib_cs;

namespace KickArena.Desktop.Input;

/// <summary>
/// The keys pressed since the last read of the window's events. Raylib keeps each key's latest
/// state, so a key pressed and released between two frames (a quick tap on a slow frame, a
/// key sent by a tool) reads as never pressed; its queue of presses still holds it. The window
/// hands that queue here right after each read of the events, and a key found in it counts as
/// held for that frame, so the engine sees the press and, a frame later, the release.
/// </summary>
public static class KeyPressLatch
{
    // Raylib's key codes run below 350 (its last, the keypad's Equal, is 336).
    private const int KeyCodes = 350;

    private static readonly bool[] s_pressed = new bool[KeyCodes];
    private static readonly int[] s_taken = new int[KeyCodes];
    private static int s_takenCount;

    /// <summary>Takes the presses the last read of the events queued, in place of the previous frame's.</summary>
    public static void Collect()
    {
        for (var i = 0; i < s_takenCount; i++)
        {
            s_pressed[s_taken[i]] = false;
        }

        s_takenCount = 0;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            Note(key);
        }
    }

    /// <summary>True when <paramref name="key"/> went down since the previous read of the events, even if it is up again.</summary>
    public static bool WasPressed(KeyboardKey key)
    {
        var code = (int)key;
        return (uint)code < KeyCodes && s_pressed[code];
    }

    /// <summary>True while <paramref name="key"/> is held, or when it went down since the previous read of the events.</summary>
    public static bool IsHeld(KeyboardKey key) => Raylib.IsKeyDown(key) || WasPressed(key);

    /// <summary>True on the frame a key goes down: raylib's edge, or a press that came and went since the previous read.</summary>
    public static bool IsPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || WasPressed(key);

    /// <summary>Counts <paramref name="code"/> as pressed since the last read of the events.</summary>
    private static void Note(int code)
    {
        if ((uint)code >= KeyCodes || s_pressed[code])
        {
            return;
        }

        s_pressed[code] = true;
        s_taken[s_takenCount++] = code;
    }
}
