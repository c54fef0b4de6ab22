using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Desktop.Samples;

/// <summary>
/// The gallery (<c>--demo</c>), also shown by default until the game's own scenes exist: a floor,
/// one of each primitive, a yellow box sliding along +x, the widgets, the animated rigs, sparks, a
/// ribbon and the looping tune. The desktop tests read its layout from screenshots (red at +x,
/// blue at -x, the yellow box moving right); remove this file, and move those checks to the game
/// scene, when the game registers its scenes.
/// </summary>
public static class DemoScene
{
    /// <summary>Where the sliding box starts and turns back, in world x.</summary>
    public const float SlideFrom = -4f;

    /// <summary>See <see cref="SlideFrom"/>.</summary>
    public const float SlideTo = 4f;

    /// <summary>Registers the demo as scene <paramref name="index"/>.</summary>
    public static void Register(Engine engine, int index)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(index, Build);
    }

    /// <summary>Builds the gallery into the scene being loaded.</summary>
    internal static void Build(Engine engine)
    {
        var camera = engine.CreateObject("Camera");
        camera.Position = new Vector3(0f, 7f, -11f);
        camera.LookAt(new Vector3(0f, 0.5f, 0f));
        camera.AddComponent<Platform.Rendering.Camera>().BackgroundColor = new Color(0.55f, 0.72f, 0.9f);

        var light = engine.CreateObject("Sun");
        light.EulerAngles = new Vector3(50f, -30f, 0f);
        light.AddComponent<Light>().Intensity = 1f;

        Shape(engine, "Floor", PrimitiveKind.Plane, Vector3.Zero, new Vector3(16f, 1f, 12f), new Color(0.45f, 0.62f, 0.4f), shadow: false);
        Shape(engine, "Red box", PrimitiveKind.Box, new Vector3(4.5f, 0.75f, 1.5f), new Vector3(1.5f), new Color(0.9f, 0.12f, 0.1f), shadow: true);
        Shape(engine, "Blue sphere", PrimitiveKind.Sphere, new Vector3(-4.5f, 0.9f, 1.5f), new Vector3(1.8f), new Color(0.15f, 0.3f, 0.95f), shadow: true);
        Shape(engine, "Cylinder", PrimitiveKind.Cylinder, new Vector3(-1.8f, 0.75f, 4f), new Vector3(1.2f, 1.5f, 1.2f), new Color(0.95f, 0.95f, 0.95f), shadow: true);
        Shape(engine, "Capsule", PrimitiveKind.Capsule, new Vector3(1.8f, 1f, 4f), new Vector3(0.9f, 1f, 0.9f), new Color(0.7f, 0.3f, 0.85f), shadow: true);
        var glass = Shape(engine, "Glass", PrimitiveKind.Box, new Vector3(0f, 1f, 5.5f), new Vector3(6f, 2f, 0.3f), new Color(0.6f, 0.95f, 1f, 0.35f), shadow: false);
        glass.GetComponent<MeshRenderer>()!.Transparent = true;

        var slider = Shape(engine, "Slider", PrimitiveKind.Box, new Vector3(SlideFrom, 0.5f, -1.5f), Vector3.One, new Color(1f, 0.85f, 0.1f), shadow: true);
        slider.AddComponent<DemoSlider>();
        DemoAnimation.Build(engine);
        DemoCaption.Build(engine);
        DemoTune.Build(engine, DemoUi.Build(engine));
    }

    private static SceneObject Shape(Engine engine, string name, PrimitiveKind kind, Vector3 position, Vector3 scale, Color color, bool shadow)
    {
        var obj = engine.CreateObject(name);
        obj.Position = position;
        obj.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Primitive = kind;
        renderer.Color = color;
        renderer.CastsBlobShadow = shadow;
        return obj;
    }

    /// <summary>Slides its object along +x at a steady speed, jumping back to the start at the end.</summary>
    internal sealed class DemoSlider : Component
    {
        /// <summary>Speed along +x, units per second.</summary>
        [Authored]
        public float Speed = 2f;

        protected override void Update()
        {
            var p = SceneObject.Position;
            p.X += Speed * Engine.Time.DeltaTime;
            if (p.X > SlideTo)
            {
                p.X = SlideFrom;
            }

            SceneObject.Position = p;
        }
    }
}
