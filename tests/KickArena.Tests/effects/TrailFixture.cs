using System.Numerics;
using KickArena.Effects;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Effects;

/// <summary>A blade with its base at the carrier and its tip one unit above, trailing a ribbon; frames of 1/8 s so sample times are exact.</summary>
internal sealed class TrailFixture : IDisposable
{
    public const float Delta = 0.125f;

    public TrailFixture(Action<TrailComponent>? author = null)
    {
        Host = new TestHost().Build(engine =>
        {
            Blade = engine.CreateObject("Blade");
            Blade.AddComponent<MeshFilter>();
            Blade.AddComponent<MeshRenderer>().Primitive = PrimitiveKind.Mesh;
            var basis = engine.CreateObject("Base", Blade);
            var tip = engine.CreateObject("Tip", Blade);
            tip.LocalPosition = Vector3.UnitY;
            Trail = Blade.AddComponent<TrailComponent>();
            Trail.basis = basis;
            Trail.tip = tip;
            author?.Invoke(Trail);
        });
        Step();
    }

    public TestHost Host { get; }

    public SceneObject Blade { get; private set; } = null!;

    public TrailComponent Trail { get; private set; } = null!;

    public Mesh Mesh => Trail.TrailMesh;

    public float Now => Host.Engine.Time.GameTime;

    public void Step(int frames = 1, float delta = Delta) => Host.Step(frames, delta);

    /// <summary>Puts the blade at <paramref name="position"/> and runs one frame.</summary>
    public void MoveTo(Vector3 position, float delta = Delta)
    {
        Blade.Position = position;
        Host.Step(1, delta);
    }

    /// <summary>Moves the blade along a zig-zag (a right-angle bend at every sample) for <paramref name="samples"/> frames.</summary>
    public void ZigZag(int samples, int from = 1)
    {
        for (var i = from; i < from + samples; i++)
        {
            MoveTo(new Vector3(i, 0, i % 2));
        }
    }

    public void Dispose() => Host.Dispose();
}
