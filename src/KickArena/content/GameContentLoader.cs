namespace KickArena.Content;

/// <summary>
/// Loads every content file of the game scene and checks what one file names in another, so a
/// kind or a view named anywhere that its catalogue lacks stops the load with the file, the field
/// and the rule, never a key-not-found in the middle of play.
/// </summary>
public static class GameContentLoader
{
    /// <summary>Loads the game content from the content folder beside the executable.</summary>
    public static GameContent Load() => Load(ContentDirectory.Default);

    /// <summary>Loads the game content from <paramref name="directory"/>.</summary>
    public static GameContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var arena = ArenaContentLoader.Load(directory);
        var content = new GameContent
        {
            Arena = arena,
            Player = PlayerContentLoader.Load(directory),
            Camera = CameraContentLoader.Load(directory),
            Effects = EffectContentLoader.Load(directory),
            Shots = ShotContentLoader.Load(directory),
            Pointer = PointerContentLoader.Load(directory),
            // Every NPC kind a level names must have a catalogue entry and a default behaviour.
            Npcs = NpcContentLoader.Load(directory, arena),
            Footprints = FootprintContentLoader.Load(directory),
            Ads = AdsContentLoader.Load(directory),
            Sounds = SoundContentLoader.Load(directory),
            Feel = FeelContentLoader.Load(directory),
        };
        CheckReferences(content);
        return content;
    }

    /// <summary>Fails on the first name that one file gives and the catalogue it names lacks.</summary>
    public static void CheckReferences(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        CheckView(content, PlayerContent.PlayerFile, "steeringView", content.Player.SteeringView);
        CheckView(content, PlayerContent.PlayerFile, "attackView", content.Player.AttackView);
    }

    private static void CheckView(GameContent content, string file, string field, string name)
    {
        if (!content.Camera.TryGetView(name, out _))
        {
            throw new ContentException(
                ContentDirectory.DisplayName(file),
                field,
                $"must name a view of {ContentDirectory.DisplayName(CameraContent.CameraFile)} (\"{name}\" is not one)");
        }
    }
}
