/*
 * Builds cameras in a TestHost, turns them into a RenderView with SceneRenderer.ViewOf and checks
 * the resulting matrices. Points are projected through Ndc to test the axes, the depth order and
 * agreement with the camera's own viewport mapping; Frustum is tested on the same view-projection
 * product. Each test covers both perspective and orthographic cameras, which MakeCamera sets up
 * alike.
 */
using System.Numerics;
using KickArena.Desktop.Layers;
using KickArena.Desktop.Rendering;
using KickArena.Platform.Testing;

namespace KickArena.Desktop.Tests.Rendering;

/// <summary>The camera matrices the renderer hands to OpenGL, checked in clip space.</summary>
public sealed class RenderViewTests
{
    /// <summary>
    /// Vectors are rows here, so the view matrix comes first in the product. The division by W
    /// gives the perspective foreshortening.
    /// </summary>
    private static Vector3 Ndc(in RenderView view, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view.View * view.Projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>
    /// Sets both OrthographicSize and FieldOfView, so only the flag differs between the two kinds.
    /// The clip distances stay at their defaults, which the depths 50 and 900 used below depend on.
    /// </summary>
    private static Platform.Rendering.Camera MakeCamera(TestHost host, bool orthographic, Vector3 position, Vector3 euler)
    {
        var obj = host.Engine.CreateObject("Camera");
        obj.Position = position;
        obj.EulerAngles = euler;
        var camera = obj.AddComponent<Platform.Rendering.Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.FieldOfView = 60f;
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LookingAlongPlusZPlusXIsRightPlusYIsUpAndNearIsInFront(bool orthographic)
    {
        using var host = new TestHost();
        var camera = MakeCamera(host, orthographic, Vector3.Zero, Vector3.Zero);
        var view = SceneRenderer.ViewOf(camera, 640, 360);

        var right = Ndc(view, new Vector3(1f, 0f, 10f));
        var up = Ndc(view, new Vector3(0f, 1f, 10f));
        var near = Ndc(view, new Vector3(0f, 0f, 5f));
        var far = Ndc(view, new Vector3(0f, 0f, 50f));
        Assert.True(right.X > 0f, $"+x lands at ndc x {right.X}");
        Assert.True(up.Y > 0f, $"+y lands at ndc y {up.Y}");
        Assert.True(near.Z < far.Z, "nearer points must have smaller depth");
        Assert.InRange(near.Z, -1f, 1f);
        Assert.InRange(far.Z, -1f, 1f);
    }

    [Fact]
    public void ClipSpaceAgreesWithTheCamerasOwnViewportMapping()
    {
        // The renderer and the game's screen-point maths must put a point on the same pixel.
        using var host = new TestHost();
        foreach (var orthographic in (bool[])[false, true])
        {
            var camera = MakeCamera(host, orthographic, new Vector3(2f, 9f, -12f), new Vector3(38f, 15f, 0f));
            // Must match the size passed to ViewOf, as the aspect ratio scales x on both sides of
            // the comparison.
            camera.SetPixelSize(640, 360);
            var view = SceneRenderer.ViewOf(camera, 640, 360);
            foreach (var p in (Vector3[])[new(0f, 0f, 0f), new(4f, 1f, 3f), new(-3f, 0.5f, -2f)])
            {
                var ndc = Ndc(view, p);
                var viewport = camera.WorldToViewportPoint(p);
                // Moves −1..1 to 0..1, so ndc 0 becomes 0.5, the middle. Three decimals of 640
                // pixels is about 0.64 px.
                Assert.Equal(viewport.X, (ndc.X + 1f) / 2f, 3);
                Assert.Equal(viewport.Y, (ndc.Y + 1f) / 2f, 3);
            }

            // Each pass removes its camera, so the next one starts without it in the shared host.
            host.Engine.DestroyImmediate(camera.SceneObject);
        }
    }

    /// <summary>
    /// A zero side makes the aspect ratio 0, infinite or 0/0, and a plain division by it would put
    /// infinities or NaN into the projection.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 360)]
    [InlineData(640, 0)]
    public void AWindowWithoutAreaGivesFiniteMatrices(int width, int height)
    {
        using var host = new TestHost();
        foreach (var orthographic in (bool[])[false, true])
        {
            var view = SceneRenderer.ViewOf(MakeCamera(host, orthographic, Vector3.Zero, Vector3.Zero), width, height);
            for (var r = 0; r < 4; r++)
            {
                for (var c = 0; c < 4; c++)
                {
                    Assert.True(float.IsFinite(view.Projection[r, c]), $"projection[{r},{c}] = {view.Projection[r, c]}");
                }
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheViewVolumeKeepsWhatIsSeenAndDropsWhatIsNot(bool orthographic)
    {
        using var host = new TestHost();
        var view = SceneRenderer.ViewOf(MakeCamera(host, orthographic, Vector3.Zero, Vector3.Zero), 640, 360);
        var frustum = new Frustum(view.View * view.Projection);
        Assert.True(frustum.Intersects(new Vector3(0f, 0f, 10f), 0.5f), "straight ahead");
        // The sphere spans z −0.4 to 0.6, so it must be kept for its radius even where its centre
        // lies before the near plane.
        Assert.True(frustum.Intersects(new Vector3(0f, 0f, 0.1f), 0.5f), "a sphere reaching past the near plane");
        Assert.False(frustum.Intersects(new Vector3(0f, 0f, -5f), 0.5f), "behind the camera");
        Assert.False(frustum.Intersects(new Vector3(0f, 0f, 900f), 0.5f), "beyond the far plane");
        Assert.False(frustum.Intersects(new Vector3(60f, 0f, 10f), 0.5f), "far to the right");
        Assert.False(frustum.Intersects(new Vector3(-60f, 0f, 10f), 0.5f), "far to the left");
        Assert.False(frustum.Intersects(new Vector3(0f, 40f, 10f), 0.5f), "far above");

        // A sphere just outside the right edge is kept only when its radius reaches in.
        var edge = orthographic ? 5f * 640f / 360f : 10f * MathF.Tan(30f * MathF.PI / 180f) * 640f / 360f;
        // At z = 10 the edge is x ≈ 8.89 orthographic and ≈ 10.26 in perspective. A centre 1
        // further out is 1 from the orthographic side plane but only about 0.70 from the slanted
        // perspective one; both distances lie between the radii 0.5 and 1.2, so the same pair of
        // checks serves both cameras.
        Assert.False(frustum.Intersects(new Vector3(edge + 1f, 0f, 10f), 0.5f));
        Assert.True(frustum.Intersects(new Vector3(edge + 1f, 0f, 10f), 1.2f));
    }
}
