using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Physics;

/// <summary>Small scenes for the physics tests: walls, floors and characters made in a few calls.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>One frame is exactly one fixed step.</summary>
    public const float Step = Time.DefaultFixedDeltaTime;

    public PhysicsFixture()
    {
        Host = new TestHost().Build(_ => { });
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public PhysicsWorld World => Engine.Physics;

    /// <summary>A static upright box.</summary>
    public BoxCollider Box(Vector3 center, Vector3 size, float yawDegrees = 0f, int layer = 0, string name = "Box")
    {
        var obj = Engine.CreateObject(name);
        obj.Layer = layer;
        obj.Position = center;
        obj.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A character standing on the floor at (x, 0, z): a rigid body and a vertical capsule 1.8 tall.</summary>
    public Rigidbody Character(float x, float z, float radius = 0.4f, string name = "Character", float mass = 1f)
    {
        var obj = Engine.CreateObject(name);
        obj.Position = new Vector3(x, 0f, z);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        return body;
    }

    /// <summary>Runs frames, one fixed step each.</summary>
    public void Run(int steps) => Host.Step(steps, Step);

    public void Dispose() => Host.Dispose();
}
