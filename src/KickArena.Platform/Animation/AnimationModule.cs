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
    private readonly List<Animator> _animators = new();
    private readonly List<HumanoidRig> _rigs = new();

    public override int Order => 100;

    /// <summary>Animators that are enabled and active, in no set order.</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    /// <summary>Rigs that are enabled and active, in no set order.</summary>
    public IReadOnlyList<HumanoidRig> Rigs => _rigs;

    internal void Register(Animator animator) => Add(_animators, animator);

    internal void Unregister(Animator animator) => Remove(_animators, animator);

    internal void Register(HumanoidRig rig) => Add(_rigs, rig);

    internal void Unregister(HumanoidRig rig) => Remove(_rigs, rig);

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

    private static void Add<T>(List<T> list, T item)
        where T : IListed
    {
        if (item.ListIndex < 0)
        {
            item.ListIndex = list.Count;
            list.Add(item);
        }
    }

    // Swap with the last: enabling and disabling pooled models is frequent, order does not matter.
    private static void Remove<T>(List<T> list, T item)
        where T : IListed
    {
        var index = item.ListIndex;
        if (index < 0)
        {
            return;
        }

        item.ListIndex = -1;
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            list[index].ListIndex = index;
        }

        list.RemoveAt(last);
    }

    /// <summary>A member of one of the module's lists, knowing its place in it.</summary>
    internal interface IListed
    {
        int ListIndex { get; set; }
    }
}
