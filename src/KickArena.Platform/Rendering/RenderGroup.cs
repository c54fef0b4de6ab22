using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Rendering;

/// <summary>
/// A sphere that holds every renderer naming it (the parts of a character, say), so that what
/// draws the scene can pass over all of them at once when the sphere, and its spot on the ground,
/// are out of view, without placing each part.
/// </summary>
public sealed class RenderGroup : Component
{
    /// <summary>The sphere's centre, from the object's position, in world axes.</summary>
    [Authored]
    public Vector3 Center;

    /// <summary>The sphere's radius in world units: every renderer of the group stays inside it.</summary>
    [Authored]
    public float Radius = 1f;

    /// <summary>
    /// The colour of the line drawn around the group's opaque parts, so the whole figure stands
    /// out from whatever it stands on; an alpha of 0 (the default) draws none.
    /// </summary>
    [Authored]
    public Mathematics.Color Outline;

    /// <summary>The frame number of the last view test of the group, kept by whoever draws.</summary>
    public int TestedFrame { get; set; } = -1;

    /// <summary>Whether the group was in view at that test.</summary>
    public bool InView { get; set; }

    /// <summary>Names this group on every renderer under its object (itself included) that has none yet; for building templates, not for frames.</summary>
    public void Adopt()
    {
        var renderers = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            renderer.Group ??= this;
        }
    }
}
