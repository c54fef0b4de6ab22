using System.Numerics;
using KickArena.Camera;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;
using RenderCamera = KickArena.Platform.Rendering.Camera;

namespace KickArena.Tests.Camera;

/// <summary>
/// A running scene with a 1280 x 720 camera, a camera manager over a perspective follow of
/// <see cref="Speed"/> units per second and the simple follow, and a target to follow.
/// </summary>
internal sealed class CameraRig : IDisposable
{
    public const float Speed = 5f;

    public CameraRig()
    {
        Host = new TestHost().Build(engine =>
        {
            Target = engine.CreateObject("Target");
            Target.Position = new Vector3(10f, 0f, 20f);
            Camera = engine.CreateObject("Camera").AddComponent<RenderCamera>();
            Camera.SetPixelSize(1280, 720);
            Perspective = new DefaultPerspectiveCameraBehaviour { speed = Speed };
            Manager = engine.CreateObject("CameraManager").AddComponent<CameraManager>();
            Manager.camera = Camera;
            Manager.cameraBehaviourManager = new CameraBehaviourManager(Perspective, new DefaultCameraBehaviour());
        });
    }

    public TestHost Host { get; }

    public SceneObject Target { get; private set; } = null!;

    public RenderCamera Camera { get; private set; } = null!;

    public DefaultPerspectiveCameraBehaviour Perspective { get; private set; } = null!;

    public CameraManager Manager { get; private set; } = null!;

    public SceneObject CameraObject => Camera.SceneObject;

    /// <summary>A perspective follow of the target.</summary>
    public DefaultPerspectiveCameraConfig Follow(float offset, float tilt = 60f, bool first = true) => new()
    {
        Target = Target,
        Offset = offset,
        TiltAngle = tilt,
        AngleOfView = 60f,
        FirstProcessing = first,
    };

    /// <summary>Where a follow of <paramref name="offset"/> and <paramref name="tilt"/> puts the camera over the target.</summary>
    public Vector3 Goal(float offset, float tilt = 60f)
    {
        var t = tilt * MathF.PI / 180f;
        return Target.Position + new Vector3(0f, offset * MathF.Sin(t), -offset * MathF.Cos(t));
    }

    public void Dispose() => Host.Dispose();
}
