/*
 * Breaks one field of the pointer content at a time and checks that loading fails with a message
 * naming the file, the field and the rule.
 */
using KickArena.Content;
using KickArena.Tests.Content;

namespace KickArena.Tests.Effects.Pointer;

public sealed class PointerContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every case edits its own copy
    /// and no change carries over to the next.
    /// </summary>
    private readonly ContentCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    /// <summary>
    /// In the change strings, name=value replaces a field, a trailing minus removes it, and [1]
    /// picks an array element counted from 0.
    /// </summary>
    [Theory]
    [InlineData("offset=-1", "content/pointer.json: offset: must be from 0 to 50 (is -1)")]
    [InlineData("height-", "content/pointer.json: height: is missing")]
    [InlineData("defaultArrowDirection=[0, 0, 0]", "content/pointer.json: defaultArrowDirection: must not be the zero vector")]
    [InlineData("defaultArrowDirection=[0, 0]", "content/pointer.json: defaultArrowDirection: must be an array of 3 numbers, each from -1 to 1")]
    [InlineData("arrow=[]", "content/pointer.json: arrow: must not be empty")]
    [InlineData("arrow[1].yaw=400", "content/pointer.json: arrow[1].yaw: must be from -360 to 360 (is 400)")]
    [InlineData("arrow[2].color=\"red\"", "content/pointer.json: arrow[2].color: must be a colour of the form #RRGGBB (is \"red\")")]
    public void ABrokenPointerFileFailsWithFileFieldAndRule(string change, string message)
    {
        _copy.Edit(PointerContent.PointerFile, change);

        var e = Assert.Throws<ContentException>(() => PointerContentLoader.Load(_copy.Path));

        Assert.Equal(message, e.Message);
    }
}
