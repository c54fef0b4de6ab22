using System.Numerics;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Animation;

/// <summary>
/// Builds a humanoid of primitives (about 1.9 units tall, facing +z, feet at the origin) under a
/// model object, with the joints a <see cref="HumanoidRig"/> turns:
/// <code>
/// root
///   Body (feet)
///     Torso (hips) - torso, Head (neck) - head, hair, two eyes; ArmLeft/ArmRight (shoulders) - arm, hand
///     LegLeft/LegRight (hips) - leg, foot
/// </code>
/// Works on scene objects and on templates alike.
/// </summary>
public static class HumanoidBuilder
{
    /// <summary>Height of the hip joints above the feet.</summary>
    public const float HipHeight = 0.95f;

    /// <summary>Height of the top of the head above the feet.</summary>
    public const float Height = 1.89f;

    private static readonly Color EyeColor = new(0.08f, 0.08f, 0.1f);

    /// <summary>
    /// Builds the figure under <paramref name="root"/>, and adds to the root a rig bound to the
    /// root's animator (one is added if it has none), with every motion bound to the state of its
    /// own name. Set the animator's controller, or rebind the rig, to suit the game's states.
    /// </summary>
    public static HumanoidRig Build(SceneObject root, HumanoidPalette palette)
    {
        ArgumentNullException.ThrowIfNull(root);
        var body = Part(root, "Body", Vector3.Zero);
        var torso = Part(body, "Torso", new Vector3(0f, HipHeight, 0f));
        Mesh(torso, "TorsoMesh", PrimitiveKind.Box, new Vector3(0f, 0.31f, 0f), new Vector3(0.46f, 0.62f, 0.26f), palette.Shirt, shadow: true);
        var head = Part(torso, "Head", new Vector3(0f, 0.62f, 0f));
        Mesh(head, "HeadMesh", PrimitiveKind.Sphere, new Vector3(0f, 0.17f, 0f), new Vector3(0.3f), palette.Skin);
        Mesh(head, "Hair", PrimitiveKind.Sphere, new Vector3(0f, 0.235f, -0.02f), new Vector3(0.31f, 0.18f, 0.3f), palette.Hair);
        Mesh(head, "EyeLeft", PrimitiveKind.Box, new Vector3(-0.06f, 0.19f, 0.135f), new Vector3(0.05f, 0.06f, 0.04f), EyeColor);
        Mesh(head, "EyeRight", PrimitiveKind.Box, new Vector3(0.06f, 0.19f, 0.135f), new Vector3(0.05f, 0.06f, 0.04f), EyeColor);

        var arms = new SceneObject[2];
        var hands = new SceneObject[2];
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? -0.3f : 0.3f;
            var arm = Part(torso, side == 0 ? "ArmLeft" : "ArmRight", new Vector3(x, 0.56f, 0f));
            Mesh(arm, "ArmMesh", PrimitiveKind.Box, new Vector3(0f, -0.27f, 0f), new Vector3(0.13f, 0.58f, 0.14f), palette.Shirt);
            hands[side] = Mesh(arm, "Hand", PrimitiveKind.Sphere, new Vector3(0f, -0.62f, 0f), new Vector3(0.13f), palette.Skin);
            arms[side] = arm;
        }

        var legs = new SceneObject[2];
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? -0.12f : 0.12f;
            var leg = Part(body, side == 0 ? "LegLeft" : "LegRight", new Vector3(x, HipHeight, 0f));
            Mesh(leg, "LegMesh", PrimitiveKind.Box, new Vector3(0f, -0.425f, 0f), new Vector3(0.17f, 0.85f, 0.19f), palette.Trousers);
            Mesh(leg, "Foot", PrimitiveKind.Box, new Vector3(0f, -0.9f, 0.05f), new Vector3(0.17f, 0.1f, 0.3f), palette.Shoes);
            legs[side] = leg;
        }

        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        var rig = root.AddComponent<HumanoidRig>();
        rig.Animator = animator;
        rig.Body = body;
        rig.Torso = torso;
        rig.Head = head;
        rig.ArmLeft = arms[0];
        rig.ArmRight = arms[1];
        rig.LegLeft = legs[0];
        rig.LegRight = legs[1];
        rig.HandRight = hands[1];
        rig.BodyRestPosition = Vector3.Zero;
        rig.BindMotionNames();
        return rig;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 localPosition)
    {
        var engine = parent.Engine;
        var part = parent.IsInScene ? engine.CreateObject(name, parent) : engine.CreateTemplate(name, parent);
        part.LocalPosition = localPosition;
        return part;
    }

    private static SceneObject Mesh(SceneObject parent, string name, PrimitiveKind kind, Vector3 localPosition, Vector3 scale, Color color, bool shadow = false)
    {
        var part = Part(parent, name, localPosition);
        part.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Primitive = kind;
        renderer.Color = color;
        renderer.CastsBlobShadow = shadow;
        renderer.BlobShadowSize = shadow ? 0.8f : 0f;
        return part;
    }
}
