using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Platform.Animation;

namespace KickArena.Content;

/// <summary>
/// Loads and checks the NPC catalogue, and that every NPC kind a level names has an entry there
/// and a default behaviour in the game, so a level can never spawn a kind the game cannot run.
/// </summary>
public static class NpcContentLoader
{
    /// <summary>The kinds the game has a default behaviour for (civilians wander and flee, gunmen chase and shoot).</summary>
    public static readonly IReadOnlyList<NpcType> BehaviourKinds = [NpcType.Civil, NpcType.Revolver];

    /// <summary>The kinds that carry a gun and fire: their entries need the attack tuning and a gun.</summary>
    public static readonly IReadOnlyList<NpcType> ArmedKinds = [NpcType.Revolver];

    /// <summary>Fastest NPC, units per second.</summary>
    public const float MaxSpeed = 50f;

    /// <summary>Longest distance of a detection, firing or patrol radius, units.</summary>
    public const float MaxDistance = 200f;

    /// <summary>Longest of the times, seconds.</summary>
    public const float MaxSeconds = 60f;

    /// <summary>Loads the catalogue from the content folder beside the executable and checks it against the levels.</summary>
    public static NpcContent Load(ArenaContent arena) => Load(ContentDirectory.Default, arena);

    /// <summary>Loads the catalogue from <paramref name="directory"/> and checks it against the levels of <paramref name="arena"/>.</summary>
    public static NpcContent Load(string directory, ArenaContent arena)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(arena);
        var content = Load(directory);
        CheckLevels(content, arena);
        return content;
    }

    /// <summary>Loads the catalogue from <paramref name="directory"/> on its own.</summary>
    public static NpcContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var root = ContentReader.Open(directory, NpcContent.NpcsFile, out var document);
        using (document)
        {
            var body = root.Object("body");
            var mass = body.Float("mass", 1f, 1000f);
            var slideSkin = body.Float("slideSkin", 0f, 1f);
            body.EndObject();

            var c = root.Object("chain");
            var chain = new ChainCalloutInfo
            {
                Window = c.Float("window", 0f, 10f),
                LifeTime = c.Float("lifeTime", 0.05f, 10f),
                Rise = c.Float("rise", 0f, 400f),
                Height = c.Float("height", 0f, 20f),
                FontSize = c.Float("fontSize", 8f, 200f),
                Color = c.Color("color"),
            };
            c.EndObject();

            var kinds = new List<NpcKindInfo>();
            foreach (var entry in root.Objects("npcs", allowEmpty: false))
            {
                kinds.Add(ReadKind(entry, kinds));
                entry.EndObject();
            }

            root.EndObject();
            return new NpcContent { Mass = mass, SlideSkin = slideSkin, Chain = chain, Kinds = kinds };
        }
    }

    /// <summary>Every kind a level names must have a catalogue entry; the level's field is named in the message.</summary>
    public static void CheckLevels(NpcContent content, ArenaContent arena)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(arena);
        for (var b = 0; b < arena.Blocks.Count; b++)
        {
            var levels = arena.Blocks[b].Levels;
            for (var l = 0; l < levels.Count; l++)
            {
                var npcs = levels[l].SpawnNpcs;
                for (var n = 0; n < npcs.Count; n++)
                {
                    var type = npcs[n].Npc;
                    if (!HasKind(content, type))
                    {
                        throw new ContentException(
                            ContentDirectory.DisplayName(ArenaContent.LevelsFile),
                            $"mapConfigs[{b}].levels[{l}].npcs[{n}].npc",
                            $"must name a kind with an entry in {ContentDirectory.DisplayName(NpcContent.NpcsFile)} (\"{type}\" has none)");
                    }
                }
            }
        }
    }

    private static bool HasKind(NpcContent content, NpcType type)
    {
        foreach (var k in content.Kinds)
        {
            if (k.Type == type)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Contains(IReadOnlyList<NpcType> kinds, NpcType type)
    {
        for (var i = 0; i < kinds.Count; i++)
        {
            if (kinds[i] == type)
            {
                return true;
            }
        }

        return false;
    }

    private static NpcKindInfo ReadKind(ContentReader entry, List<NpcKindInfo> before)
    {
        var type = entry.Enum<NpcType>("type");
        if (before.Exists(k => k.Type == type))
        {
            throw entry.Error("type", $"must be unique (\"{type}\" is used twice)");
        }

        if (!Contains(BehaviourKinds, type))
        {
            throw entry.Error("type", $"must be a kind the game has a behaviour for (\"{type}\" has none)");
        }

        var speed = entry.Float("speed", 0.1f, MaxSpeed);
        var angularSpeed = entry.Float("angularSpeed", 1f, 3600f);
        var detection = entry.Float("detectionAreaRadius", 0f, MaxDistance);
        var patrol = entry.Float("patrolDistance", 0.5f, MaxDistance);
        var fall = entry.Float("fallDuration", 0f, MaxSeconds);

        var armed = Contains(ArmedKinds, type);
        float halfAngle = 0f, distance = 0f, delay = 0f, cooldown = 0f, projectile = 0f;
        if (!armed && entry.Optional("attack"))
        {
            throw entry.Error("attack", $"is only for a kind that fires ({string.Join(", ", ArmedKinds)}); \"{type}\" does not");
        }

        if (armed)
        {
            var a = entry.Object("attack");
            halfAngle = a.Float("halfAngle", 0f, 180f);
            distance = a.Float("distance", 0.1f, MaxDistance);
            delay = a.Float("delay", 0f, MaxSeconds);
            cooldown = a.Float("cooldown", 0.05f, MaxSeconds);
            projectile = a.Float("projectileSpeed", 0.5f, 500f);
            a.EndObject();
        }

        var b = entry.Object("body");
        var radius = b.Float("radius", 0.1f, 2f);
        var height = b.Float("height", 0.5f, 5f);
        if (height < 2f * radius)
        {
            throw b.Error("height", $"must be at least twice the radius (is {height:R} for a radius of {radius:R})");
        }

        b.EndObject();

        var p = entry.Object("palette");
        var palette = new HumanoidPalette(p.Color("skin"), p.Color("hair"), p.Color("shirt"), p.Color("trousers"), p.Color("shoes"));
        var outline = p.Color("outline");
        Platform.Mathematics.Color? hat = p.Optional("hat") ? p.Color("hat") : null;
        Platform.Mathematics.Color? gun = null;
        if (armed)
        {
            gun = p.Color("gun");
        }
        else if (p.Optional("gun"))
        {
            throw p.Error("gun", $"is only for a kind that fires ({string.Join(", ", ArmedKinds)}); \"{type}\" does not");
        }

        p.EndObject();

        return new NpcKindInfo
        {
            Type = type,
            Speed = speed,
            AngularSpeed = angularSpeed,
            DetectionAreaRadius = detection,
            PatrolDistance = patrol,
            FallDuration = fall,
            AttackHalfAngle = halfAngle,
            AttackDistance = distance,
            AttackDelay = delay,
            AttackCooldown = cooldown,
            ProjectileSpeed = projectile,
            Radius = radius,
            Height = height,
            Palette = palette,
            Outline = outline,
            Hat = hat,
            Gun = gun,
        };
    }
}
