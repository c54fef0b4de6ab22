/*
 * Turns the effect catalogue file into an EffectContent of plain values. Load walks the entries in
 * file order and passes each template to ReadTemplate, which uses ReadMesh, ReadParticles and
 * ReadCurve for the nested parts. Every object read is closed with EndObject, so a field that was
 * not asked for fails the load; since ReadTemplate asks by kind, the kind decides which fields are
 * allowed. The first broken rule throws a ContentException, and no partial catalogue is returned.
 */
using System.Numerics;
using KickArena.Effects;
using KickArena.Platform.Rendering;

namespace KickArena.Content;

/// <summary>
/// Loads and checks the effect catalogue. Every kind the game creates must have an entry, so a
/// missing one fails the load with the file and the kind rather than a key-not-found in play.
/// </summary>
public static class EffectContentLoader
{
    /// <summary>Most templates of one kind.</summary>
    public const int MaxTemplates = 8;

    /// <summary>Most particles of one burst.</summary>
    public const int MaxParticles = 500;

    /// <summary>Longest lifetime or growth of an effect, seconds.</summary>
    public const float MaxSeconds = 60f;

    /// <summary>Loads the catalogue from the content folder beside the executable.</summary>
    public static EffectContent Load() => Load(ContentDirectory.Default);

    /// <summary>Loads the catalogue from <paramref name="directory"/>.</summary>
    public static EffectContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var root = ContentReader.Open(directory, EffectContent.EffectsFile, out var document);
        // The result holds only values already read out of the JSON, so it outlives the document
        // disposed here.
        using (document)
        {
            var entries = new List<EffectEntryInfo>();
            foreach (var entry in root.Objects("effects", allowEmpty: false))
            {
                var type = entry.Enum<EffectType>("type");
                // Holds only the entries before this one, so the error falls on the second use of
                // a type.
                foreach (var other in entries)
                {
                    if (other.Type == type)
                    {
                        throw entry.Error("type", $"must be unique (\"{type}\" is used twice)");
                    }
                }

                var templates = new List<EffectTemplateInfo>();
                var list = entry.Objects("templates", allowEmpty: false);
                if (list.Count > MaxTemplates)
                {
                    throw entry.Error("templates", $"must hold at most {MaxTemplates} templates (holds {list.Count})");
                }

                foreach (var t in list)
                {
                    templates.Add(ReadTemplate(t));
                    // ReadTemplate leaves its reader open, while the mesh and particle readers are
                    // closed by their own methods.
                    t.EndObject();
                }

                entries.Add(new EffectEntryInfo(type, templates));
                entry.EndObject();
            }

            // Has to wait until the list is complete, as entries may come in any order. Types
            // outside CreatedTypes may have entries too.
            foreach (var created in EffectDatabase.CreatedTypes)
            {
                if (!entries.Exists(e => e.Type == created))
                {
                    throw root.Error("effects", $"must have an entry for {created}, which the game creates");
                }
            }

            root.EndObject();
            return new EffectContent { Entries = entries };
        }
    }

    private static EffectTemplateInfo ReadTemplate(ContentReader t)
    {
        var kind = t.Enum<EffectTemplateKind>("effect");
        // Permanent and Scaled templates have no completedTime: it is not asked for, so giving one
        // fails as an unknown field.
        var timed = kind is EffectTemplateKind.Timer or EffectTemplateKind.Particle or EffectTemplateKind.Animated;
        var completedTime = timed ? t.Float("completedTime", 0f, MaxSeconds) : 0f;
        var idleTime = kind == EffectTemplateKind.Animated ? t.Float("idleTime", 0.01f, MaxSeconds) : 0f;
        // The shared range starts at 0, which a Timer or Particle may use; only an Animated
        // template needs more than that.
        if (kind == EffectTemplateKind.Animated && !(completedTime > 0f))
        {
            throw t.Error("completedTime", "must be above 0 for an animated effect (the length of its \"Completed\" state)");
        }

        EffectMeshInfo? mesh = null;
        // Only a particle template may go without a mesh; for the other kinds Object fails when it
        // is missing.
        if (kind == EffectTemplateKind.Particle ? t.Optional("mesh") : true)
        {
            mesh = ReadMesh(t.Object("mesh"));
        }

        var particles = kind == EffectTemplateKind.Particle ? ReadParticles(t.Object("particles")) : null;

        // Kinds other than Scaled keep these neutral values: scale one to one over 0 seconds on
        // the linear curve.
        var begin = Vector3.One;
        var end = Vector3.One;
        var effectTime = 0f;
        IReadOnlyList<Vector2> curve = EffectCurve.Linear.Keys;
        if (kind == EffectTemplateKind.Scaled)
        {
            begin = t.Vector3("beginScale", 0f, 100f);
            end = t.Vector3("endScale", 0f, 100f);
            effectTime = t.Float("effectTime", 0f, MaxSeconds);
            // Without a curve, or with a null one, the linear keys stay in place.
            if (t.Optional("curve"))
            {
                curve = ReadCurve(t);
            }
        }

        return new EffectTemplateInfo(kind, completedTime, mesh, particles, begin, end, effectTime, curve, idleTime);
    }

    private static EffectMeshInfo ReadMesh(ContentReader m)
    {
        var shape = m.Enum<PrimitiveKind>("shape");
        // Mesh is a defined name of the enumeration, so Enum lets it through and it has to be
        // refused here.
        if (shape == PrimitiveKind.Mesh)
        {
            throw m.Error("shape", "must be a primitive shape (Box, Sphere, Cylinder, Capsule, Plane)");
        }

        // Arguments are evaluated in order, so the fields are read, and the first error found, in
        // the order written.
        var mesh = new EffectMeshInfo(
            shape,
            m.Color("color"),
            m.Vector3("size", 0.001f, 100f),
            m.Optional("offset") ? m.Vector3("offset", -100f, 100f) : Vector3.Zero,
            m.Bool("unlit", fallback: false));
        m.EndObject();
        return mesh;
    }

    private static EffectParticlesInfo ReadParticles(ContentReader p)
    {
        // Without an alternateColor the main colour is read again, so both ends of the range are
        // equal. The optional numbers fall back only when absent; a null for one of them is an
        // error.
        var particles = new EffectParticlesInfo(
            p.Int("count", 1, MaxParticles),
            Range(p, "lifetime", 0.01f, MaxSeconds),
            Range(p, "speed", 0f, 100f),
            Range(p, "size", 0.001f, 10f),
            p.Color("color"),
            p.Optional("alternateColor") ? p.Color("alternateColor") : p.Color("color"),
            p.Bool("fade", fallback: true),
            p.Float("gravity", -10f, 10f, fallback: 0f),
            p.Float("drag", 0f, 100f, fallback: 0f),
            p.Optional("shape") ? p.Enum<ParticleShape>("shape") : ParticleShape.Sphere,
            p.Float("radius", 0f, 10f, fallback: 0.1f),
            p.Float("angle", 0f, 90f, fallback: 25f));
        p.EndObject();
        return particles;
    }

    /// <summary>A [min, max] pair within the bounds, min not above max.</summary>
    private static Vector2 Range(ContentReader r, string name, float min, float max)
    {
        var n = r.Numbers(name, 2, min, max);
        // Equal numbers pass, so [2, 2] gives a fixed value.
        if (n[0] > n[1])
        {
            throw r.Error(name, $"must give the smaller number first (is [{n[0]:R}, {n[1]:R}])");
        }

        return new Vector2(n[0], n[1]);
    }

    private static List<Vector2> ReadCurve(ContentReader t)
    {
        var keys = new List<Vector2>();
        foreach (var k in t.Objects("curve", allowEmpty: false))
        {
            var key = new Vector2(k.Float("time", 0f, 1f), k.Float("value", -10f, 10f));
            // Times must strictly rise: 0, 0.5, 0.5 fails at the third key. A single key is
            // accepted, and the keys need not start at 0 or end at 1.
            if (keys.Count > 0 && !(key.X > keys[^1].X))
            {
                throw k.Error("time", "must be later than the key before it");
            }

            keys.Add(key);
            k.EndObject();
        }

        return keys;
    }
}
