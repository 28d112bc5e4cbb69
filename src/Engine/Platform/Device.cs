using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What the game may know about the machine it runs on.</summary>
public static class Device
{
    /// <summary>Name of the file, in the data directory, that keeps the identifier of this installation.</summary>
    public const string IdentifierFileName = "device-id";

    static readonly object gate = new();
    static string? model;

    /// <summary>The machine and its processor, for example "LENOVO 20XW (Intel(R) Core(TM) i7-1165G7 CPU @ 2.80GHz)".</summary>
    public static string Model
    {
        get
        {
            lock (gate) return model ??= DeviceModel.Describe();
        }
    }

    /// <summary>The operating system as the runtime describes it.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <inheritdoc cref="DeviceIdentity.UniqueIdentifier"/>
    public static string UniqueIdentifier => EngineServices.Current.Device.UniqueIdentifier;

    /// <inheritdoc cref="DeviceIdentity.Initialize"/>
    public static void Initialize(string dataDirectory) => EngineServices.Current.Device.Initialize(dataDirectory);
}
