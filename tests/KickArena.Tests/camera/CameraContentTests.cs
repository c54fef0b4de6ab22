/*
 * Checks how the camera catalogue in content/camera.json is loaded and used. The authored file
 * must load and yield the views the game asks for, while a single bad edit must stop the load with
 * one exact message. Edits go to a ContentCopy whose path is passed to the loader; a load without
 * a path reads the authored content. The last test goes further and runs a loaded view in a
 * CameraRig, to show what a view changes in the manager and what it leaves alone.
 */
using KickArena.Camera;
using KickArena.Content;
using KickArena.Tests.Content;

namespace KickArena.Tests.Camera;

public sealed class CameraContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a row's edit works on its
    /// own copy and cannot spill into the next row.
    /// </summary>
    private readonly ContentCopy _copy = new();

    public void Dispose() => _copy.Dispose();

    /// <summary>
    /// The rows lean on the authored file: it needs at least two behaviours and two views. Renaming
    /// views[1] to "Steering" is a duplicate only because another view already has that name.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // JSON path to change ("=" a JSON value, "-" to remove), the expected message.
        { "behaviours=[]", "content/camera.json: behaviours: must not be empty" },
        { "behaviours[0].type=\"Orbit\"", "content/camera.json: behaviours[0].type: must be one of DefaultPerspectiveCameraBehaviour, DefaultCameraBehaviour (is \"Orbit\")" },
        { "behaviours[1].type=\"DefaultPerspectiveCameraBehaviour\"", "content/camera.json: behaviours[1].type: must not repeat a behaviour type (\"DefaultPerspectiveCameraBehaviour\" is given twice; the second would never act)" },
        { "behaviours[0].speed=0", "content/camera.json: behaviours[0].speed: must be from 0.1 to 1000 (is 0)" },
        { "behaviours[1].tiltAngle=120", "content/camera.json: behaviours[1].tiltAngle: must be from 0 to 90 (is 120)" },
        { "behaviours[1].offset=3", "content/camera.json: behaviours[1].offset: is not a known field" },
        { "behaviours=[{ \"type\": \"DefaultCameraBehaviour\", \"speed\": 5, \"offsetDistance\": 10, \"tiltAngle\": 90 }]", "content/camera.json: behaviours: must include a DefaultPerspectiveCameraBehaviour, which every view needs" },
        { "views=[]", "content/camera.json: views: must not be empty" },
        { "views[1].name=\"Steering\"", "content/camera.json: views[1].name: must be unique (\"Steering\" is used twice)" },
        { "views[0].offset=0", "content/camera.json: views[0].offset: must be from 0.1 to 1000 (is 0)" },
        { "views[0].angleOfView=180", "content/camera.json: views[0].angleOfView: must be from 1 to 179 (is 180)" },
        { "views[0].screenOffset=[0.5]", "content/camera.json: views[0].screenOffset: must be an array of 2 numbers, each from -1 to 1" },
        { "views[0].interpolateTime-", "content/camera.json: views[0].interpolateTime: is missing" },
    };

    [Fact]
    public void TheAuthoredCameraPosesTheViewsTheGameNames()
    {
        var content = CameraContentLoader.Load();

        var steering = content.View("Steering");
        Assert.True(steering.Offset > 0f);
        Assert.True(content.TryGetView("Attack", out _));
        // The duplicate-type row in Cases depends on this as well: behaviours[1] repeats a type
        // only while a perspective behaviour is already listed.
        Assert.IsType<DefaultPerspectiveCameraBehaviour>(content.Behaviours[0]);
        Assert.True(content.CreateBehaviourManager().Validate(new DefaultPerspectiveCameraConfig()));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABrokenFieldFailsTheLoadWithOneLineNamingFileFieldAndRule(string change, string message)
    {
        _copy.Edit(CameraContent.CameraFile, change);

        var e = Assert.Throws<ContentException>(() => CameraContentLoader.Load(_copy.Path));

        // The whole text is compared, so rewording a loader message means changing its row too.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void AViewThatOtherContentNamesMustBeInTheCatalogue()
    {
        var camera = CameraContentLoader.Load(_copy.Path);
        _copy.Write("player.json", "{ \"steeringView\": \"Steering\", \"attackView\": \"Kick\" }");
        var reader = ContentReader.Open(_copy.Path, "player.json", out var document);
        // Open hands the document to the caller, so both reads happen before it is disposed.
        using (document)
        {
            // Same, not Equal: ReadView gives back the catalogue's own view object.
            Assert.Same(camera.View("Steering"), CameraContentLoader.ReadView(reader, "steeringView", camera));
            var e = Assert.Throws<ContentException>(() => CameraContentLoader.ReadView(reader, "attackView", camera));
            Assert.Equal("content/player.json: attackView: must name a view of content/camera.json (\"Kick\" is not one)", e.Message);
        }

        // A lookup by code throws a different exception type from a bad name in content, and only
        // the file name in its text is pinned.
        var miss = Assert.Throws<KeyNotFoundException>(() => camera.View("Kick"));
        Assert.Contains("content/camera.json", miss.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AViewSwitchKeepsTheFollowedTargetAndBlendsOverTheViewsTime()
    {
        using var rig = new CameraRig();
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        // A pose must have been applied before the blended switch; otherwise there is nothing to
        // fade from and Containers[0] below would not exist.
        rig.Host.Step();
        var view = CameraContentLoader.Load().View("Attack");

        view.SwitchTo(rig.Manager);

        // SwitchTo has only left a request at this point. GetCurrentConfig returns that waiting
        // request, so the view's values can be read before a frame adopts it.
        var waiting = rig.Manager.GetCurrentConfig<DefaultPerspectiveCameraConfig>();
        Assert.Same(rig.Target, waiting.Target);
        Assert.Equal((view.Offset, view.TiltAngle, view.AngleOfView, view.ScreenOffset), (waiting.Offset, waiting.TiltAngle, waiting.AngleOfView, waiting.ScreenOffset));
        rig.Host.Step();
        // The step adopted the request and turned the old configuration into a fade. This also
        // needs the Attack view's interpolateTime to be above 0, as a time of 0 leaves no fade.
        Assert.Equal(view.InterpolateTime, rig.Manager.cameraInterpolator!.Containers[0].TotalTime);
    }
}
