/*
 * Reads the player's content file from a directory and turns it into one PlayerContent. The
 * overload without arguments passes the default directory to the other, which reads each section
 * into locals, checks the capsule's proportions and only then creates the result, so an error on
 * the way leaves no partly filled content. A section's EndObject follows the last read from it,
 * and the root's comes after all others. PlayerTemplates.Build takes body, palette and hit values
 * from the result.
 */
using KickArena.Characters.Player;
using KickArena.Platform.Animation;

namespace KickArena.Content;

/// <summary>Loads and checks the player's content file.</summary>
public static class PlayerContentLoader
{
    /// <summary>Most hit points of the player.</summary>
    public const int MaxHp = 100;

    /// <summary>Loads the player content from the content folder beside the executable.</summary>
    public static PlayerContent Load() => Load(ContentDirectory.Default);

    /// <summary>Loads the player content from <paramref name="directory"/>.</summary>
    public static PlayerContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var root = ContentReader.Open(directory, PlayerContent.PlayerFile, out var document);
        // Every read happens inside this block, which disposes the document on return and also
        // when a check throws.
        using (document)
        {
            var hp = root.Int("hp", 1, MaxHp);

            var m = root.Object("movement");
            // Six floats go in by position, so swapping two lines would still compile but mix up
            // the tuning.
            var config = new PlayerConfig(
                m.Float("acceleration", 0.1f, 1000f),
                m.Float("moveSpeed", 0.1f, 100f),
                m.Float("attackSpeed", 0.1f, 100f),
                m.Float("attackPower", 0f, 1000f),
                m.Float("attackHalfAngle", 0f, 180f),
                m.Float("attackDistance", 0f, 100f));
            m.EndObject();

            var b = root.Object("body");
            var radius = b.Float("radius", 0.1f, 2f);
            var height = b.Float("height", 0.5f, 5f);
            var mass = b.Float("mass", 1f, 1000f);
            var slideSkin = b.Float("slideSkin", 0f, 1f);
            // A capsule's two round ends alone take up twice the radius. The separate ranges
            // cannot ensure this: radius 0.5 with height 0.9 passes both, yet fails here because
            // 0.9 is below 1.0. Exactly 1.0 is accepted.
            if (height < 2f * radius)
            {
                throw b.Error("height", $"must be at least twice the radius (is {height:R} for a radius of {radius:R})");
            }

            b.EndObject();

            var p = root.Object("palette");
            var palette = new HumanoidPalette(p.Color("skin"), p.Color("hair"), p.Color("shirt"), p.Color("trousers"), p.Color("shoes"));
            // The outline is authored among the palette's colours but kept outside
            // HumanoidPalette, as a property of PlayerContent.
            var outline = p.Color("outline");
            p.EndObject();

            var h = root.Object("hit");
            var hit = new PlayerHitInfo
            {
                FlinchTime = h.Float("flinchTime", 0.01f, 5f),
                FlashTime = h.Float("flashTime", 0f, 5f),
                FlashBlinks = h.Int("flashBlinks", 1, 20),
                FlashColor = h.Color("flashColor"),
                VignetteColor = h.Color("vignetteColor"),
                VignetteDepth = h.Float("vignetteDepth", 0f, 1f),
                VignettePulse = h.Float("vignettePulse", 0f, 1f),
                VignettePulseTime = h.Float("vignettePulseTime", 0.01f, 5f),
                VignetteReach = h.Float("vignetteReach", 0.01f, 0.5f),
                HeartSize = h.Float("heartSize", 8f, 128f),
                HeartFull = h.Color("heartFull"),
                HeartEmpty = h.Color("heartEmpty"),
            };
            h.EndObject();

            var content = new PlayerContent
            {
                Hit = hit,
                Hp = hp,
                Config = config,
                Radius = radius,
                Height = height,
                Mass = mass,
                SlideSkin = slideSkin,
                Palette = palette,
                Outline = outline,
                SteeringView = root.String("steeringView"),
                AttackView = root.String("attackView"),
                AttackTimeLimit = root.Float("attackTimeLimit", 0.1f, 10f),
            };
            root.EndObject();
            return content;
        }
    }
}
