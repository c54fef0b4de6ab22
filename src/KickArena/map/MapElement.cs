using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Map;

/// <summary>
/// The content of one cell of the fixed-size map creator: obstacle templates whose local pose
/// (relative to the cell's corner with the smallest x and z) says where their copies stand. It
/// lives on a template and is never copied as a whole.
/// </summary>
public sealed class MapElement : Component
{
    /// <summary>The cell's own floor object, if the template has one (the creator does not read it).</summary>
    [Authored]
    public SceneObject? surface;

    /// <summary>The obstacle templates of one cell, in placement order.</summary>
    [Authored]
    public SceneObject[] obstacles = [];

    public IReadOnlyList<SceneObject> Obstacles => obstacles;
}
