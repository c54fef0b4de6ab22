using KickArena.Core;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Core;

/// <summary>A running scene with a pool on its own object and a template to copy.</summary>
internal sealed class PoolFixture : IDisposable
{
    public PoolFixture()
    {
        Host = new TestHost().Build(engine =>
        {
            var poolObject = engine.CreateObject("Pool");
            poolObject.Position = new System.Numerics.Vector3(100, 0, 0);
            Pool = poolObject.AddComponent<PoolManager>();
            Template = engine.CreateTemplate("Shot");
            Template.Position = new System.Numerics.Vector3(1, 2, 3);
            Marker = Template.AddComponent<Marker>();
        });
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public PoolManager Pool { get; private set; } = null!;

    public SceneObject Template { get; private set; } = null!;

    public Marker Marker { get; private set; } = null!;

    public SceneObject? Holder(int number) => Pool.SceneObject.FindChild("Container " + number);

    /// <summary>Every copy of the template in the scene: handed out at the root or idle under a holder.</summary>
    public int CopyCount()
    {
        var count = 0;
        foreach (var root in Engine.Roots)
        {
            count += root.Name == Template.Name ? 1 : 0;
        }

        foreach (var holder in Pool.SceneObject.Children)
        {
            foreach (var idle in holder.Children)
            {
                count += idle.Name == Template.Name ? 1 : 0;
            }
        }

        return count;
    }

    public void Dispose() => Host.Dispose();
}
