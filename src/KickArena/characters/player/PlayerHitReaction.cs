using KickArena.Platform.Animation;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Rendering;
using KickArena.Platform.Scene;

namespace KickArena.Characters.Player;

/// <summary>
/// On the player's model: a hit makes it recoil (a flinch laid over the pose the animator shows,
/// so the movement and the animator's states go on as they were) and flash toward a colour a
/// few times. Both run on game time from the presenter's last hit, so a pause holds them.
/// </summary>
public sealed class PlayerHitReaction : Component
{
    /// <summary>The rig whose pose the flinch is laid over.</summary>
    [Authored]
    public HumanoidRig? rig;

    /// <summary>Seconds the flinch lasts.</summary>
    [Authored]
    public float flinchTime = 0.35f;

    /// <summary>Seconds the flash lasts.</summary>
    [Authored]
    public float flashTime = 0.3f;

    /// <summary>Flashes in that time.</summary>
    [Authored]
    public int flashBlinks = 2;

    /// <summary>The colour flashed toward.</summary>
    [Authored]
    public Color flashColor = Color.White;

    /// <summary>Share of the way from a part's own colour to <see cref="flashColor"/> at a flash.</summary>
    public const float FlashStrength = 0.75f;

    private readonly List<MeshRenderer> _renderers = new();
    private Color[] _colors = [];
    private PlayerPresenter? _presenter;
    private SceneObject? _presenterObject;
    private float _flashedHit = float.NaN;
    private bool _lit;

    /// <summary>True while the parts show the flash colour.</summary>
    public bool Flashing => _lit;

    protected override void Awake()
    {
        // Every part is known once, when the model is made; a hit only recolours them.
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        _colors = new Color[_renderers.Count];
    }

    protected override void OnDisable()
    {
        Light(false);
        if (rig is not null)
        {
            rig.OverlayWeight = 0f;
        }
    }

    protected override void Update()
    {
        var parent = SceneObject.Parent;
        if (!ReferenceEquals(parent, _presenterObject))
        {
            _presenterObject = parent;
            _presenter = parent?.GetComponent<PlayerPresenter>();
        }

        var hitAt = _presenter?.LastHitTime ?? float.NegativeInfinity;
        var age = Engine.Time.GameTime - hitAt;
        if (rig is not null)
        {
            var flinching = age >= 0f && age < flinchTime;
            rig.Overlay = flinching ? HumanoidPose.Evaluate(HumanoidMotion.Flinch, age / flinchTime) : default;
            rig.OverlayWeight = flinching ? 1f : 0f;
        }

        if (age >= 0f && age < flashTime)
        {
            if (hitAt != _flashedHit)
            {
                // A new hit: remember the parts' colours as they are now (a look may have changed them).
                Light(false);
                _flashedHit = hitAt;
                for (var i = 0; i < _renderers.Count; i++)
                {
                    _colors[i] = _renderers[i].Color;
                }
            }

            var period = flashTime / Math.Max(flashBlinks, 1);
            Light(age % period < period * 0.6f);
        }
        else
        {
            Light(false);
        }
    }

    private void Light(bool on)
    {
        if (on == _lit)
        {
            return;
        }

        _lit = on;
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (!_renderers[i].IsDestroyed)
            {
                var own = _colors[i];
                _renderers[i].Color = on ? Color.Lerp(own, flashColor with { A = own.A }, FlashStrength) : own;
            }
        }
    }
}
