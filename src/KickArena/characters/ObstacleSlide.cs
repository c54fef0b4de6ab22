using System.Numerics;
using KickArena.Platform.Physics;

namespace KickArena.Characters;

/// <summary>
/// Lets a character slide along the obstacles it touches: of a velocity on the floor, the part
/// that runs into the surface of a wall, crate or barrel within reach of the character's
/// collider is taken away and the rest is kept. Driven along a wall a character keeps its
/// speed, at 45 degrees into it about seven tenths of it along the wall, straight in it stops.
/// Only obstacles count (colliders without a rigid body of their own): other characters are
/// left to the physics, which pushes them.
/// </summary>
public static class ObstacleSlide
{
    /// <summary>The most obstacles looked at around one character.</summary>
    public const int MaxSurfaces = 16;

    // One set of buffers per thread: engines (and the tests' parallel engines) each run on one
    // thread, so shared statics would let two of them overwrite each other's surfaces.
    [ThreadStatic]
    private static Buffers? s_buffers;

    // How far a box corner may stand off a neighbour's outline and still count as a seam, world units.
    private const float SeamTolerance = 0.01f;

    /// <summary>
    /// <paramref name="velocity"/> without its part into the obstacles that come within
    /// <paramref name="skin"/> of <paramref name="collider"/>'s footprint. The vertical component
    /// is kept as it is. A skin of 0 or less, or no collider, leaves the velocity alone. Only
    /// colliders on the layers of <paramref name="layerMask"/> are looked at.
    /// </summary>
    public static Vector3 Slide(Collider? collider, Vector3 velocity, float skin, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        if (collider is not { IsDestroyed: false, Enabled: true } || !(skin > 0f))
        {
            return velocity;
        }

        var b = s_buffers ??= new Buffers();
        var count = GatherNormals(collider, skin, layerMask, b);
        return Project(velocity, b.Normals.AsSpan(0, count));
    }

    /// <summary>
    /// The outward floor normals of the obstacles within <paramref name="skin"/> of
    /// <paramref name="collider"/>'s footprint, into <paramref name="normals"/> (room for
    /// <see cref="MaxSurfaces"/>); returns how many. For a character that projects more than one
    /// velocity from where it stands in a step: the look round it is made once.
    /// </summary>
    public static int Gather(Collider? collider, float skin, int layerMask, Span<Vector3> normals)
    {
        if (collider is not { IsDestroyed: false, Enabled: true } || !(skin > 0f))
        {
            return 0;
        }

        var b = s_buffers ??= new Buffers();
        var count = Math.Min(GatherNormals(collider, skin, layerMask, b), normals.Length);
        b.Normals.AsSpan(0, count).CopyTo(normals);
        return count;
    }

    /// <summary>
    /// Takes out of <paramref name="velocity"/> its part into each of the outward floor normals
    /// <paramref name="normals"/> (unit length, y = 0): what runs along a surface or away from it
    /// stays. Wedged between surfaces that leave no way on, the flat velocity is zero.
    /// </summary>
    public static Vector3 Project(Vector3 velocity, ReadOnlySpan<Vector3> normals)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (Allows(flat, normals))
        {
            return velocity;
        }

        // The nearest velocity every surface allows runs along one of the surfaces it presses
        // into, or, where none of those will do, is no flat velocity at all.
        var best = Vector3.Zero;
        for (var i = 0; i < normals.Length; i++)
        {
            var into = Vector3.Dot(flat, normals[i]);
            if (into < 0f)
            {
                var along = flat - (into * normals[i]);
                if (along.LengthSquared() > best.LengthSquared() && Allows(along, normals))
                {
                    best = along;
                }
            }
        }

