using System.Numerics;

namespace KickArena.Effects.Pointer;

/// <summary>
/// Where on the screen's edge a mark for a point out of view goes: along the line from the
/// screen's centre toward the point's projection, where that line leaves the screen shrunk by a
/// margin (and, at the top and bottom, by what the screens' bars keep covered there). Pixels,
/// origin bottom left, y up; angles in degrees counter-clockwise from +x.
/// </summary>
public static class EdgePlacement
{
    /// <summary>
    /// The edge point and the heading toward a point seen at <paramref name="viewport"/> (z its
    /// distance in front of the camera; behind it the projection is mirrored). False, with zeros,
    /// when the screen has no area or the point no finite projection.
    /// </summary>
    public static bool TryPlace(Vector3 viewport, Vector2 screen, float margin, out Vector2 position, out float angle) =>
        TryPlace(viewport, screen, margin, 0f, 0f, out position, out angle);

    /// <summary>
    /// As the other, with <paramref name="clearTop"/> and <paramref name="clearBottom"/> pixels more
    /// kept clear at the top and the bottom (the bars drawn over the picture there). The screen's
    /// centre stays the line's start; a band that would pass it ends at the centre.
    /// </summary>
    public static bool TryPlace(Vector3 viewport, Vector2 screen, float margin, float clearTop, float clearBottom, out Vector2 position, out float angle)
    {
        position = Vector2.Zero;
        angle = 0f;
        if (!(screen.X > 0f) || !(screen.Y > 0f) || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)
            || !float.IsFinite(viewport.X) || !float.IsFinite(viewport.Y) || !float.IsFinite(viewport.Z))
        {
            return false;
        }

        var centre = screen * 0.5f;
        var direction = new Vector2((viewport.X - 0.5f) * screen.X, (viewport.Y - 0.5f) * screen.Y);
        if (viewport.Z < 0f)
        {
            direction = -direction;
        }

        // A negated zero would turn a heading of 180 degrees into -180.
        direction += Vector2.Zero;

        if (!(direction.LengthSquared() > 1e-6f))
        {
            // Straight behind the camera: below, the way a camera looking down on the arena tilts.
            direction = -Vector2.UnitY;
        }

        var halfX = MathF.Max(centre.X - margin, 0f);
        var halfY = MathF.Max(centre.Y - margin - MathF.Max(direction.Y > 0f ? clearTop : clearBottom, 0f), 0f);
        var scaleX = MathF.Abs(direction.X) > 1e-6f ? halfX / MathF.Abs(direction.X) : float.PositiveInfinity;
        var scaleY = MathF.Abs(direction.Y) > 1e-6f ? halfY / MathF.Abs(direction.Y) : float.PositiveInfinity;
        position = centre + (direction * MathF.Min(scaleX, scaleY));
        angle = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
        return true;
    }
}
