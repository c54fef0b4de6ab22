/*
 * Breaks the authored content in small ways and checks that the loaders refuse it with a
 * ContentException naming the file, the field and the rule. Tests change a file in the temporary
 * copy held by _copy, then run a loader on that folder and compare the message. Faults in a
 * field's value go through Edit, which parses and rewrites the JSON; faults in the raw text, the
 * bytes or the kind of file are written to disk directly. Some cases lie on the allowed side of a
 * limit and must load, which pins where the limit is.
 */
using KickArena.Content;

namespace KickArena.Tests.Content;

public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory starts
    /// from a fresh copy. A test can therefore delete or overwrite files without restoring them.
    /// </summary>
    private readonly ContentCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    /// <summary>
    /// Rows lean on authored values they do not set: repeatLastCount=34 fails because there are 33
    /// levels, and maxDistance=5 because that sound's minDistance is 12. Setting an absent name
    /// adds it, which is how npc=3 becomes an unknown field. The message may name another field
    /// than the one changed: slowMotionSeconds=0.1 is reported on easeSeconds, whose 0.25 is now
    /// longer. Values just past a limit, such as 1.0001, check that the message does not round them
    /// back onto it.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // file, JSON path to change ("=" a JSON value, "-" to remove), the expected message.
        { "levels.json", "repeatLastCount=0", "content/levels.json: repeatLastCount: must be from 1 to 2147483647 (is 0)" },
        { "levels.json", "repeatLastCount=34", "content/levels.json: repeatLastCount: must not exceed the number of levels (33; is 34)" },
        { "levels.json", "mapConfigs=[]", "content/levels.json: mapConfigs: must not be empty" },
        { "levels.json", "mapConfigs[0].map=\"moon\"", "content/levels.json: mapConfigs[0].map: must name a map of content/maps.json (\"moon\" is not one)" },
        { "levels.json", "mapConfigs[0].levels[2].tileSize=[0, 3]", "content/levels.json: mapConfigs[0].levels[2].tileSize: must be an array of 2 whole numbers, each from 1 to 20" },
        { "levels.json", "mapConfigs[0].levels[2].tileSize=[4, 3]", "content/levels.json: mapConfigs[0].levels[2].tileSize: must be at least as deep (second number) as it is wide (first number) (is 4 x 3)" },
        { "levels.json", "mapConfigs[1].levels[0].direction=\"Left\"", "content/levels.json: mapConfigs[1].levels[0].direction: must be one of Down, Up (is \"Left\")" },
        { "levels.json", "mapConfigs[1].levels[0].direction=\"1\"", "content/levels.json: mapConfigs[1].levels[0].direction: must be one of Down, Up (is \"1\")" },
        { "levels.json", "mapConfigs[0].levels[0].npcs[0].npc=\"Ninja\"", "content/levels.json: mapConfigs[0].levels[0].npcs[0].npc: must be one of Civil, Revolver (is \"Ninja\")" },
        { "levels.json", "mapConfigs[0].levels[0].npcs[0].count=0", "content/levels.json: mapConfigs[0].levels[0].npcs[0].count: must be from 1 to 40 (is 0)" },
        { "levels.json", "mapConfigs[0].levels[0].npcs=[]", "content/levels.json: mapConfigs[0].levels[0].npcs: must not be empty" },
        { "levels.json", "mapConfigs[0].levels[0].npc=3", "content/levels.json: mapConfigs[0].levels[0].npc: is not a known field" },
        { "levels.json", "mapConfigs[0].levels[0].tileSize-", "content/levels.json: mapConfigs[0].levels[0].tileSize: is missing" },
        { "maps.json", "maps[1].tileMaps=[]", "content/maps.json: maps[1].tileMaps: must not be empty" },
        { "maps.json", "maps[1].name=\"harbour\"", "content/maps.json: maps[1].name: must be unique (\"harbour\" is used twice)" },
        { "maps.json", "maps[0].palette.floor=\"green\"", "content/maps.json: maps[0].palette.floor: must be a colour of the form #RRGGBB (is \"green\")" },
        { "maps.json", "maps[0].tileMaps[1].obstacles[0].kind=\"Tank\"", "content/maps.json: maps[0].tileMaps[1].obstacles[0].kind: must be one of Crate, Barrel, Bench, LowWall, Planter, Car, Bollard, Paving (is \"Tank\")" },
        { "maps.json", "maps[0].tileMaps[1].obstacles[0].position=[0.5, 0, 5]", "content/maps.json: maps[0].tileMaps[1].obstacles[0].position: must keep the whole Crate at least 1.5 units inside its 10 x 10 tile, so the tile's edges stay passable" },
        { "maps.json", "maps[0].tileMaps[1].obstacles[0].position=[5, 0, 12]", "content/maps.json: maps[0].tileMaps[1].obstacles[0].position: must keep the whole Crate at least 1.5 units inside its 10 x 10 tile, so the tile's edges stay passable" },
        { "maps.json", "maps[0].tileMaps[1].obstacles[0].scale=[0, 1, 1]", "content/maps.json: maps[0].tileMaps[1].obstacles[0].scale: must be an array of 3 numbers, each from 0.25 to 4" },
        { "maps.json", "maps[0].tileMaps[1].obstacles[0].position=[5, \"a\", 5]", "content/maps.json: maps[0].tileMaps[1].obstacles[0].position: must be an array of 3 numbers, each from -1000 to 1000" },
        { "navigation.json", "agents[0].radius=0", "content/navigation.json: agents[0].radius: must be from 0.05 to 5 (is 0)" },
        { "navigation.json", "agents[1].id=0", "content/navigation.json: agents[1].id: must be unique (0 is used twice)" },
        { "navigation.json", "player=\"Ghost\"", "content/navigation.json: player: must name one of the agents (\"Ghost\" is not one)" },
        { "navigation.json", "arena.layers=[\"Obstacle\"]", "content/navigation.json: arena.layers: must include Floor, or the arena has nothing to walk on" },
        { "navigation.json", "arena.layers=[\"Sky\"]", "content/navigation.json: arena.layers: must name layers among Default, Floor, Obstacle, Player, Npc (\"Sky\" is not one)" },
        { "navigation.json", "arena.voxelSize=0.9", "content/navigation.json: arena.voxelSize: must not exceed the agent's radius (0.45), or the mesh loses the gaps between obstacles" },
        { "effects.json", "effects[2].type=\"Trail\"", "content/effects.json: effects: must have an entry for BloodyExplosion, which the game creates" },
        { "effects.json", "effects[1].type=\"Shoot\"", "content/effects.json: effects[1].type: must be unique (\"Shoot\" is used twice)" },
        { "effects.json", "effects[0].type=\"Laser\"", "content/effects.json: effects[0].type: must be one of Shoot, Kick, BloodyExplosion, BloodyPuddle, Trail (is \"Laser\")" },
        { "effects.json", "effects[0].templates=[]", "content/effects.json: effects[0].templates: must not be empty" },
        { "effects.json", "effects[0].templates[0].effect=\"Smoke\"", "content/effects.json: effects[0].templates[0].effect: must be one of Timer, Particle, Permanent, Scaled, Animated (is \"Smoke\")" },
        { "effects.json", "effects[0].templates[0].completedTime=-1", "content/effects.json: effects[0].templates[0].completedTime: must be from 0 to 60 (is -1)" },
        { "effects.json", "effects[0].templates[0].particles.lifetime=[0.5, 0.1]", "content/effects.json: effects[0].templates[0].particles.lifetime: must give the smaller number first (is [0.5, 0.1])" },
        { "effects.json", "effects[0].templates[0].particles.count=0", "content/effects.json: effects[0].templates[0].particles.count: must be from 1 to 500 (is 0)" },
        { "effects.json", "effects[0].templates[0].particles-", "content/effects.json: effects[0].templates[0].particles: is missing" },
        { "effects.json", "effects[3].templates[0].mesh.shape=\"Mesh\"", "content/effects.json: effects[3].templates[0].mesh.shape: must be a primitive shape (Box, Sphere, Cylinder, Capsule, Plane)" },
        { "effects.json", "effects[3].templates[0].curve[1].time=0", "content/effects.json: effects[3].templates[0].curve[1].time: must be later than the key before it" },
        { "effects.json", "effects[3].templates[0].colour=1", "content/effects.json: effects[3].templates[0].colour: is not a known field" },
        { "player.json", "hp=0", "content/player.json: hp: must be from 1 to 100 (is 0)" },
        { "player.json", "movement.moveSpeed=0", "content/player.json: movement.moveSpeed: must be from 0.1 to 100 (is 0)" },
        { "player.json", "movement.attackHalfAngle=200", "content/player.json: movement.attackHalfAngle: must be from 0 to 180 (is 200)" },
        { "player.json", "movement.acceleration-", "content/player.json: movement.acceleration: is missing" },
        { "player.json", "body.height=0.6", "content/player.json: body.height: must be at least twice the radius (is 0.6 for a radius of 0.4)" },
        { "player.json", "palette.shirt=\"pink\"", "content/player.json: palette.shirt: must be a colour of the form #RRGGBB (is \"pink\")" },
        { "player.json", "steeringView=\"\"", "content/player.json: steeringView: must be a non-empty text" },
        { "player.json", "attackTimeLimit=0", "content/player.json: attackTimeLimit: must be from 0.1 to 10 (is 0)" },
        { "player.json", "body.slideSkin=2", "content/player.json: body.slideSkin: must be from 0 to 1 (is 2)" },
        { "player.json", "hit.flinchTime=0", "content/player.json: hit.flinchTime: must be from 0.01 to 5 (is 0)" },
        { "player.json", "hit.vignetteColor=\"red\"", "content/player.json: hit.vignetteColor: must be a colour of the form #RRGGBB (is \"red\")" },
        { "player.json", "hit.heartSize-", "content/player.json: hit.heartSize: is missing" },
        { "player.json", "speed=3", "content/player.json: speed: is not a known field" },
        { "sounds.json", "sounds[12].soundType=\"Kill\"", "content/sounds.json: sounds[12].soundType: must be unique (\"Kill\" is used twice)" },
        { "sounds.json", "sounds[12].soundType=\"Whistle\"", "content/sounds.json: sounds[12].soundType: must be one of MenuMusic, MenuButton, StartButton, LevelIntro, LevelLoop, LevelFinish, FailAmbience, Dead, Shoot, Kill, BodyHit, BodyFall, PlayerHit, Footstep (is \"Whistle\")" },
        { "sounds.json", "mix.musicTrim=30", "content/sounds.json: mix.musicTrim: must be from -40 to 20 (is 30)" },
        { "sounds.json", "mix-", "content/sounds.json: mix: is missing" },
        { "sounds.json", "sounds=[{ \"soundType\": \"MenuMusic\", \"group\": \"Music\", \"clips\": [\"menu-theme\"] }]", "content/sounds.json: sounds: must have an entry for MenuButton, which the game plays" },
        { "sounds.json", "sounds[0].group=\"Voice\"", "content/sounds.json: sounds[0].group: must be one of Music, Sound (is \"Voice\")" },
        { "sounds.json", "sounds[0].clips=[]", "content/sounds.json: sounds[0].clips: must not be empty" },
        { "sounds.json", "sounds[7].clips=[\"kick-1\", \"kick.wav\"]", "content/sounds.json: sounds[7].clips: must name clips the game synthesises (\"kick.wav\" is not one; they are menu-theme, level-intro, level-loop, level-finish, death-tune, button-click, start-click, kick-1, kick-2, kick-3, body-hit-1, body-hit-2, body-fall-1, body-fall-2, gunshot-1, gunshot-2, player-hit, footstep-1, footstep-2, footstep-3, footstep-4)" },
        { "sounds.json", "sounds[7].volume=1.5", "content/sounds.json: sounds[7].volume: must be from 0 to 1 (is 1.5)" },
        { "sounds.json", "sounds[7].pitch=0", "content/sounds.json: sounds[7].pitch: must be from 0.25 to 3 (is 0)" },
        { "sounds.json", "sounds[7].maxDistance=5", "content/sounds.json: sounds[7].maxDistance: must not be below minDistance (12; is 5)" },
        { "sounds.json", "sounds[7].maxDistance=11.99999", "content/sounds.json: sounds[7].maxDistance: must not be below minDistance (12; is 11.99999)" },
        { "sounds.json", "sounds[7].volume=1.0001", "content/sounds.json: sounds[7].volume: must be from 0 to 1 (is 1.0001)" },
        { "player.json", "attackTimeLimit=0.09999", "content/player.json: attackTimeLimit: must be from 0.1 to 10 (is 0.09999)" },
        { "sounds.json", "sounds[7].loop=\"yes\"", "content/sounds.json: sounds[7].loop: must be true or false" },
        { "sounds.json", "sounds[7].clip=[\"kick-1\"]", "content/sounds.json: sounds[7].clip: is not a known field" },
        { "feel.json", "kick.hitStopSeconds=0.5", "content/feel.json: kick.hitStopSeconds: must be from 0 to 0.15 (is 0.5)" },
        { "feel.json", "lastKill.slowMotionSeconds=0.1", "content/feel.json: lastKill.easeSeconds: must not exceed slowMotionSeconds (0.1; is 0.25)" },
        { "feel.json", "lastKill.winScreenWaitSeconds=2", "content/feel.json: lastKill.winScreenWaitSeconds: must be from 0 to 1 (is 2)" },
        { "feel.json", "kick-", "content/feel.json: kick: is missing" },
        { "camera.json", "lookAhead.distance=-1", "content/camera.json: lookAhead.distance: must be from 0 to 10 (is -1)" },
    };

    /// <summary>
    /// Load picks the one loader that belongs to the file, so hp=0 in player.json makes
    /// PlayerContentLoader throw. A new rule needs only a new row in Cases, as long as Load sends
    /// its file to the right loader.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ABrokenFieldFailsTheWholeLoadWithOneLineNamingFileFieldAndRule(string file, string change, string message)
    {
        Edit(file, change);

        // Assert.Throws accepts exactly ContentException, so an error of another type that escapes
        // from parsing fails the test.
        var e = Assert.Throws<ContentException>(() => Load(file));

        // The whole text is compared, so rewording a rule or changing an authored value that a
        // message quotes means updating the rows too.
        Assert.Equal(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The cap of 16777216 columns is 4096 x 4096. At 0.02, 8 x 8 tiles of 10 units span 80 units,
    /// or 4000 voxels a side, but the 17023876 in the message is 4126 x 4126: the grid reaches past
    /// the tiles, and an estimate from the tiles alone would pass. One tile less in width, [7, 8],
    /// fits. The values are strings because they are pasted into the change text as JSON.
    /// </summary>
    public static TheoryData<string, string, string?> GridCases => new()
    {
        // The arena's voxel size, a level's tile size, and the message (none: the content loads).
        // The box of a 20 x 20 arena at 0.05 makes a grid just under the builder's cap.
        { "0.05", "[20, 20]", null },
        { "0.045", "[20, 20]", "content/levels.json: mapConfigs[0].levels[0].tileSize: must make a navigation grid of at most 16777216 columns at the arena's voxel size of 0.045 in content/navigation.json (20 x 20 tiles make 20259001)" },
        { "0.02", "[7, 8]", null },
        { "0.02", "[8, 8]", "content/levels.json: mapConfigs[0].levels[0].tileSize: must make a navigation grid of at most 16777216 columns at the arena's voxel size of 0.02 in content/navigation.json (8 x 8 tiles make 17023876)" },
    };

    /// <summary>
    /// The rule spans two files, and the fault is reported on the tile size even when the voxel
    /// size is what changed. The rows cross the cap both ways: by a finer voxel at the same tiles,
    /// and by a wider arena at the same voxel.
    /// </summary>
    [Theory]
    [MemberData(nameof(GridCases))]
    public void ALevelTooLargeForTheNavigationGridAtTheVoxelSizeFailsAtLoadNamingItsTileSize(string voxelSize, string tileSize, string? message)
    {
        // The voxel sizes used stay below the agent's radius of 0.45, so the rule that ties
        // voxelSize to that radius does not fail first.
        Edit("navigation.json", "arena.voxelSize=" + voxelSize);
        Edit("levels.json", "mapConfigs[0].levels[0].tileSize=" + tileSize);

        if (message is null)
        {
            Assert.NotNull(ArenaContentLoader.Load(_copy.Path));
        }
        else
        {
            Assert.Equal(message, Assert.Throws<ContentException>(() => ArenaContentLoader.Load(_copy.Path)).Message);
        }
    }

    /// <summary>
    /// Tries the last allowed count and the first refused one, taken from the loader's constant.
    /// The message spells out 100 and 101, so a new limit also means a new text here.
    /// </summary>
    [Theory]
    [InlineData(ArenaContentLoader.MaxObstaclesPerTileMap, null)]
    [InlineData(ArenaContentLoader.MaxObstaclesPerTileMap + 1, "content/maps.json: maps[0].tileMaps[0].obstacles: must hold at most 100 pieces (holds 101)")]
    public void ATileMapHoldsABoundedNumberOfPieces(int count, string? message)
    {
        // The middle of a 10 x 10 tile keeps the piece clear of the rule on tile edges. Scale is
        // left out, and the allowed case shows that a piece loads without it.
        var piece = "{ \"kind\": \"Paving\", \"position\": [5, 0, 5] }";
        // Replaces the whole list, so the count does not depend on the authored pieces. They all
        // share one position; the allowed case loads, so overlap is not refused.
        Edit("maps.json", "maps[0].tileMaps[0].obstacles=[" + string.Join(", ", Enumerable.Repeat(piece, count)) + "]");

        if (message is null)
        {
            Assert.Equal(count, ArenaContentLoader.Load(_copy.Path).Styles[0].TileMaps[0].Obstacles.Count);
        }
        else
        {
            Assert.Equal(message, Assert.Throws<ContentException>(() => ArenaContentLoader.Load(_copy.Path)).Message);
        }
    }

    /// <summary>
    /// Covers faults of the file as a whole, where the message has (file) or (top level) in place
    /// of a field. The first text is cut off and does not parse, [1, 2] parses but is no object,
    /// and null means that the file is deleted.
    /// </summary>
    [Theory]
    [InlineData("levels.json", "{ \"repeatLastCount\": 1, ", "content/levels.json: (file): is not valid JSON at line 1")]
    [InlineData("maps.json", "[1, 2]", "content/maps.json: (top level): must be an object")]
    [InlineData("navigation.json", null, "content/navigation.json: (file): cannot be read")]
    public void AnUnreadableFileFailsWithItsName(string file, string? text, string message)
    {
        var path = Path.Combine(_copy.Path, file);
        if (text is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, text);
        }

        var e = Assert.Throws<ContentException>(() => ArenaContentLoader.Load(_copy.Path));

        // Only the start is compared, which leaves room for further detail after it; the next
        // check still holds the message to one line.
        Assert.StartsWith(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    public static TheoryData<string, string, string, string> RawCases => new()
    {
        // file, a text of the file, what replaces its first occurrence, the expected message.
        { "maps.json", "\"harbour\"", "\"har\\ud800bour\"", "content/maps.json: maps[0].name: holds a lone surrogate escape (\\uD800 to \\uDFFF without its pair), which is no character" },
        { "maps.json", "\"open quay\"", "\"\\udc00\\ud800\"", "content/maps.json: maps[0].tileMaps[0].name: holds a lone surrogate escape (\\uD800 to \\uDFFF without its pair), which is no character" },
        { "levels.json", "\"direction\"", "\"dir\\udfffection\"", "content/levels.json: mapConfigs[0].levels[0]: has a field name with a lone surrogate escape (\\uD800 to \\uDFFF without its pair), which is no character" },
        { "navigation.json", "\"player\": \"Player\",", "\"player\": \"Player\", \"player\": \"Npc\",", "content/navigation.json: player: is given more than once" },
        { "levels.json", "\"tileSize\"", "\"tile\\u0053ize\": [2, 3], \"tileSize\"", "content/levels.json: mapConfigs[0].levels[0].tileSize: is given more than once" },
        { "levels.json", "\"map\": \"harbour\"", "\"map\": \"moon\\nrise\\u0007\\u2028\"", "content/levels.json: mapConfigs[0].map: must name a map of content/maps.json (\"moon\\nrise\\u0007\\u2028\" is not one)" },
        { "levels.json", "\"tileSize\"", "\"tile\\r\\nSize\": 1, \"tileSize\"", "content/levels.json: mapConfigs[0].levels[0].tile\\r\\nSize: is not a known field" },
    };

    /// <summary>
    /// Works on the raw text because Edit writes the file anew from a parsed tree, which cannot
    /// hold a field twice or keep the spelling of an escape.
    /// </summary>
    [Theory]
    [MemberData(nameof(RawCases))]
    public void EscapesAndRepeatedFieldsFailAsContentOnOneLine(string file, string find, string replace, string message)
    {
        var path = Path.Combine(_copy.Path, file);
        var text = File.ReadAllText(path);
        // The first match decides which field is hit, so positions such as mapConfigs[0].levels[0]
        // in the messages follow from the order of the authored file. The match is exact, spaces
        // included.
        var at = text.IndexOf(find, StringComparison.Ordinal);
        // Shows the text that was not found; with -1 the slicing below would throw an error that
        // says nothing of the cause.
        Assert.True(at >= 0, find);
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var e = Assert.Throws<ContentException>(() => ArenaContentLoader.Load(_copy.Path));

        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Pairs a kind, which the test's switch turns into something on disk, with the end of the
    /// expected message. The rows are built in a method because FIFOs and /dev/zero are not to be
    /// had on Windows.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles()
    {
        var data = new TheoryData<string, string>
        {
            { "folder", "is a folder, not a regular file" },
            { "too large", "is larger than 4194304 bytes" },
        };
        if (!OperatingSystem.IsWindows())
        {
            data.Add("fifo", "is a FIFO, not a regular file");
            data.Add("link to /dev/zero", "is a device, not a regular file");
        }

        return data;
    }

    /// <summary>
    /// The loader has to check type and size before it reads: a FIFO without a writer would block
    /// it and /dev/zero never ends, so a loader that read first would hang or run out of memory
    /// instead of reporting the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void SomethingOtherThanASmallRegularFileFailsWithoutBeingRead(string kind, string rule)
    {
        var path = Path.Combine(_copy.Path, "maps.json");
        var text = File.ReadAllText(path);
        // A directory, FIFO or link cannot be created where a file already stands. The text is
        // read beforehand because the too large case still needs it.
        File.Delete(path);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            // 4 << 20 is 4194304, so the spaces alone just reach the limit and the authored text
            // after them goes over it.
            case "too large":
                // Valid JSON all the same: only the size is wrong.
                File.WriteAllText(path, new string(' ', 4 << 20) + text);
                break;
            case "fifo":
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    // Load must wait for the command to end, or maps.json might not exist yet and
                    // the failure would be that of a missing file.
                    p.WaitForExit();
                }

                break;
            // Serves the row "link to /dev/zero". The message speaks of a device, so the check
            // must look at the link's target. A new kind needs its own case above, or it becomes a
            // link here.
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        var e = Assert.Throws<ContentException>(() => ArenaContentLoader.Load(_copy.Path));

        Assert.Equal($"content/maps.json: (file): {rule}", e.Message);
    }

    [Fact]
    public void AFileThatIsNotUtf8FailsWithItsNameAndLine()
    {
        // A map name saved in Latin-1: the byte of "ü" alone is no UTF-8.
        var path = Path.Combine(_copy.Path, "maps.json");
        var text = File.ReadAllText(path);
        var at = text.IndexOf("\"harbour\"", StringComparison.Ordinal);
        // The 9 is the length of "harbour" with its two quotes. Latin-1 writes ü as the single
        // byte 0xFC, while ASCII characters get the same bytes as in UTF-8 and stay valid.
        var bytes = System.Text.Encoding.Latin1.GetBytes(text[..at] + "\"h\u00fcbour\"" + text[(at + 9)..]);
        File.WriteAllBytes(path, bytes);
        var line = 1 + text[..at].Count(c => c == '\n');

        var e = Assert.Throws<ContentException>(() => ArenaContentLoader.Load(_copy.Path));

        Assert.Equal($"content/maps.json: (file): is not valid UTF-8 text at line {line}", e.Message);
    }

    [Fact]
    public void AFileSavedWithAByteOrderMarkLoadsAsWithout()
    {
        var path = Path.Combine(_copy.Path, "maps.json");
        // EF BB BF is the UTF-8 byte order mark. Joining bytes, without decoding the text, makes
        // the mark the only difference from the authored file.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);

        var content = ArenaContentLoader.Load(_copy.Path);

        Assert.Equal(ArenaContentLoader.Load().Styles.Select(s => s.Name), content.Styles.Select(s => s.Name));
    }

    /// <summary>Loads the content of the file's loader from the edited copy.</summary>
    private object Load(string file) => file switch
    {
        EffectContent.EffectsFile => EffectContentLoader.Load(_copy.Path),
        PlayerContent.PlayerFile => PlayerContentLoader.Load(_copy.Path),
        SoundContent.SoundsFile => SoundContentLoader.Load(_copy.Path),
        FeelContentLoader.FeelFile => FeelContentLoader.Load(_copy.Path),
        CameraContent.CameraFile => CameraContentLoader.Load(_copy.Path),
        _ => ArenaContentLoader.Load(_copy.Path),
    };

    /// <summary>
    /// The copy is written back to disk on each call, so changes add up: the grid test makes two
    /// before it loads.
    /// </summary>
    private void Edit(string file, string change) => _copy.Edit(file, change);
}
