using System.Numerics;
using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Characters.Player;
using KickArena.Content;
using KickArena.Platform.Core;
using KickArena.Platform.Physics;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Characters;

public class ObstacleSlideTests
{
    private const float Step = 0.02f;

    // Where the first seam of the row of boxes lies past the point of first touch, along x: a
    // body pressed into the row there used to catch on the corner of the next box and stop.
    private const float Seam = 0.3f;

    private static readonly PlayerContent s_player = PlayerContentLoader.Load();
    private static readonly NpcContent s_npcs = NpcContentLoader.Load(ContentDirectory.Default);

    public enum Shape
    {
        /// <summary>One long box, its side facing the character.</summary>
        Wall,

        /// <summary>A row of crate-sized boxes side by side, a seam just ahead: the seams must not catch.</summary>
        BoxRow,

        /// <summary>One crate, met on its side.</summary>
        Crate,

        /// <summary>A round obstacle (a standing capsule), met off its middle.</summary>
        Cylinder,
    }

    // Angle between the drive and straight into the surface where it is first met, degrees;
    // the least share of the walking speed kept while touching it.
    public static TheoryData<string, Shape, float, float> Drives => new()
    {
        { "player", Shape.Wall, 45f, 0.68f },
        { "player", Shape.Wall, 20f, 0.32f },
        { "player", Shape.BoxRow, 45f, 0.68f },
        { "player", Shape.BoxRow, 20f, 0.32f },
        { "player", Shape.Crate, 45f, 0.68f },
        { "player", Shape.Cylinder, 45f, 0.6f },
        { "npc", Shape.Wall, 45f, 0.68f },
        { "npc", Shape.BoxRow, 30f, 0.48f },
        { "npc", Shape.Cylinder, 45f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void DrivenAtAnAngleTheBodyKeepsItsSpeedAlongTheSurface(string kind, Shape shape, float angle, float share)
    {
        using var scene = new SlideScene(kind, shape, angle);

        scene.Drive(until: () => scene.Touching, frames: 200);
        Assert.True(scene.Touching, "the body never reached the obstacle");

        // From the first touch on, it runs along the surface without losing its speed to it.
        var least = float.MaxValue;
        for (var i = 0; i < 15; i++)
        {
            scene.Drive(until: () => false, frames: 1);
            least = MathF.Min(least, scene.Speed);
        }

        Assert.True(least >= share * scene.WalkSpeed, $"kept {least / scene.WalkSpeed:0.00} of the speed, wanted {share}");
        Assert.False(scene.Inside, "the body went into the obstacle");
    }

    [Theory]
    [InlineData("player", Shape.Wall)]
    [InlineData("player", Shape.BoxRow)]
    [InlineData("player", Shape.Crate)]
    [InlineData("player", Shape.Cylinder)]
    [InlineData("npc", Shape.Wall)]
    [InlineData("npc", Shape.Cylinder)]
    public void DrivenStraightInTheBodyStops(string kind, Shape shape)
    {
        using var scene = new SlideScene(kind, shape, 0f);

        scene.Drive(until: () => scene.Touching, frames: 200);
        scene.Drive(until: () => false, frames: 30);

        Assert.True(scene.Touching);
        Assert.True(scene.Speed < 0.05f, $"still moving at {scene.Speed}");
        Assert.False(scene.Inside, "the body went into the obstacle");
    }

    [Fact]
    public void WedgedInACornerTheFlatVelocityIsZero()
    {
        // Two sides meeting ahead in a V: every way on runs into one of them.
        ReadOnlySpan<Vector3> corner = [new Vector3(-0.6f, 0f, -0.8f), new Vector3(0.6f, 0f, -0.8f)];

        var v = ObstacleSlide.Project(new Vector3(0.3f, 2f, 1f), corner);

        Assert.Equal(new Vector3(0f, 2f, 0f), v);
    }

    [Fact]
    public void AwayFromAndAlongASurfaceNothingIsTakenAway()
    {
        ReadOnlySpan<Vector3> wall = [new Vector3(0f, 0f, -1f)];

        Assert.Equal(new Vector3(3f, 0f, -2f), ObstacleSlide.Project(new Vector3(3f, 0f, -2f), wall));
        Assert.Equal(new Vector3(3f, 0f, 0f), ObstacleSlide.Project(new Vector3(3f, 0f, 0f), wall));
        Assert.Equal(new Vector3(3f, 0f, 0f), ObstacleSlide.Project(new Vector3(3f, 0f, 4f), wall));
    }

    /// <summary>
    /// One character driven by its own movement controller toward an obstacle whose surface it
    /// meets at <c>angle</c> degrees from straight in, the obstacle's near side on z = 3.
    /// </summary>
    private sealed class SlideScene : IDisposable
    {
        private readonly TestHost _host;
        private readonly List<Collider> _obstacles = new();
        private CharacterPresenter _character = null!;
        private Collider _collider = null!;

        public SlideScene(string kind, Shape shape, float angle)
        {
            var radians = angle * MathF.PI / 180f;
            var drive = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
            _host = new TestHost(new EngineOptions { Seed = 5 }).Build(engine =>
            {
                BuildObstacle(engine, shape);
                var driver = engine.CreateObject("Driver").AddComponent<Driver>();
                if (kind == "player")
                {
                    var templates = PlayerTemplates.Build(engine, s_player);
                    var player = engine.Instantiate(templates.Presenter);
                    player.InstallModel(engine.Instantiate(templates.Model));
                    player.Setup(3);
                    player.Resurrect();
                    var movement = new PlayerMovementController(player, s_player.Config);
                    movement.Move(new MovementInput(false, drive, false));
                    driver.Run = movement.ProcessingFixedUpdate;
                    WalkSpeed = s_player.Config.MoveSpeed;
                    _character = player;
                }
                else
                {
                    var templates = NpcTemplates.Build(engine, s_npcs);
                    var info = templates.Database.GetInfo(NpcType.Civil);
                    var npc = engine.Instantiate(templates.Presenter);
                    npc.Setup(info);
                    npc.InstallModel(engine.Instantiate(info.Model));
                    npc.Resurrect();
                    var movement = new NpcMovementController(npc);
                    movement.Move(new MovementInput(false, drive, false));
                    driver.Run = movement.ProcessingFixedUpdate;
                    WalkSpeed = info.Speed;
                    _character = npc;
                }

                _character.SceneObject.Position = Start(drive);
            });
            _collider = _character is NpcPresenter n ? n.Model!.MainCollider! : ((PlayerPresenter)_character).Model!.MainCollider!;
        }

        public float WalkSpeed { get; private set; }

        public float Speed
        {
            get
            {
                var v = _character.Rigidbody!.Velocity;
                return new Vector2(v.X, v.Z).Length();
            }
        }

        /// <summary>The character's collider is within a tenth of a unit of an obstacle.</summary>
        public bool Touching => Gap() < _collider.WorldShape.Radius + 0.12f;

        /// <summary>The character's centre is nearer an obstacle than half its radius.</summary>
        public bool Inside => Gap() < _collider.WorldShape.Radius * 0.5f;

        public void Drive(Func<bool> until, int frames)
        {
            for (var i = 0; i < frames && !until(); i++)
            {
                _host.Step(1, Step);
            }
        }

        public void Dispose() => _host.Dispose();

        private float Gap()
        {
            var center = _collider.WorldShape.Center;
            var least = float.MaxValue;
            foreach (var o in _obstacles)
            {
                var shape = o.WorldShape;
                var flat = new Vector3(center.X, shape.Center.Y, center.Z);
                least = MathF.Min(least, o.DistanceTo(flat));
            }

            return least;
        }

        // The character's centre first touches every obstacle at (0, 2.6), its near side there
        // facing -z; it sets off two and a half units before that along the drive.
        private static Vector3 Start(Vector3 drive) => new Vector3(0f, 0f, 2.6f) - (drive * 2.5f);

        private void BuildObstacle(Engine engine, Shape shape)
        {
            switch (shape)
            {
                case Shape.Wall:
                    AddBox(engine, new Vector3(0f, 0f, 3.5f), new Vector3(40f, 2f, 1f));
                    break;
                case Shape.BoxRow:
                    for (var k = -6; k <= 12; k++)
                    {
                        AddBox(engine, new Vector3((k * 1.6f) + Seam + 0.8f, 0f, 3.8f), new Vector3(1.6f, 1.6f, 1.6f));
                    }

                    break;
                case Shape.Crate:
                    AddBox(engine, new Vector3(0f, 0f, 3.8f), new Vector3(1.6f, 1.6f, 1.6f));
                    break;
                default:
                    var obj = engine.CreateObject("Barrel");
                    obj.Layer = GameLayers.Obstacle;
                    obj.Position = new Vector3(0f, 0f, 3.5f);
                    var capsule = obj.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.5f;
                    capsule.Height = 1.2f;
                    capsule.Center = new Vector3(0f, 0.6f, 0f);
                    _obstacles.Add(capsule);
                    break;
            }
        }

        private void AddBox(Engine engine, Vector3 position, Vector3 size)
        {
            var obj = engine.CreateObject("Obstacle");
            obj.Layer = GameLayers.Obstacle;
            obj.Position = position;
            var box = obj.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
            _obstacles.Add(box);
        }
    }

    internal sealed class Driver : Component
    {
        public Action? Run;

        protected override void FixedUpdate() => Run?.Invoke();
    }
}
