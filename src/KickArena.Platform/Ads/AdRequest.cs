namespace KickArena.Platform.Ads;

/// <summary>What an ad load asks for: here only the devices that must be served test ads.</summary>
public sealed class AdRequest
{
    /// <summary>The marker the ads service gives its simulator as a test device.</summary>
    public const string SimulatorDevice = "SIMULATOR";

    private readonly List<string> _testDevices = new();

    /// <summary>The devices registered for test ads.</summary>
    public IReadOnlyList<string> TestDevices => _testDevices;

    /// <summary>Registers a device that must be served test ads; returns this request.</summary>
    public AdRequest AddTestDevice(string deviceId)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        _testDevices.Add(deviceId);
        return this;
    }
}
