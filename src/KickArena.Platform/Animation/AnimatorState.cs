namespace KickArena.Platform.Animation;

/// <summary>
/// A state of an animator layer: a motion of <see cref="Length"/> seconds that plays once or
/// loops. Its normalised time counts lengths played: 0 at the start, 1 at the end of the first
/// play, and it keeps counting past 1 (a held non-looping state stays on its last pose).
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(AnimatorLayer layer, string name, float length, bool loop, string? tag, float speed, int index)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Tag = tag ?? string.Empty;
        TagHash = Animator.StringToHash(Tag);
        Length = length;
        Loop = loop;
        Speed = speed;
        Index = index;
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>A label shared by states the game tests for together ("Completed"); empty for none.</summary>
    public string Tag { get; }

    public int TagHash { get; }

    /// <summary>Seconds of one play at speed 1.</summary>
    public float Length { get; }

    /// <summary>Starts over at the end instead of holding the last pose.</summary>
    public bool Loop { get; }

    /// <summary>Playback rate of this state, multiplied with the animator's speed.</summary>
    public float Speed { get; }

    internal int Index { get; }

    public override string ToString() => Name;
}
