using System.Numerics;

namespace KickArena.Platform.Navigation;

/// <summary>
/// Gives the modifier boxes' areas to the spans whose floor lies inside them; a not-walkable
/// volume removes its spans. A span keeps the highest area given to it.
/// </summary>
internal static class AreaVolumeMarker
{
    public static void MarkAll(WalkableSpans spans, Heightfield hf, IReadOnlyList<NavMeshBuildSource> sources, Matrix4x4 toBuild)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Shape == NavMeshBuildSourceShape.ModifierBox)
            {
                Mark(spans, hf, s.Transform * toBuild, s.Size, (byte)Math.Clamp(s.Area, 0, NavMeshArea.Count - 1));
            }
        }
    }

    /// <summary>Gives the volume's area to every remaining surface inside an oriented box.</summary>
    private static void Mark(WalkableSpans spans, Heightfield hf, Matrix4x4 toWorld, Vector3 size, byte area)
    {
        if (!Matrix4x4.Invert(toWorld, out var inv))
        {
            return;
        }

        var half = (Vector3.Abs(size) * 0.5f) + new Vector3(1e-4f);
        var removed = spans.Removed;
        var areas = spans.Area;
        for (var i = 0; i < spans.Count; i++)
        {
            if (removed[i])
            {
                continue;
            }

            var p = new Vector3(hf.Origin.X + ((spans.X[i] + 0.5f) * hf.CellSize), spans.Top[i], hf.Origin.Z + ((spans.Z[i] + 0.5f) * hf.CellSize));
            var q = Vector3.Transform(p, inv);
            if (MathF.Abs(q.X) > half.X || MathF.Abs(q.Y) > half.Y || MathF.Abs(q.Z) > half.Z)
            {
                continue;
            }

            if (area == NavMeshArea.NotWalkable)
            {
                removed[i] = true;
            }
            else if (area > areas[i])
            {
                areas[i] = area;
            }
        }
    }
}
