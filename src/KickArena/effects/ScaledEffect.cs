using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;

namespace KickArena.Effects;

/// <summary>An effect that grows (or shrinks) along a curve over a span of game time, then keeps its end scale until it is cleared.</summary>
public sealed class ScaledEffect : Effect
{
    /// <summary>Local scale at the start of a use.</summary>
    [Authored]
    public Vector3 beginScale = Vector3.One;

    /// <summary>Local scale at the end of the growth.</summary>
    [Authored]
    public Vector3 endScale = Vector3.One;

    /// <summary>Duration of the growth, seconds of game time.</summary>
    [Authored]
    public float effectTime;

    /// <summary>Shape of the growth: progress 0 to 1 in, share of the way from begin to end scale out.</summary>
    [Authored]
    public EffectCurve effectCurve = EffectCurve.Linear;

    private float endTime;

    private bool completed;

    public override void Init()
    {
        completed = false;
        endTime = Engine.Time.GameTime + effectTime;
        ScaleStep(0f);
    }

    public override bool IsCompleted() => false;

    protected override void Update()
    {
        if (completed)
        {
            return;
        }

        var now = Engine.Time.GameTime;
        completed = endTime < now;
        if (completed || !(effectTime > 0f))
        {
            ScaleStep(1f);
        }
        else
        {
            ScaleStep(MathUtil.Clamp01(1f - ((endTime - now) / effectTime)));
        }
    }

    private void ScaleStep(float value)
    {
        var t = MathUtil.Clamp01(effectCurve.Evaluate(value));
        SceneObject.LocalScale = Vector3.Lerp(beginScale, endScale, t);
    }
}
