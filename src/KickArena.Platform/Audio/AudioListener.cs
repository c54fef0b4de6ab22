using KickArena.Platform.Scene;

namespace KickArena.Platform.Audio;

/// <summary>
/// The ear: positioned sounds are heard from this object's position, panned along its right
/// axis. The first enabled listener is used. The master volume of what is heard is
/// <see cref="AudioSystem.ListenerVolume"/>.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Engine.Audio.AddListener(this);

    protected internal override void OnDisable() => Engine.Audio.RemoveListener(this);
}
