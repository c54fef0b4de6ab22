using KickArena.Platform.Core;

namespace KickArena.Platform.Animation;

/// <summary>
/// The animation update, once per frame after Update and the routines and before LateUpdate, on
/// game time: every enabled <see cref="Animator"/> advances and takes its transitions, then every
/// enabled <see cref="HumanoidRig"/> poses its limbs from its animator. LateUpdate code (the
/// camera, trails) thus sees this frame's poses.
/// </summary>
public sealed class AnimationModule : EngineModule
{
    private readonly RegistrationList<Animator> _animators = new();
    private readonly RegistrationList<HumanoidRig> _rigs = new();

    public override int Order => 100;

    /// <summary>Animators that are enabled and active, in no set order.</summary>
    public IReadOnlyList<Animator> Animators => _animators.Items;

    /// <summary>Rigs that are enabled and active, in no set order.</summary>
    public IReadOnlyList<HumanoidRig> Rigs => _rigs.Items;

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    internal void Register(HumanoidRig rig) => _rigs.Add(rig);

    internal void Unregister(HumanoidRig rig) => _rigs.Remove(rig);

    protected internal override void OnAfterUpdate()
    {
        // Nothing here calls game code, so the lists cannot change during the walk.
        var dt = Engine.Time.GameDeltaTime;
        for (var i = 0; i < _animators.Count; i++)
        {
            _animators[i].Advance(dt);
        }

        for (var i = 0; i < _rigs.Count; i++)
        {
            _rigs[i].ApplyPose();
        }
    }
}
