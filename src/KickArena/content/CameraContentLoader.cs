using System.Numerics;
using KickArena.Camera;

namespace KickArena.Content;

/// <summary>
/// Loads and checks the camera's content file. Every broken rule fails the load with one
/// <see cref="ContentException"/> naming the file, the field and the rule. Other content that
/// names a view reads the name through <see cref="ReadView"/>, so a view the catalogue lacks is
/// a load error, never a failure in the middle of play.
/// </summary>
public static class CameraContentLoader
{
    private const string PerspectiveType = nameof(DefaultPerspectiveCameraBehaviour);
    private const string SimpleType = nameof(DefaultCameraBehaviour);

    /// <summary>Loads the camera content from the content folder beside the executable.</summary>
    public static CameraContent Load() => Load(ContentDirectory.Default);

    /// <summary>Loads the camera content from <paramref name="directory"/>.</summary>
    public static CameraContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var root = ContentReader.Open(directory, CameraContent.CameraFile, out var document);
        using (document)
        {
            var behaviours = new List<CameraBehaviour>();
            var types = new List<string>();
            foreach (var b in root.Objects("behaviours", allowEmpty: false))
            {
                var type = b.String("type");
                if (types.Contains(type))
                {
                    throw b.Error("type", $"must not repeat a behaviour type (\"{type}\" is given twice; the second would never act)");
                }

                behaviours.Add(type switch
                {
                    PerspectiveType => new DefaultPerspectiveCameraBehaviour { speed = b.Float("speed", 0.1f, 1000f) },
                    SimpleType => new DefaultCameraBehaviour
                    {
                        speed = b.Float("speed", 0.1f, 1000f),
                        offsetDistance = b.Float("offsetDistance", 0.1f, 1000f),
                        tiltAngle = b.Float("tiltAngle", 0f, 90f),
                    },
                    _ => throw b.Error("type", $"must be one of {PerspectiveType}, {SimpleType} (is \"{type}\")"),
                });
                types.Add(type);
                b.EndObject();
            }

            var views = new List<CameraView>();
            foreach (var v in root.Objects("views", allowEmpty: false))
            {
                var name = v.String("name");
                if (views.Exists(o => o.Name == name))
                {
                    throw v.Error("name", $"must be unique (\"{name}\" is used twice)");
                }

                var shift = v.Numbers("screenOffset", 2, -1f, 1f);
                views.Add(new CameraView(
                    name,
                    new Vector2(shift[0], shift[1]),
                    v.Float("offset", 0.1f, 1000f),
                    v.Float("tiltAngle", 0f, 90f),
                    v.Float("angleOfView", 1f, 179f),
                    v.Float("interpolateTime", 0f, 10f)));
                v.EndObject();
            }

            // Every view is a perspective follow: without its behaviour the camera would drop them all.
            if (!types.Contains(PerspectiveType))
            {
                throw root.Error("behaviours", $"must include a {PerspectiveType}, which every view needs");
            }

            var lean = root.Object("lookAhead");
            var lookAhead = new CameraLookAhead
            {
                Distance = lean.Float("distance", 0f, 10f),
                Radius = lean.Float("radius", 0f, 200f),
                Share = lean.Float("share", 0f, 1f),
                SmoothSeconds = lean.Float("smoothSeconds", 0f, 10f),
            };
            lean.EndObject();
            root.EndObject();
            return new CameraContent { Behaviours = behaviours, Views = views, LookAhead = lookAhead };
        }
    }

    /// <summary>
    /// Reads a field of another content file that names a camera view; fails on the field when
    /// <paramref name="camera"/> has no view of that name.
    /// </summary>
    internal static CameraView ReadView(ContentReader reader, string field, CameraContent camera)
    {
        var name = reader.String(field);
        if (camera.TryGetView(name, out var view))
        {
            return view;
        }

        throw reader.Error(field, $"must name a view of {ContentDirectory.DisplayName(CameraContent.CameraFile)} (\"{name}\" is not one)");
    }
}
