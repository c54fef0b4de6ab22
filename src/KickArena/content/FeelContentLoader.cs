/*
 * Reads the feel file's "kick" and "lastKill" objects into a FeelConfig, checking each number
 * against its range. No getter is given a fallback, so a missing field fails the load instead of
 * taking a default. The config is built only after all three EndObject calls have passed.
 */
using KickArena.Game;

namespace KickArena.Content;

/// <summary>Loads and checks the content file of the game's feel (hit-stop, punch, last kill).</summary>
public static class FeelContentLoader
{
    /// <summary>The content file of the game's feel.</summary>
    public const string FeelFile = "feel.json";

    /// <summary>Loads the feel from the content folder beside the executable.</summary>
    public static FeelConfig Load() => Load(ContentDirectory.Default);

    /// <summary>Loads the feel from <paramref name="directory"/>.</summary>
    public static FeelConfig Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var root = ContentReader.Open(directory, FeelFile, out var document);
        using (document)
        {
            var kick = root.Object("kick");
            var hitStop = kick.Float("hitStopSeconds", 0f, 0.15f);
            var blowHeight = kick.Float("blowHeight", 0f, 3f);
            var punchDistance = kick.Float("punchDistance", 0f, 2f);
            // Starts at 0.01 where the distance may be 0, so this duration is never zero.
            var punchSeconds = kick.Float("punchSeconds", 0.01f, 2f);
            // Each child is closed separately, because the root's EndObject looks only at
            // top-level names.
            kick.EndObject();

            var last = root.Object("lastKill");
            var scale = last.Float("slowMotionScale", 0.05f, 1f);
            var slowSeconds = last.Float("slowMotionSeconds", 0f, 0.6f);
            var ease = last.Float("easeSeconds", 0f, 0.6f);
            // A rule between two fields, so it needs both values read first. Equal values pass:
            // 0.4 within 0.4 is accepted, 0.5 within 0.4 is not.
            if (ease > slowSeconds)
            {
                throw last.Error("easeSeconds", $"must not exceed slowMotionSeconds ({slowSeconds}; is {ease})");
            }

            var wait = last.Float("winScreenWaitSeconds", 0f, 1f);
            last.EndObject();
            root.EndObject();
            return new FeelConfig
            {
                HitStopSeconds = hitStop,
                BlowHeight = blowHeight,
                PunchDistance = punchDistance,
                PunchSeconds = punchSeconds,
                SlowMotionScale = scale,
                SlowMotionSeconds = slowSeconds,
                EaseSeconds = ease,
                WinScreenWaitSeconds = wait,
            };
        }
    }
}
