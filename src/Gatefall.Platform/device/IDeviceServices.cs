namespace Gatefall.Platform.Device;

/// <summary>What the game asks of the device. <see cref="DeviceServices"/> forwards to one implementation;
/// tests install their own.</summary>
public interface IDeviceServices
{
    RuntimePlatform Platform { get; }
    /// <summary>The device model as the OS names it ("iPad7,5", a PC's product name).</summary>
    string Model { get; }
    /// <summary>The application's package identifier ("com.gatefall.game").</summary>
    string PackageIdentifier { get; }
    /// <summary>Two-letter upper-case region code of the runtime (empty when unknown).</summary>
    string RegionCode { get; }
    /// <summary>The device's default vibration.</summary>
    void Vibrate();
    /// <summary>Opens an http(s) page in the OS browser; false (and a logged reason) when refused or failed.</summary>
    bool OpenUrl(string url);
}
