/*
 * Starts the real service inside the test process and pairs it with a client, so client tests go
 * over actual HTTP. `StartAsync` makes a folder, starts the host on a database in it and builds
 * the client from the address the host reports. `DisposeAsync` takes these down in reverse order.
 */
using Backend.Hosting;
using BackendClient.Models;

namespace BackendClient.Tests;

/// <summary>The real service on loopback with a throwaway database, and a client pointed at it.</summary>
internal sealed class LiveBackend : IAsyncDisposable
{
    private LiveBackend(BackendHost host, string folder)
    {
        Host = host;
        Folder = folder;
        Api = new BackendApi(new BackendClientSettings { BaseAddress = host.BaseAddress });
    }

    public BackendHost Host { get; }
    public string Folder { get; }
    /// <summary>
    /// Must name the same file as the options in `StartAsync`; tests pass it to operator commands
    /// that work on the live database.
    /// </summary>
    public string DatabasePath => Path.Combine(Folder, "backend.db");
    public BackendApi Api { get; }

    public static async Task<LiveBackend> StartAsync()
    {
        // A new GUID per instance keeps tests that run in parallel off each other's database.
        var folder = Path.Combine(Path.GetTempPath(), "gloop-client-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var host = await BackendHost.StartAsync(new BackendOptions { DatabasePath = Path.Combine(folder, "backend.db") });
        return new LiveBackend(host, folder);
    }

    /// <summary>
    /// Creates the account if the device is unknown and asks for the player's data in the same
    /// answer. Tests rely on the key lists: four title data keys, and one user data key that a new
    /// player lacks.
    /// </summary>
    public static LoginWithDeviceRequest GameLogin(string deviceId) => new()
    {
        DeviceId = deviceId,
        DeviceModel = "TestPhone",
        OperatingSystem = "TestOS",
        CreateAccount = true,
        InfoRequestParameters = new CombinedInfoRequest
        {
            GetUserAccountInfo = true,
            GetPlayerProfile = true,
            GetUserInventory = true,
            GetUserVirtualCurrency = true,
            GetUserData = true,
            UserDataKeys = ["DataVersion"],
            GetTitleData = true,
            TitleDataKeys = ["Settings", "Globals", "VanitySettings", "UpgradeSettings"],
        },
    };

    public async ValueTask DisposeAsync()
    {
        // The host has to stop before the folder goes, because it holds the database file open,
        // and some systems refuse to delete an open file. A folder that still cannot be removed
        // because of an `IOException` is left behind and does not fail the test.
        Api.Dispose();
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
