using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Rendering;

/// <summary>Draws a primitive (or the object's mesh) with a flat material colour.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The shape drawn.</summary>
    [Authored]
    public PrimitiveKind Primitive = PrimitiveKind.Box;

    /// <summary>Material colour; alpha below 1 needs <see cref="Transparent"/>.</summary>
    [Authored]
    public Color Color = Color.White;

    /// <summary>Drawn at full colour, without lighting.</summary>
    [Authored]
    public bool Unlit;

    /// <summary>Blended over what lies behind it, drawn after the opaque objects.</summary>
    [Authored]
    public bool Transparent;

    /// <summary>Leaves a soft round shadow on the floor under the object.</summary>
    [Authored]
    public bool CastsBlobShadow;

    /// <summary>Diameter of the blob shadow in world units; 0 takes the object's footprint.</summary>
    [Authored]
    public float BlobShadowSize;

    /// <summary>The group whose sphere holds this renderer, if any: out of view with it, it is passed over untested.</summary>
    [Authored]
    public RenderGroup? Group;

    /// <summary>The renderer's slot in the registry's list, -1 while it is not drawn.</summary>
    internal int RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Rendering.Remove(this);
}
