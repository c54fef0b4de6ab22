namespace KickArena.Platform.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>: sources routed to it are scaled by its volume and by
/// the volumes of all its ancestors (Master applies to Music and Sound).
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        AudioMixer = mixer;
        Name = name;
        Parent = parent;
    }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer AudioMixer { get; }

    /// <summary>Name of the group, unique within its mixer.</summary>
    public string Name { get; }

    /// <summary>The group this one feeds; none for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    private float _trim;

    /// <summary>This group's own volume in decibels (0 = unchanged, -80 = silent).</summary>
    public float VolumeDecibels { get; internal set; }

    /// <summary>
    /// A fixed gain of the layout in decibels, on top of <see cref="VolumeDecibels"/> (which the
    /// player's settings move): it balances the groups against each other. Clamped to
    /// [-80, 20]; a silent volume stays silent whatever the trim.
    /// </summary>
    public float TrimDecibels
    {
        get => _trim;
        set => _trim = float.IsNaN(value) ? 0f : Math.Clamp(value, Decibel.Silence, Decibel.MaximumBoost);
    }

    /// <summary>Linear gain of this group including every ancestor.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                gain *= Decibel.ToGain(g.VolumeDecibels) * Decibel.ToGain(g._trim);
            }

            return gain;
        }
    }

    public override string ToString() => $"{AudioMixer.Name}/{Name}";
}
