using KickArena.Platform.Core;

namespace KickArena.Device;

/// <summary>
/// The running engine's vibrator: what the host plugs in (the desktop's camera shake), or none,
/// in which case there is no vibrator and every call is dropped (a headless run, a test).
/// </summary>
public sealed class VibratorService : EngineModule
{
    /// <summary>The device plugged in, if any.</summary>
    public IVibrator? Device { get; private set; }

    /// <summary>Plugs in <paramref name="device"/>, or unplugs with none.</summary>
    public void SetDevice(IVibrator? device) => Device = device;
}
