/*
 * Loads the level preview, a scene with an arena, a camera and a walker, and checks the camera's
 * framing and the walker's response to clicks. Every test starts from the shared helper, which
 * builds the host and loads the scene, and then takes over disposal of that host. Clicks are made
 * by projecting a world point to the screen, or by passing a screen point directly.
 */
using System.Numerics;
using KickArena.Content;
using KickArena.Platform.Input;
using KickArena.Platform.Navigation;
using KickArena.Platform.Testing;
using KickArena.Scenes;

namespace KickArena.Tests.Scenes;

public class LevelPreviewTests
{
    /// <summary>
    /// Registers the scene before loading it by the same index, 0. The camera gets the same 1280 by
    /// 720 pixels as the input back end, so that a point projected by the camera can serve as a
    /// mouse position. The one step lets the scene run a frame before a test reads it.
    /// </summary>
    private static (TestHost Host, LevelPreview Preview, ScriptedInputBackend Input) Preview(int level)
    {
        var host = new TestHost();
        var input = new ScriptedInputBackend(1280, 720);
        host.Engine.Input.SetBackend(input);
        LevelPreview.Register(host.Engine, ArenaContentLoader.Load(), level, sceneIndex: 0);
        host.Engine.Scenes.LoadSceneNow(0);
        var preview = LevelPreview.Find(host.Engine)!;
        preview.Camera.SetPixelSize(1280, 720);
        host.Step();
        return (host, preview, input);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(32)]
    public void TheCameraFramesTheWholeArenaAndTheWalkerStandsOnTheMesh(int level)
    {
        var (host, preview, _) = Preview(level);
        // A variable from a deconstructed tuple cannot itself be declared with using, so this
        // second name is what disposes the host.
        using var owner = host;
        var size = preview.Arena.MapManager.Size;

        // The arena spans from the origin to its size, and the Y of that flat size is the depth
        // along world Z.
        foreach (var corner in new[] { Vector3.Zero, new Vector3(size.X, 0f, 0f), new Vector3(0f, 0f, size.Y), new Vector3(size.X, 0f, size.Y) })
        {
            var v = preview.Camera.WorldToViewportPoint(corner);
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
            // A point behind the camera can also project into the 0 to 1 range, so the depth must
            // be positive as well.
            Assert.True(v.Z > 0f);
        }

        Assert.True(host.Engine.Navigation.SamplePosition(preview.Walker.SceneObject.Position, out _, 0.1f, NavMeshArea.AllAreas));
    }

    [Fact]
    public void AClickOnTheFloorWalksTheWalkerThereAlongItsPath()
    {
        var (host, preview, input) = Preview(1);
        using var owner = host;
        var navigation = host.Engine.Navigation;
        var map = preview.Arena.MapManager;

        // A free spot in the middle row of the arena, away from the start at the far end.
        Assert.True(preview.Arena.PlaceController.TryValidatePosition(new Vector3(map.Size.X * 0.5f, 0f, 5f), 1, out var goal));
        var screen = preview.Camera.WorldToScreenPoint(goal);
        input.MoveMouse(new Vector2(screen.X, screen.Y));
        input.SetMouseButton(0, true);
        // The button has to stay down through a step for the click to be seen; releasing it first
        // would leave nothing to read.
        host.Step();
        input.SetMouseButton(0, false);

        Assert.True(Vector3.Distance(goal, preview.Walker.target) < 0.2f, $"target {preview.Walker.target}, goal {goal}");
        var frames = host.StepUntil(() => Vector3.Distance(preview.Walker.SceneObject.Position, preview.Walker.target) < 0.3f, maxFrames: 1200);
        Assert.True(frames < 1200, "the walker did not arrive");
        Assert.True(navigation.SamplePosition(preview.Walker.SceneObject.Position, out _, 0.1f, NavMeshArea.AllAreas));
    }

    [Fact]
    public void AClickOffTheArenaChangesNothingAndTheMoverKeepsItsDestination()
    {
        var (host, preview, _) = Preview(0);
        using var owner = host;
        var target = preview.Walker.target;

        Assert.False(preview.TryWalkTo(new Vector2(2f, 715f)));
        Assert.Equal(target, preview.Walker.target);

        // The mover sets the destination again every frame, whatever else asked for.
        preview.Walker.agent!.SetDestination(target + new Vector3(3f, 0f, 3f));
        host.Step();
        Assert.True(Vector3.Distance(target, preview.Walker.agent.Destination) < 0.1f);
    }
}
