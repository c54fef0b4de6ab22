using KickArena.Platform.Core;

namespace KickArena.Platform.Settings;

/// <summary>
/// Keeps an engine's <see cref="SettingsStore"/> in the folder its options name and writes it
/// at the end of every frame that changed it and on shutdown when a change is still unsaved. It runs after every other module's
/// end-of-frame hook, so what they set in a frame is written in that frame.
/// </summary>
public sealed class SettingsModule : EngineModule
{
    private SettingsStore? _store;

    public override int Order => int.MaxValue;

    /// <summary>The store, opened when the module joined the engine.</summary>
    public SettingsStore Store => _store ?? throw new InvalidOperationException("The settings module has not joined an engine.");

    protected override void OnAttached() => _store = new SettingsStore(Engine.Options.DataDirectory, Engine.Log);

    protected internal override void OnEndOfFrame() => _store!.FlushIfDirty();

    // What is still unsaved goes out at the end (a failed save is tried once more); a run that
    // stored nothing writes nothing, not even an empty file.
    protected internal override void OnShutdown()
    {
        if (_store!.IsDirty)
        {
            _store.Flush();
        }
    }
}
