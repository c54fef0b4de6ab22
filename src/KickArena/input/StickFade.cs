using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.Input;

/// <summary>
/// Shows an on-screen stick only while it steers: its graphics fade in while a pointer holds it
/// and out when it is let go, or while another caller (the keyboard, a pad) steers. The fade runs
/// on real time, so a paused game still shows it going. Each graphic keeps its own opacity as the
/// full one.
/// </summary>
public sealed class StickFade : Component
{
    /// <summary>The stick whose hold shows the graphics.</summary>
    [Authored]
    public InputCaller? stick;

    /// <summary>Callers that hide the stick while they steer.</summary>
    [Authored]
    public InputCaller[] others = [];

    /// <summary>The graphics that fade (the stick's base, ring and thumb).</summary>
    [Authored]
    public Graphic[] graphics = [];

    /// <summary>Seconds from hidden to shown.</summary>
    [Authored]
    public float fadeInSeconds = 0.08f;

    /// <summary>Seconds from shown to hidden.</summary>
    [Authored]
    public float fadeOutSeconds = 0.25f;

    private float[] _fullAlpha = [];
    private float _shown;

    /// <summary>How far shown the graphics are, 0 hidden to 1 shown.</summary>
    public float Shown => _shown;

    /// <summary>True when the stick is held and no other caller steers.</summary>
    public bool Wanted
    {
        get
        {
            if (stick is not { IsHeld: true })
            {
                return false;
            }

            for (var i = 0; i < others.Length; i++)
            {
                if (others[i] is { IsHeld: true })
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected override void Awake()
    {
        _fullAlpha = new float[graphics.Length];
        for (var i = 0; i < graphics.Length; i++)
        {
            _fullAlpha[i] = graphics[i]?.color.A ?? 0f;
        }

        Apply();
    }

    protected override void Update()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        var wanted = Wanted;
        var seconds = wanted ? fadeInSeconds : fadeOutSeconds;
        var step = seconds > 0f && float.IsFinite(seconds) ? dt / seconds : 1f;
        var next = wanted ? MathF.Min(1f, _shown + step) : MathF.Max(0f, _shown - step);
        if (next != _shown)
        {
            _shown = next;
            Apply();
        }
    }

    private void Apply()
    {
        for (var i = 0; i < graphics.Length && i < _fullAlpha.Length; i++)
        {
            if (graphics[i] is { } g)
            {
                g.color = g.color with { A = _fullAlpha[i] * _shown };
            }
        }
    }
}
