using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Rendering;

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    /// <summary>Colour of the light.</summary>
    [Authored]
    public Color Color = Color.White;

    /// <summary>Brightness multiplier, 0 or more.</summary>
    [Authored]
    public float Intensity = 1f;

    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Rendering.Remove(this);
}
