namespace KickArena.Platform.Animation;

/// <summary>What a layer of an animator is playing: the state's hashes, its normalised time and its length.</summary>
public readonly record struct AnimatorStateInfo(int NameHash, int TagHash, float NormalizedTime, float Length, bool Loop, float Speed)
{
    /// <summary>Whether the state has this name.</summary>
    public bool IsName(string name) => NameHash == Animator.StringToHash(name);

    /// <summary>Whether the state carries this tag.</summary>
    public bool IsTag(string tag) => TagHash == Animator.StringToHash(tag);

    /// <summary>
    /// Where in one play the state is, 0..1: the fraction of the current loop for a looping
    /// state, the normalised time clamped to 1 for a state that plays once.
    /// </summary>
    public float Phase => Loop ? NormalizedTime - MathF.Floor(NormalizedTime) : Math.Clamp(NormalizedTime, 0f, 1f);
}
