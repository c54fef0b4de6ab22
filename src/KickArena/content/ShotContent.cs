namespace KickArena.Content;

/// <summary>The validated shot content: how a projectile looks.</summary>
public sealed class ShotContent
{
    /// <summary>The content file of the shots.</summary>
    public const string ShotsFile = "shots.json";

    /// <summary>The projectile's parts, built along its flight axis (+z).</summary>
    public required IReadOnlyList<ModelPartInfo> Projectile { get; init; }
}
