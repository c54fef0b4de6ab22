using KickArena.Platform.Scene;

namespace KickArena.Core;

/// <summary>What a pool request asks for.</summary>
/// <param name="Prototype">The template object to take a clone of.</param>
/// <param name="SearchType">The result wanted: the scene object type itself or a component type on the clone.</param>
public readonly record struct RequestInfo(SceneObject Prototype, Type SearchType);
