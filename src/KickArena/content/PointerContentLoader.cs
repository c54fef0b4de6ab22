/*
 * Turns the pointer's content file into a PointerContent, or throws when a value breaks a rule.
 * Load reads the arrow's placement and parts, then the nested edge object, and returns the content
 * once the root object has been ended.
 */
namespace KickArena.Content;

/// <summary>Loads and checks the pointer's content file.</summary>
public static class PointerContentLoader
{
    /// <summary>Loads the pointer content from the content folder beside the executable.</summary>
    public static PointerContent Load() => Load(ContentDirectory.Default);

    /// <summary>Loads the pointer content from <paramref name="directory"/>.</summary>
    public static PointerContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var root = ContentReader.Open(directory, PointerContent.PointerFile, out var document);
        using (document)
        {
            var offset = root.Float("offset", 0f, 50f);
            var height = root.Float("height", -10f, 10f);
            var direction = root.Vector3("defaultArrowDirection", -1f, 1f);
            // Normalising a zero vector would give NaN, so lengths up to 0.001 are refused here.
            // The negated comparison refuses a NaN length too, which a plain "at most" test would
            // let through.
            if (!(direction.Length() > 0.001f))
            {
                throw root.Error("defaultArrowDirection", "must not be the zero vector");
            }

            var arrow = ModelPartInfo.ReadParts(root, "arrow");
            var edge = root.Object("edge");
            var margin = edge.Float("margin", 0f, 200f);
            // The fourth argument is the fallback, so a file may leave clearTop out and get 0.
            var clearTop = edge.Float("clearTop", 0f, 300f, 0f);
            var spacing = edge.Float("spacing", 1f, 100f);
            var dotSize = edge.Float("dotSize", 1f, 100f);
            var color = edge.Color("color");
            edge.EndObject();
            // The direction is authored at any length and stored at unit length: (0, 0, 0.5)
            // becomes (0, 0, 1).
            var content = new PointerContent
            {
                Offset = offset,
                Height = height,
                DefaultArrowDirection = System.Numerics.Vector3.Normalize(direction),
                Arrow = arrow,
                EdgeMargin = margin,
                EdgeClearTop = clearTop,
                EdgeSpacing = spacing,
                EdgeDotSize = dotSize,
                EdgeColor = color,
            };
            root.EndObject();
            return content;
        }
    }
}
