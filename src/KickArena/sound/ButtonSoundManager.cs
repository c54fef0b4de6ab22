using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Sound;

/// <summary>Plays the clicks that the listed buttons announce, as UI one-shots; a button left off the list stays silent.</summary>
public sealed class ButtonSoundManager : Component
{
    /// <summary>The buttons that make sounds.</summary>
    [Authored]
    public ButtonClickSound[] entities = [];

    /// <summary>Plays the clicks.</summary>
    [Authored]
    public SoundManager? soundManager;

    private readonly Action<SoundType> _activateHandler;

    /// <summary>The entries subscribed to, kept so that exactly those are let go.</summary>
    private ButtonClickSound[] _subscribed = [];

    public ButtonSoundManager() => _activateHandler = ActivateHandler;

    /// <summary>Plays the announced sound kind on the UI source.</summary>
    public void ActivateHandler(SoundType soundType) => soundManager!.PlayOneShotUI(soundType);

    protected override void Awake()
    {
        // Refused when the scene is put together rather than at the first click.
        if (soundManager is null)
        {
            throw new InvalidOperationException("The button sound manager has no sound manager.");
        }

        _subscribed = [.. entities];
        foreach (var entry in _subscribed)
        {
            if (entry is not null)
            {
                entry.OnActivated += _activateHandler;
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (var entry in _subscribed)
        {
            if (entry is not null)
            {
                entry.OnActivated -= _activateHandler;
            }
        }

        _subscribed = [];
    }
}
