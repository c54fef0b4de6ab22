using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Rendering;

public sealed class RenderRegistryTests
{
    [Theory]
    [InlineData(new[] { 0 }, new[] { 1, 2, 3, 4 })] // the oldest, as an arena is handed back
    [InlineData(new[] { 4 }, new[] { 0, 1, 2, 3 })] // the newest, as a pooled copy is put away
    [InlineData(new[] { 1, 3, 0 }, new[] { 2, 4 })]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, new int[0])]
    public void RenderersLeavingAnywhereKeepTheOthersInEnableOrderAndComeBackAtTheEnd(int[] leaving, int[] left)
    {
        using var host = new TestHost();
        var objects = new SceneObject[5];
        host.Build(e =>
        {
            for (var i = 0; i < objects.Length; i++)
            {
                objects[i] = e.CreateObject($"Piece {i}");
                objects[i].AddComponent<MeshRenderer>();
            }
        });
        var registry = host.Engine.Rendering;

        foreach (var i in leaving)
        {
            objects[i].SetActive(false);
        }

        Assert.Equal(left.Select(i => objects[i].Name), registry.Renderers.Select(r => r.SceneObject.Name));

        // Back, in the order they return, after those that stayed; and once each.
        foreach (var i in leaving)
        {
            objects[i].SetActive(true);
        }

        objects[0].GetComponent<MeshRenderer>()!.Enabled = true;
        Assert.Equal(left.Concat(leaving).Select(i => objects[i].Name), registry.Renderers.Select(r => r.SceneObject.Name));
    }

    [Fact]
    public void PiecesWokenAndPutAwayForeverWithoutADrawAllocateNothing()
    {
        // Footprints and effects: pooled copies woken oldest first and put away, in a run that
        // never reads the list (headless). Its holes must not pile up.
        using var host = new TestHost();
        var objects = new SceneObject[8];
        host.Build(e =>
        {
            for (var i = 0; i < objects.Length; i++)
            {
                objects[i] = e.CreateObject($"Print {i}");
                objects[i].AddComponent<MeshRenderer>();
            }
        });

        void Cycle(int rounds)
        {
            for (var n = 0; n < rounds; n++)
            {
                var o = objects[n % objects.Length];
                o.SetActive(false);
                o.SetActive(true);
            }
        }

        Cycle(1000);
        // Three windows of 100,000: were holes piling up, the list would double inside each one.
        Assert.Equal(0, AllocationProbe.SteadyBytes(() => Cycle(100_000), attempts: 3));
        Assert.Equal(objects.Select(o => o.Name).Order(), host.Engine.Rendering.Renderers.Select(r => r.SceneObject.Name).Order());
    }
}
