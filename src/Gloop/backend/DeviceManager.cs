using Engine;

namespace Tally;

public static class DeviceManager
{
    /// <summary>The identifier the device logs in with: the engine's unique identifier of this installation.</summary>
    public static string GetDeviceID() => Device.UniqueIdentifier;
}