        return new Vector3(best.X, velocity.Y, best.Z);
    }

    private static bool Allows(Vector3 flat, ReadOnlySpan<Vector3> normals)
    {
        for (var i = 0; i < normals.Length; i++)
        {
            if (Vector3.Dot(flat, normals[i]) < -1e-4f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The outward floor normals of the obstacles within <paramref name="skin"/> of the collider's footprint.</summary>
    private static int GatherNormals(Collider collider, float skin, int layerMask, Buffers b)
    {
        // The physics already keeps the pairs of the body and every still collider near it (it
        // meets only those it overlaps in height, so the floor is not among them): a look at
        // those is all it takes, and most bodies in the open have none.
        if (collider.AttachedRigidbody is not { IsDestroyed: false } body)
        {
            return 0;
        }

        var found = body.GetStaticNeighbours(b.Hits);
        if (found == 0)
        {
            return 0;
        }

        var own = collider.WorldShape;
        var radius = own.Kind == ShapeKind.Box ? MathF.Max(own.HalfExtents.X, own.HalfExtents.Z) : own.Radius;
        var reach = radius + skin;
        var normals = b.Normals;
        var count = 0;
        for (var i = 0; i < found; i++)
        {
            var other = b.Hits[i];
            if (count < normals.Length && !ReferenceEquals(other, collider) && LayerMask.Contains(layerMask, other.Layer) && !Seen(b.Hits, i, other))
            {
                b.Shapes[count] = other.WorldShape;
                if (TryNearest(b.Shapes[count], own.Center, reach, out var normal, out var point, out var corner))
                {
                    normals[count] = normal;
                    b.Points[count] = point;
                    b.Corners[count] = corner;
                    count++;
                }
            }
        }

        Array.Clear(b.Hits, 0, found);

        // A box's corner that lies on a neighbour's side is a seam inside a flat run of boxes,
        // not a corner to go round: only the neighbour's side counts there.
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (b.Corners[i] && IsCovered(b.Shapes, b.Points[i], i, count))
            {
                continue;
            }

            normals[kept++] = normals[i];
        }

        return kept;
    }

    private static bool Seen(Collider[] hits, int index, Collider collider)
    {
        for (var j = 0; j < index; j++)
        {
            if (ReferenceEquals(hits[j], collider))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsCovered(WorldShape[] shapes, Vector3 point, int self, int count)
    {
        for (var j = 0; j < count; j++)
        {
            if (j != self && shapes[j].Kind == ShapeKind.Box)
            {
                var d = point - shapes[j].Center;
                if (MathF.Abs(Vector3.Dot(d, shapes[j].AxisX)) <= shapes[j].HalfExtents.X + SeamTolerance
                    && MathF.Abs(Vector3.Dot(d, shapes[j].AxisZ)) <= shapes[j].HalfExtents.Z + SeamTolerance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The floor direction from <paramref name="shape"/>'s nearest point to <paramref name="center"/>,
    /// when nearer than <paramref name="reach"/>; <paramref name="corner"/> when that point is a box's corner.
    /// </summary>
    private static bool TryNearest(in WorldShape shape, Vector3 center, float reach, out Vector3 normal, out Vector3 point, out bool corner)
    {
        normal = default;
        point = default;
        corner = false;
        if (shape.Kind != ShapeKind.Box)
        {
            var away = center - shape.Center;
            away.Y = 0f;
            var length = away.Length();
            if (length >= reach + shape.Radius || length < 1e-6f)
            {
                return false;
            }

            normal = away / length;
            point = shape.Center + (normal * shape.Radius);
            return true;
        }

        var d = center - shape.Center;
        var ax = shape.AxisX;
        var az = shape.AxisZ;
        var lx = Vector3.Dot(d, ax);
        var lz = Vector3.Dot(d, az);
        var hx = shape.HalfExtents.X;
        var hz = shape.HalfExtents.Z;
        var cx = Math.Clamp(lx, -hx, hx);
        var cz = Math.Clamp(lz, -hz, hz);
        var origin = new Vector3(shape.Center.X, 0f, shape.Center.Z);
        if (cx == lx && cz == lz)
        {
            // The centre is inside the footprint: out through the nearest side.
            if (hx - MathF.Abs(lx) < hz - MathF.Abs(lz))
            {
                normal = ax * (lx < 0f ? -1f : 1f);
                point = origin + (normal * hx) + (az * lz);
            }
            else
            {
                normal = az * (lz < 0f ? -1f : 1f);
                point = origin + (ax * lx) + (normal * hz);
            }

            return true;
        }

        point = origin + (cx * ax) + (cz * az);
        var flat = new Vector3(center.X - point.X, 0f, center.Z - point.Z);
        var distance = flat.Length();
        if (distance >= reach || distance < 1e-6f)
        {
            return false;
        }

        normal = flat / distance;
        corner = MathF.Abs(cx) == hx && MathF.Abs(cz) == hz;
        return true;
    }

    private sealed class Buffers
    {
        public readonly Collider[] Hits = new Collider[MaxSurfaces];
        public readonly Vector3[] Normals = new Vector3[MaxSurfaces];
        public readonly Vector3[] Points = new Vector3[MaxSurfaces];
        public readonly bool[] Corners = new bool[MaxSurfaces];
        public readonly WorldShape[] Shapes = new WorldShape[MaxSurfaces];
    }
}
