namespace KickArena.Platform.Core;

/// <summary>
/// Marks a component field as authored: set when the content is made, copied to every copy that
/// <see cref="Engine.Instantiate(Scene.SceneObject, Scene.SceneObject?)"/> makes. Fields without
/// it are run-time state and start fresh in a copy. For an auto-property use <c>[field: Authored]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class AuthoredAttribute : Attribute
{
}
