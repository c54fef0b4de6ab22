/*
 * Breaks one field of the footprint file at a time and checks that loading fails with the exact
 * message, naming file, field and rule. The edits go to a temporary copy that is disposed after
 * each case.
 */
using KickArena.Content;
using KickArena.Tests.Content;

namespace KickArena.Tests.Characters.Player;

public sealed class FootprintContentTests : IDisposable
{
    private readonly ContentCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    /// <summary>
    /// A change written as name=value sets the field, and name- removes it, which gives the "is
    /// missing" message.
    /// </summary>
    [Theory]
    [InlineData("footprintsDistance=0", "content/footprints.json: footprintsDistance: must be from 0.05 to 100 (is 0)")]
    [InlineData("maxBloodPuddles=-1", "content/footprints.json: maxBloodPuddles: must be from 0 to 1000 (is -1)")]
    [InlineData("maxBloodPuddles=2.5", "content/footprints.json: maxBloodPuddles: must be a whole number")]
    [InlineData("timeToLive-", "content/footprints.json: timeToLive: is missing")]
    [InlineData("leftFootOffset=[0, 0]", "content/footprints.json: leftFootOffset: must be an array of 3 numbers, each from -2 to 2")]
    [InlineData("bloodPrint=[]", "content/footprints.json: bloodPrint: must not be empty")]
    public void ABrokenFootprintFileFailsWithFileFieldAndRule(string change, string message)
    {
        _copy.Edit(FootprintContent.FootprintsFile, change);

        var e = Assert.Throws<ContentException>(() => FootprintContentLoader.Load(_copy.Path));

        Assert.Equal(message, e.Message);
    }
}
