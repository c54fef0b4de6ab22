/*
 * Runs the effect kinds through EffectManager: timers, animated, scaled and permanent effects,
 * with and without a pivot. Each test gives EffectFixture a small catalogue, calls Create and
 * steps the host, then reads Containers, the list of effects in play. An effect that ends leaves
 * that list and goes back to the pool inactive, so a later Create can reuse the same copy and must
 * start it afresh. Step sizes are chosen so that the frame in which something ends can be
 * predicted.
 */
using System.Numerics;
using KickArena.Effects;
using KickArena.Platform.Animation;
using KickArena.Platform.Mathematics;

namespace KickArena.Tests.Effects;

public class EffectManagerTests
{
    [Fact]
    public void EachUseOfAPooledTimerLastsItsOwnSpan()
    {
        using var f = new EffectFixture(e => new EffectDatabase([new SimpleEffectInfo(EffectType.Shoot, EffectFixture.Timer(e, 2f))]));
        Effect? first = null;
        // The second use starts 90 s after the first. If the pooled copy kept its old start time,
        // its 2 s would already be over and it would end at once.
        foreach (var start in new[] { 10f, 100f })
        {
            f.StepTo(start);
            f.Manager.Create(EffectType.Shoot, Vector3.Zero);
            var effect = Assert.Single(f.Manager.Containers);
            first ??= effect;
            Assert.Same(first, effect);

            f.StepTo(start + 2f);
            // At 2 s the effect is still in play; it ends in the next frame, once its span has
            // been passed.
            Assert.Single(f.Manager.Containers);
            f.Host.Step(1, 0.02f);
            Assert.Empty(f.Manager.Containers);
            Assert.False(effect.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void AZeroTimerEndsInTheFirstLaterFrameAndNeverWhileTimeStands()
    {
        using var f = new EffectFixture(e => new EffectDatabase([new SimpleEffectInfo(EffectType.Kick, EffectFixture.Timer(e, 0f))]));
        f.Host.Step();
        // With a time scale of 0 the game clock stands still, so even a span of zero is not
        // exceeded, however many frames run.
        f.Engine.Time.TimeScale = 0f;
        f.Manager.Create(EffectType.Kick, Vector3.Zero);
        f.Host.Step(30);
        Assert.Single(f.Manager.Containers);

        f.Engine.Time.TimeScale = 1f;
        f.Host.Step();
        Assert.Empty(f.Manager.Containers);
    }

    [Fact]
    public void AnAnimatedEffectEndsOnlyPastTheThresholdOfAStateTaggedCompleted()
    {
        using var f = new EffectFixture(e =>
        {
            var looping = new AnimatorController("Looping");
            looping.BaseLayer.AddState("Idle", 0.5f);
            var once = new AnimatorController("Once");
            var idle = once.BaseLayer.AddState("Idle", 0.2f, loop: false);
            var end = once.BaseLayer.AddState("End", 1f, loop: false, tag: "Completed");
            // The exit time of 1 lets "Idle" play out fully before "End" starts, which gives the
            // frame counts below their meaning.
            once.BaseLayer.AddTransition(idle, end).AtExitTime(1f);
            return new EffectDatabase([
                new SimpleEffectInfo(EffectType.Kick, Animated(e, looping)),
                new SimpleEffectInfo(EffectType.Trail, Animated(e, once)),
            ]);
        });
        f.Manager.Create(EffectType.Kick, Vector3.Zero);
        f.Manager.Create(EffectType.Trail, Vector3.Zero);
        var once = (AnimatedEffect)f.Manager.Containers[1];

        // 0.2 s of "Idle", then 0.99 s of "End": exactly at the threshold, not yet over.
        f.Host.Step(10, 0.02f);
        f.Host.Step(99, 0.01f);
        Assert.Equal(0.99f, once.animator!.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(2, f.Manager.Containers.Count);

        f.Host.Step(2, 0.01f);
        // The effect left over is the looping one. Its controller has no state tagged "Completed",
        // so it stays through the 200 further frames as well.
        Assert.IsType<AnimatedEffect>(Assert.Single(f.Manager.Containers));
        f.Host.Step(200);
        Assert.Single(f.Manager.Containers);
    }

    [Fact]
    public void AScaledEffectGrowsAlongItsCurveAndWithoutATimeShowsItsEndAtOnce()
    {
        // The middle point puts the curve at 0.8 halfway through, where a straight line would give
        // 0.5, so the test can tell whether the curve is used.
        using var f = new EffectFixture(e => new EffectDatabase([
            new SimpleEffectInfo(EffectType.BloodyPuddle, Scaled(e, 1f, new EffectCurve([Vector2.Zero, new Vector2(0.5f, 0.8f), Vector2.One]))),
            new SimpleEffectInfo(EffectType.Kick, Scaled(e, 0f, EffectCurve.Linear)),
        ]));
        f.Manager.Create(EffectType.BloodyPuddle, Vector3.Zero);
        f.Manager.Create(EffectType.Kick, Vector3.Zero);
        var growing = f.Manager.Containers[0].SceneObject;
        var instant = f.Manager.Containers[1].SceneObject;
        // Before any frame has run the effect already shows its begin scale.
        Assert.Equal(new Vector3(1f), growing.LocalScale);

        f.Host.Step(1, 0.02f);
        Assert.Equal(new Vector3(3f), instant.LocalScale);

        // Together with the frame above this makes 25 frames of 0.02 s, or 0.5 s of the 1 s
        // effect. The curve gives 0.8 there, so the scale is 1 + 2 * 0.8 = 2.6.
        f.Host.Step(24, 0.02f);
        Assert.Equal(1f + (2f * 0.8f), growing.LocalScale.X, 3);

        f.Host.Step(100, 0.02f);
        Assert.Equal(new Vector3(3f), growing.LocalScale);
        // Reaching the end scale does not end a scaled effect; both stay in play until they are
        // cleared.
        Assert.Equal(2, f.Manager.Containers.Count);
    }

    [Fact]
    public void APivotEffectKeepsThePivotsPositionPlusOffsetButNotItsTurnAndAnEndedOneIsNotMoved()
    {
        using var f = new EffectFixture(e => new EffectDatabase([
            new SimpleEffectInfo(EffectType.Kick, e.CreateTemplate("Permanent").AddComponent<PermanentEffect>()),
            new SimpleEffectInfo(EffectType.Shoot, EffectFixture.Timer(e, 0.05f)),
        ]));
        var pivot = f.Engine.CreateObject("Pivot");
        var offset = new Vector3(0f, 1f, 0.5f);
        f.Manager.Create(EffectType.Kick, pivot, offset, MathUtil.Yaw(30f));
        f.Manager.Create(EffectType.Shoot, pivot, offset);
        var follower = f.Manager.Containers[0].SceneObject;
        var timer = f.Manager.Containers[1].SceneObject;
        Assert.Equal(offset, follower.Position);

        pivot.Position = new Vector3(4f, 0f, 2f);
        pivot.Rotation = MathUtil.Yaw(90f);
        // One frame of 0.1 s moves the follower and also outlasts the 0.05 s timer, so the timer
        // ends in the very frame in which it would have been moved.
        f.Host.Step(1, 0.1f);

        // The pivot's (4, 0, 2) plus the unturned offset (0, 1, 0.5) gives (4, 1, 2.5). Turning
        // the offset with the pivot would shift it sideways, and the yaw would become 120 degrees
        // instead of 30.
        Assert.Equal(new Vector3(4f, 1f, 2.5f), follower.Position);
        Assert.Equal(30f, MathUtil.YawOf(follower.Rotation), 3);
        // The ended timer is back in the pool and keeps its last position; its pivot entry is gone
        // too.
        Assert.Equal(offset, timer.Position);
        Assert.Single(f.Manager.Pivots);
    }

    [Fact]
    public void ClearAllHandsEveryEffectBackAndTheNextUseTakesTheSameCopy()
    {
        using var f = new EffectFixture(e => new EffectDatabase([new SimpleEffectInfo(EffectType.Kick, e.CreateTemplate("P").AddComponent<PermanentEffect>())]));
        // Clearing a manager that has created nothing must be harmless.
        f.Manager.ClearAll();
        var pivot = f.Engine.CreateObject("Pivot");
        f.Manager.Create(EffectType.Kick, Vector3.One);
        f.Manager.Create(EffectType.Kick, pivot);
        var copies = f.Manager.Containers.ToArray();

        f.Manager.ClearAll();

        Assert.Empty(f.Manager.Containers);
        Assert.Empty(f.Manager.Pivots);
        Assert.All(copies, c => Assert.False(c.SceneObject.ActiveSelf));
        // Cleared last first, and the pool hands out the longest idle copy first.
        f.Manager.Create(EffectType.Kick, Vector3.Zero);
        // The effect made second was returned first, so it has been idle longest and is handed out
        // next.
        Assert.Same(copies[1], f.Manager.Containers[0]);
    }

    [Fact]
    public void AKindTheCatalogueLacksFailsNamingItAndMakesNothing()
    {
        using var f = new EffectFixture(e => new EffectDatabase([new SimpleEffectInfo(EffectType.Shoot, EffectFixture.Timer(e, 1f))]));

        var error = Assert.Throws<KeyNotFoundException>(() => f.Manager.Create(EffectType.Trail, Vector3.Zero));

        Assert.Equal("No entity with effectType Trail in EffectDatabase", error.Message);
        // The lookup fails before a copy is taken, so no half-made effect stays in the list.
        Assert.Empty(f.Manager.Containers);
    }

    [Fact]
    public void AnEntryOfSeveralTemplatesDrawsEachAndAnEmptyOneHasNone()
    {
        using var f = new EffectFixture(e => new EffectDatabase([
            new MultiEffectInfo(EffectType.BloodyExplosion, e.Random, [EffectFixture.Timer(e, 1f, "A"), EffectFixture.Timer(e, 1f, "B")]),
        ]));
        var names = new HashSet<string>();
        // Forty draws from two templates make it very unlikely that one never appears, and the
        // fixture's fixed random seed keeps the outcome repeatable.
        for (var i = 0; i < 40; i++)
        {
            f.Manager.Create(EffectType.BloodyExplosion, Vector3.Zero);
            names.Add(f.Manager.Containers[^1].SceneObject.Name);
        }

        Assert.Equal(["A", "B"], names.Order());
        // An entry without templates answers null instead of drawing from an empty list.
        Assert.Null(new MultiEffectInfo(EffectType.Kick, f.Engine.Random, []).GetEffect());
    }

    /// <summary>
    /// The animator must sit on the template before it is pooled, as the copies get theirs from it.
    /// The controller's name also names the template, which keeps the two kinds apart.
    /// </summary>
    private static AnimatedEffect Animated(Platform.Core.Engine engine, AnimatorController controller)
    {
        var root = engine.CreateTemplate(controller.Name);
        var effect = root.AddComponent<AnimatedEffect>();
        effect.animator = root.AddComponent<Animator>();
        effect.animator.Controller = controller;
        return effect;
    }

    /// <summary>
    /// Scales run from 1 to 3, so a curve value v reads as 1 + 2v, and a time of 0 asks for the end
    /// scale straight away.
    /// </summary>
    private static ScaledEffect Scaled(Platform.Core.Engine engine, float time, EffectCurve curve)
    {
        var effect = engine.CreateTemplate("Scaled").AddComponent<ScaledEffect>();
        effect.beginScale = new Vector3(1f);
        effect.endScale = new Vector3(3f);
        effect.effectTime = time;
        effect.effectCurve = curve;
        return effect;
    }
}
