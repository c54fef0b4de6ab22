namespace KickArena.Content;

/// <summary>Loads and checks the shots' content file.</summary>
public static class ShotContentLoader
{
    /// <summary>Loads the shot content from the content folder beside the executable.</summary>
    public static ShotContent Load() => Load(ContentDirectory.Default);

    /// <summary>Loads the shot content from <paramref name="directory"/>.</summary>
    public static ShotContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var root = ContentReader.Open(directory, ShotContent.ShotsFile, out var document);
        using (document)
        {
            var content = new ShotContent { Projectile = ModelPartInfo.ReadParts(root, "projectile") };
            root.EndObject();
            return content;
        }
    }
}
