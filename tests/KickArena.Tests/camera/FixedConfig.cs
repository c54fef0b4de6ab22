using KickArena.Camera;

namespace KickArena.Tests.Camera;

/// <summary>A configuration whose pose is given outright; <see cref="Fails"/> makes its behaviour refuse it.</summary>
internal sealed class FixedConfig : CameraConfig
{
    public CameraPosture Posture;

    public bool Fails;

    public List<CameraPosture> SeenFrom { get; } = new();

    public override CameraConfig Clone() => this;
}
