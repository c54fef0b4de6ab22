using System.Numerics;
using KickArena.Platform.Physics;

namespace KickArena.Platform.Tests.Physics;

/// <summary>The queries against each solid, where a test of the bounding boxes would answer wrongly.</summary>
public sealed class ShapeQueryTests
{
    public static TheoryData<string, Vector3, Vector3, float?> Rays => new()
    {
        // Capsule: radius 0.5, 2 tall, standing on the floor at the origin (segment 0.5..1.5).
        { "capsule", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 3f },
        { "capsule", new Vector3(0.3f, 5f, 0f), -Vector3.UnitY, 3.1f }, // onto the round cap
        { "capsule", new Vector3(-5f, 1.9f, 0.45f), Vector3.UnitX, null }, // inside the bounds, beside the cap
        { "capsule", new Vector3(-5f, 1f, 0.3f), Vector3.UnitX, 4.6f },
        { "capsule", new Vector3(0f, 1f, 0f), Vector3.UnitX, null }, // from inside

        // Sphere: radius 0.5 centred at height 1.
        { "sphere", new Vector3(-5f, 1.3f, 0f), Vector3.UnitX, 4.6f },
        { "sphere", new Vector3(-5f, 1.45f, 0.45f), Vector3.UnitX, null },

        // Box 2 x 2 x 2 centred at height 1, turned 45 degrees: its corner points along -x.
        { "box", new Vector3(-5f, 1f, 0f), Vector3.UnitX, 5f - MathF.Sqrt(2f) },
        { "box", new Vector3(-3f, 1f, -1.486f), Vector3.Normalize(new Vector3(1f, 0f, 1f)), null }, // along an edge, inside the bounds
        { "box", new Vector3(0f, 5f, 0f), -Vector3.UnitY, 3f },
    };

    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        { "capsule", new Vector3(0f, 2.2f, 0f), 0.25f, true },
        { "capsule", new Vector3(0.6f, 2.1f, 0f), 0.25f, false }, // by the cap's shoulder
        { "capsule", new Vector3(0.7f, 1f, 0f), 0.25f, true },
        { "sphere", new Vector3(0.5f, 1.5f, 0f), 0.2f, false },
        { "sphere", new Vector3(0.4f, 1.3f, 0f), 0.2f, true },
        { "box", new Vector3(1.2f, 1f, 1.2f), 0.3f, false }, // off the turned face, inside the bounds
        { "box", new Vector3(1.5f, 1f, 0f), 0.3f, true }, // by the corner
    };

    public static TheoryData<string, Vector3, float, bool> Boxes => new()
    {
        { "capsule", new Vector3(0f, 2.2f, 0f), 0f, true },
        { "capsule", new Vector3(0.65f, 2.1f, 0f), 0f, false }, // corner near the cap, not touching
        { "capsule", new Vector3(0.65f, 2.1f, 0f), 45f, true }, // the same box turned reaches in
        { "sphere", new Vector3(0.7f, 1.7f, 0f), 0f, false },
        { "box", new Vector3(1.2f, 1f, 1.2f), 0f, false },
        { "box", new Vector3(0.85f, 1f, 0.85f), 45f, true },
        { "box", new Vector3(0f, 2.3f, 0f), 0f, false }, // above its top
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RayHitsTheSolidWhereExpected(string shape, Vector3 origin, Vector3 direction, float? distance)
    {
        using var f = new PhysicsFixture();
        var target = Make(f, shape);

        var hit = f.World.Raycast(origin, direction, out var info, 20f);

        Assert.Equal(distance.HasValue, hit);
        if (hit)
        {
            Assert.Same(target, info.Collider);
            Assert.Equal(distance!.Value, info.Distance, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Spheres))]
    public void SphereOverlapIsExact(string shape, Vector3 center, float radius, bool overlaps)
    {
        using var f = new PhysicsFixture();
        Make(f, shape);

        Assert.Equal(overlaps, f.World.CheckSphere(center, radius));
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void BoxOverlapIsExact(string shape, Vector3 center, float yawDegrees, bool overlaps)
    {
        using var f = new PhysicsFixture();
        Make(f, shape);
        var results = new Collider[5];
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);

        Assert.Equal(overlaps ? 1 : 0, f.World.OverlapBoxNonAlloc(center, new Vector3(0.25f), results, rotation));
    }

    private static Collider Make(PhysicsFixture f, string shape)
    {
        var obj = f.Engine.CreateObject(shape);
        switch (shape)
        {
            case "capsule":
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Center = new Vector3(0f, 1f, 0f);
                return capsule;
            case "sphere":
                obj.Position = new Vector3(0f, 1f, 0f);
                return obj.AddComponent<SphereCollider>();
            default:
                obj.Position = new Vector3(0f, 1f, 0f);
                obj.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                obj.AddComponent<BoxCollider>().Size = new Vector3(2f);
                return obj.GetComponent<BoxCollider>()!;
        }
    }
}
