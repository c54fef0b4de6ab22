/*
 * Turns part descriptions from content into child objects under a root the caller has already
 * created, giving each child its own mesh renderer.
 */
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Content;

/// <summary>Builds the primitives of a small model under its root.</summary>
public static class ModelParts
{
    /// <summary>One child per part under <paramref name="root"/>, each with its renderer.</summary>
    public static void Build(Engine engine, SceneObject root, IReadOnlyList<ModelPartInfo> parts)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(parts);
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            // Numbering restarts at 0 on each call, so a second call on one root repeats the
            // names.
            var obj = engine.CreateTemplate("Part " + i, root);
            // Place, turn and size are set relative to the root, so the parts follow when it
            // moves.
            obj.LocalPosition = part.Offset;
            obj.LocalRotation = MathUtil.Yaw(part.Yaw);
            obj.LocalScale = part.Size;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Primitive = part.Shape;
            renderer.Color = part.Color;
            renderer.Unlit = part.Unlit;
            // Derived from alpha alone: 0.5 gives a transparent part, exactly 1 an opaque one.
            renderer.Transparent = part.Color.A < 1f;
        }
    }
}
