namespace KickArena.Platform.Audio;

/// <summary>
/// A tree of groups with volume parameters exposed by name, in decibels. The engine's mixer
/// (<see cref="AudioSystem.Mixer"/>) has the layout Master → Music, Sound with the parameters
/// "MasterVolume", "MusicVolume" and "SoundVolume".
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Exposed volume of the master group in the default layout.</summary>
    public const string MasterVolumeParameter = "MasterVolume";

    /// <summary>Exposed volume of the music group in the default layout.</summary>
    public const string MusicVolumeParameter = "MusicVolume";

    /// <summary>Exposed volume of the sound-effects group in the default layout.</summary>
    public const string SoundVolumeParameter = "SoundVolume";

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    /// <summary>Makes a mixer with only its master group.</summary>
    public AudioMixer(string name, string masterGroupName = "Master")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Master = new AudioMixerGroup(this, masterGroupName, null);
        _groups.Add(Master);
    }

    /// <summary>Name of the mixer.</summary>
    public string Name { get; }

    /// <summary>The root group: its volume applies to everything routed through this mixer.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, master first, in creation order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The game's layout: Master → Music and Sound, each volume exposed.</summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("Mixer");
        mixer.ExposeVolume(MasterVolumeParameter, mixer.Master);
        mixer.ExposeVolume(MusicVolumeParameter, mixer.CreateGroup("Music", mixer.Master));
        mixer.ExposeVolume(SoundVolumeParameter, mixer.CreateGroup("Sound", mixer.Master));
        return mixer;
    }

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when none).</summary>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parent ??= Master;
        if (parent.AudioMixer != this)
        {
            throw new ArgumentException($"Group '{parent.Name}' belongs to another mixer.", nameof(parent));
        }

        if (FindGroup(name) is not null)
        {
            throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'.", nameof(name));
        }

        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>The group of that name, or none.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            if (string.Equals(_groups[i].Name, name, StringComparison.Ordinal))
            {
                return _groups[i];
            }
        }

        return null;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (group.AudioMixer != this)
        {
            throw new ArgumentException($"Group '{group.Name}' belongs to another mixer.", nameof(group));
        }

        if (!_exposed.TryAdd(parameter, group))
        {
            throw new ArgumentException($"Mixer '{Name}' already exposes '{parameter}'.", nameof(parameter));
        }
    }

    /// <summary>
    /// Sets an exposed parameter, in decibels, clamped to [-80, 20]. Returns false (and changes
    /// nothing) for a name that is not exposed or a value that is not a number.
    /// </summary>
    public bool SetFloat(string name, float value)
    {
        if (!_exposed.TryGetValue(name, out var group) || float.IsNaN(value))
        {
            return false;
        }

        group.VolumeDecibels = Math.Clamp(value, Decibel.Silence, Decibel.MaximumBoost);
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false for a name that is not exposed.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (_exposed.TryGetValue(name, out var group))
        {
            value = group.VolumeDecibels;
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>Puts an exposed parameter back to its default, 0 dB; false for a name that is not exposed.</summary>
    public bool ClearFloat(string name)
    {
        if (!_exposed.TryGetValue(name, out var group))
        {
            return false;
        }

        group.VolumeDecibels = 0f;
        return true;
    }

    public override string ToString() => Name;
}
