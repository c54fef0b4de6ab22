/*
 * Checks the chain counter and its labels against kills made in a running scene. A test builds a
 * canvas and a camera, gives them with the fixture's NPC manager to ChainCallouts.Create, and only
 * then spawns NPCs and steps frames. One test kills with a thrown body and reads the label's text,
 * place and end; the other calls Dead at timed moments and reads only the count.
 */
using System.Numerics;
using KickArena.Characters;
using KickArena.Characters.Npc;
using KickArena.Platform.Mathematics;
using KickArena.Platform.UI;
using RenderCamera = KickArena.Platform.Rendering.Camera;

namespace KickArena.Tests.Characters.Npc;

public sealed class ChainCalloutTests : IDisposable
{
    private readonly NpcFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ABodyStruckByAFlyingOneShowsXTwoOverItAndTheCalloutGoes()
    {
        var info = NpcFixture.Content.Chain;
        var camera = _f.Engine.CreateObject("Camera", _f.Root).AddComponent<RenderCamera>();
        camera.SceneObject.Position = new Vector3(10f, 20f, 4f);
        camera.SceneObject.Rotation = MathUtil.Euler(60f, 0f, 0f);
        var canvas = _f.Engine.CreateObject("Canvas", _f.Root);
        canvas.AddComponent<RectTransform>();
        var callouts = ChainCallouts.Create(_f.Engine, canvas, _f.Manager, camera, info);
        var flying = _f.Spawn(_f.Info(NpcType.Civil), new Vector3(10f, 0f, 10f));
        var struck = _f.Spawn(_f.Info(NpcType.Revolver), new Vector3(10f, 0f, 14f));
        _f.Frames(2);

        flying.BeginKick(new Vector3(0f, 0f, 15f));
        _f.Frames(2);
        // The kicked body counts as the chain's first kill, and a chain of one shows no label.
        Assert.Equal(1, callouts.Chain);
        Assert.Equal(0, callouts.Showing);

        // Forty frames are 0.8 s: long enough to cross the 4 units between the bodies, yet the
        // label must still be up when they end.
        _f.Frames(40);
        Assert.False(struck.IsAlive);
        Assert.Equal(2, callouts.Chain);
        var shown = Assert.Single(callouts.labels, l => l.SceneObject.ActiveSelf);
        Assert.Equal("x2", shown.text);

        // Over the struck body: where its head is seen, a little above.
        var head = camera.WorldToViewportPoint(struck.SceneObject.Position + new Vector3(0f, info.Height, 0f));
        Assert.Equal(head.X, shown.rectTransform.anchorMin.X, 3);
        Assert.Equal(head.Y, shown.rectTransform.anchorMin.Y, 3);

        // Counted from now, after the label appeared, so its life has surely run out.
        _f.StepTo(_f.Engine.Time.GameTime + info.LifeTime + 0.1f);
        Assert.Equal(0, callouts.Showing);
        Assert.DoesNotContain(callouts.labels, l => l.SceneObject.ActiveSelf);
    }

    [Fact]
    public void KillsFartherApartThanTheWindowStartANewChain()
    {
        var canvas = _f.Engine.CreateObject("Canvas", _f.Root);
        canvas.AddComponent<RectTransform>();
        var camera = _f.Engine.CreateObject("Camera", _f.Root).AddComponent<RenderCamera>();
        // The copy changes the window for this test alone; the shared content keeps its own.
        var callouts = ChainCallouts.Create(_f.Engine, canvas, _f.Manager, camera, NpcFixture.Content.Chain with { Window = 0.5f });
        var a = _f.Spawn(_f.Info(NpcType.Civil), new Vector3(5f, 0f, 5f));
        var b = _f.Spawn(_f.Info(NpcType.Civil), new Vector3(15f, 0f, 5f));
        var c = _f.Spawn(_f.Info(NpcType.Civil), new Vector3(25f, 0f, 5f));
        _f.Frames(2);

        a.Dead();
        _f.Frames(10);
        b.Dead();
        _f.Frames(2);
        Assert.Equal(2, callouts.Chain);

        // With the two frames before, c dies 0.64 s after b, beyond the 0.5 s window; b followed a
        // by only 0.2 s.
        _f.Frames(30);
        c.Dead();
        _f.Frames(2);
        Assert.Equal(1, callouts.Chain);
    }
}
