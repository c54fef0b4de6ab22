namespace KickArena.Content;

/// <summary>Loads and checks the footprints' content file.</summary>
public static class FootprintContentLoader
{
    /// <summary>Loads the footprint content from the content folder beside the executable.</summary>
    public static FootprintContent Load() => Load(ContentDirectory.Default);

    /// <summary>Loads the footprint content from <paramref name="directory"/>.</summary>
    public static FootprintContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var root = ContentReader.Open(directory, FootprintContent.FootprintsFile, out var document);
        using (document)
        {
            var content = new FootprintContent
            {
                // A spacing of 0 would put a print down every frame, standing or not.
                FootprintsDistance = root.Float("footprintsDistance", 0.05f, 100f),
                BloodDistance = root.Float("bloodDistance", 0.05f, 100f),
                MaxBloodPuddles = root.Int("maxBloodPuddles", 0, 1000),
                TimeToLive = root.Float("timeToLive", 0.1f, 600f),
                LeftFootOffset = root.Vector3("leftFootOffset", -2f, 2f),
                RightFootOffset = root.Vector3("rightFootOffset", -2f, 2f),
                Print = ModelPartInfo.ReadParts(root, "print"),
                BloodPrint = ModelPartInfo.ReadParts(root, "bloodPrint"),
            };
            root.EndObject();
            return content;
        }
    }
}
