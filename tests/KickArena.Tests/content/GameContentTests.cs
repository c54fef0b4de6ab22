/*
 * Checks the load of the whole game content, above all the references from one file to another.
 * Tests that break something edit a private copy and load from there, while the last one loads the
 * shipped files and looks up the views that the player's content names.
 */
using KickArena.Content;

namespace KickArena.Tests.Content;

public sealed class GameContentTests : IDisposable
{
    private readonly ContentCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    /// <summary>
    /// A broken reference is reported where the name is used: renaming views[1] in camera.json
    /// takes away "Attack", so the error names attackView in player.json, a file the row did not
    /// touch.
    /// </summary>
    [Theory]
    [InlineData("player.json", "steeringView=\"Orbit\"", "content/player.json: steeringView: must name a view of content/camera.json (\"Orbit\" is not one)")]
    [InlineData("player.json", "attackView=\"steering\"", "content/player.json: attackView: must name a view of content/camera.json (\"steering\" is not one)")]
    [InlineData("camera.json", "views[1].name=\"Kick\"", "content/player.json: attackView: must name a view of content/camera.json (\"Attack\" is not one)")]
    [InlineData("pointer.json", "offset=-1", "content/pointer.json: offset: must be from 0 to 50 (is -1)")]
    [InlineData("shots.json", "projectile=[]", "content/shots.json: projectile: must not be empty")]
    public void ANameAFileGivesThatItsCatalogueLacksFailsTheLoad(string file, string change, string message)
    {
        _copy.Edit(file, change);

        var e = Assert.Throws<ContentException>(() => GameContentLoader.Load(_copy.Path));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void TheAuthoredContentLoadsWhole()
    {
        var content = GameContentLoader.Load();

        Assert.True(content.Camera.TryGetView(content.Player.SteeringView, out _));
        Assert.True(content.Camera.TryGetView(content.Player.AttackView, out _));
        Assert.NotEmpty(content.Effects.Entries);
    }
}
