/*
 * Checks the NPC catalogue in npcs.json: the authored one loads with its two kinds, and a broken
 * one is refused with a ContentException that names the file, the field and the rule. Faults are
 * made in a temporary copy that each test case gets for itself and that Dispose deletes. Where the
 * levels matter, the arena is loaded first and handed to the NPC loader, which checks the kinds
 * they name against the catalogue.
 */
using KickArena.Characters;
using KickArena.Content;

namespace KickArena.Tests.Content;

public sealed class NpcContentTests : IDisposable
{
    private readonly ContentCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    [Fact]
    public void TheAuthoredCatalogueHasEveryKindTheLevelsNameAndGunmenCarryAGun()
    {
        var content = NpcContentLoader.Load(ArenaContentLoader.Load());

        // The comparison is ordered, so Kinds must give Civil before Revolver.
        Assert.Equal([NpcType.Civil, NpcType.Revolver], content.Kinds.Select(k => k.Type));
        Assert.Null(content.Kind(NpcType.Civil).Gun);
        Assert.NotNull(content.Kind(NpcType.Revolver).Gun);
        Assert.NotEqual(content.Kind(NpcType.Civil).Palette.Shirt, content.Kind(NpcType.Revolver).Palette.Shirt);
    }

    /// <summary>
    /// npcs[0] is Civil and npcs[1] is Revolver. The gun fields are tested both ways: Revolver
    /// fails without attack or palette.gun, and Civil fails with either.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "npcs[0].speed=0", "content/npcs.json: npcs[0].speed: must be from 0.1 to 50 (is 0)" },
        { "npcs[1].type=\"Civil\"", "content/npcs.json: npcs[1].type: must be unique (\"Civil\" is used twice)" },
        { "npcs[1].type=\"Ninja\"", "content/npcs.json: npcs[1].type: must be one of Civil, Revolver (is \"Ninja\")" },
        { "npcs[1].attack-", "content/npcs.json: npcs[1].attack: is missing" },
        { "npcs[1].attack.cooldown=0", "content/npcs.json: npcs[1].attack.cooldown: must be from 0.05 to 60 (is 0)" },
        { "npcs[1].attack.halfAngle=190", "content/npcs.json: npcs[1].attack.halfAngle: must be from 0 to 180 (is 190)" },
        { "npcs[0].attack={ \"halfAngle\": 10 }", "content/npcs.json: npcs[0].attack: is only for a kind that fires (Revolver); \"Civil\" does not" },
        { "npcs[0].palette.gun=\"#000000\"", "content/npcs.json: npcs[0].palette.gun: is only for a kind that fires (Revolver); \"Civil\" does not" },
        { "npcs[1].palette.gun-", "content/npcs.json: npcs[1].palette.gun: is missing" },
        { "npcs[0].body.height=0.6", "content/npcs.json: npcs[0].body.height: must be at least twice the radius (is 0.6 for a radius of 0.4)" },
        { "npcs[0].fallDuration=-1", "content/npcs.json: npcs[0].fallDuration: must be from 0 to 60 (is -1)" },
        { "npcs[0].sped=3", "content/npcs.json: npcs[0].sped: is not a known field" },
        { "npcs=[]", "content/npcs.json: npcs: must not be empty" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABrokenFieldFailsTheLoadWithOneLineNamingFileFieldAndRule(string change, string message)
    {
        _copy.Edit(NpcContent.NpcsFile, change);

        var e = Assert.Throws<ContentException>(() => NpcContentLoader.Load(_copy.Path));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void ALevelNamingAKindTheCatalogueLacksFailsTheLoad()
    {
        // Keeps the authored Civil entry as JSON text, so the reduced catalogue is valid in itself
        // and only the levels' use of Revolver can fail.
        var civil = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(_copy.Path, NpcContent.NpcsFile)))!["npcs"]![0]!.ToJsonString();
        _copy.Edit(NpcContent.NpcsFile, $"npcs=[{civil}]");
        // The arena still loads with the kind gone; the clash shows only when the NPC loader sees
        // both.
        var arena = ArenaContentLoader.Load(_copy.Path);

        var e = Assert.Throws<ContentException>(() => NpcContentLoader.Load(_copy.Path, arena));

        Assert.StartsWith("content/levels.json: mapConfigs[0].levels[3].npcs[0].npc: must name a kind with an entry in content/npcs.json (\"Revolver\" has none)", e.Message);
    }
}
