using System.Numerics;
using KickArena.Camera;
using KickArena.Content;
using KickArena.Effects.Pointer;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;
using KickArena.Scenes;
using RenderCamera = KickArena.Platform.Rendering.Camera;

namespace KickArena.Tests.Effects.Pointer;

/// <summary>
/// A running scene with the authored pointer, a player and NPCs the test places, and an
/// orthographic camera at (0, 0, -10) looking along +z over a 1000 x 500 view of 8 x 4 half
/// units: the view spans x from -8 to 8 and y from -4 to 4, exactly.
/// </summary>
internal sealed class PointerFixture : IDisposable
{
    public static readonly PointerContent Content = PointerContentLoader.Load();

    public PointerFixture()
    {
        Host = new TestHost().Build(engine =>
        {
            Camera = engine.CreateObject("Camera").AddComponent<RenderCamera>();
            Camera.SceneObject.Position = new Vector3(0f, 0f, -10f);
            Camera.Orthographic = true;
            Camera.OrthographicSize = 4f;
            Camera.SetPixelSize(1000, 500);
            var cameras = engine.CreateObject("Cameras").AddComponent<CameraManager>();
            cameras.camera = Camera;
            cameras.cameraBehaviourManager = new CameraBehaviourManager(new DefaultCameraBehaviour());
            Detector = PointerSetup.Create(engine, Content, Player, Npcs, cameras, play: Play);
        });
        Host.Step();
    }

    public TestHost Host { get; }

    public RenderCamera Camera { get; private set; } = null!;

    public NpcDetector Detector { get; private set; } = null!;

    public SceneObject Arrow => Detector.arrow!;

    public FakePlayer Player { get; } = new();

    public FakeNpcs Npcs { get; } = new();

    public FakePlay Play { get; } = new();

    public void Dispose() => Host.Dispose();

    internal sealed class FakePlayer : IPlayerLocator
    {
        public Vector3? Position { get; set; } = Vector3.Zero;

        public bool TryGetPlayerPosition(out Vector3 position)
        {
            position = Position ?? Vector3.Zero;
            return Position.HasValue;
        }
    }

    internal sealed class FakePlay : IPlayState
    {
        public bool LevelInPlay { get; set; } = true;
    }

    /// <summary>NPCs still in play; the nearest one to the asked point is the answer.</summary>
    internal sealed class FakeNpcs : INpcLocator
    {
        public List<Vector3> Positions { get; } = new();

        public bool TryGetNearNpcPosition(Vector3 targetPosition, out Vector3 nearPosition)
        {
            nearPosition = Vector3.Zero;
            var best = float.PositiveInfinity;
            foreach (var p in Positions)
            {
                var d = Vector3.Distance(p, targetPosition);
                if (d < best)
                {
                    best = d;
                    nearPosition = p;
                }
            }

            return Positions.Count > 0;
        }
    }
}
