using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Content;

/// <summary>The four print templates (inactive, outside any scene): clean and bloody, left and right.</summary>
public sealed class FootprintTemplates
{
    private FootprintTemplates(SceneObject left, SceneObject right, SceneObject leftBlood, SceneObject rightBlood)
    {
        Left = left;
        Right = right;
        LeftBlood = leftBlood;
        RightBlood = rightBlood;
    }

    public SceneObject Left { get; }

    public SceneObject Right { get; }

    public SceneObject LeftBlood { get; }

    public SceneObject RightBlood { get; }

    /// <summary>Builds the templates from the content; a print is flat on the floor and casts no shadow.</summary>
    public static FootprintTemplates Build(Engine engine, FootprintContent content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        return new FootprintTemplates(
            Print(engine, "Left footprint", content.Print),
            Print(engine, "Right footprint", content.Print),
            Print(engine, "Left bloody footprint", content.BloodPrint),
            Print(engine, "Right bloody footprint", content.BloodPrint));
    }

    private static SceneObject Print(Engine engine, string name, IReadOnlyList<ModelPartInfo> parts)
    {
        var root = engine.CreateTemplate(name);
        ModelParts.Build(engine, root, parts);
        return root;
    }
}
