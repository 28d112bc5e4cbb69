using Engine;

// The device's copy of the records (DeviceRecords): what the player earned while the backend could not be
// reached is kept on the device and sent after the next login, as long as the backend's copy is still the
// one that progress grew from.
public sealed partial class AccountManager
{
    /// <summary>Where one record stands against the backend's copy.</summary>
    sealed class RecordSync
    {
        /// <summary>SHA-256 of the backend's text the record grew from; "" when the backend held none.</summary>
        public string Base = "";

        /// <summary>The record holds changes the backend has not accepted.</summary>
        public bool Unsent;

        /// <summary>The backend's text when the record equals it; null when unknown.</summary>
        public string? SyncedText;

        public void Accepted(string text, bool stillMarked)
        {
            Base = DeviceRecords.BaseOf(text);
            SyncedText = text;
            Unsent = stillMarked;
        }
    }

    readonly RecordSync playerSync = new();
    readonly RecordSync ftueSync = new();
    DeviceRecords? device;

    /// <summary>The file holding the device's copy, once one is in use.</summary>
    public string? DeviceCopyPath => device?.FilePath;

    /// <summary>
    /// Keeps the records on the device in <paramref name="dataDir"/> from now on. Before a login, the copy
    /// found there replaces the stand-in records, so a game that cannot log in goes on from the player's
    /// last progress on this device instead of from nothing.
    /// </summary>
    public void UseDeviceCopy(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        device = DeviceRecords.Load(dataDir);
        if (RecordsFromBackend) return;
        if (ReadDeviceRecord(PlayerDataKey, playerSync, out PlayerData? player)) _Data = player;
        if (ReadDeviceRecord(FTUEsKey, ftueSync, out FTUERecords? ftues)) FTUEs = ftues;
        if (device.AnyUnsent)
            Log.Info("[AccountManager.UseDeviceCopy] This device holds progress not yet sent to the backend; it goes out after the next login.");
    }

    bool ReadDeviceRecord<T>(string key, RecordSync sync, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record) where T : class
    {
        record = null;
        if (device!.Get(key) is not { } stored) return false;
        if (!RecordJson.TryRead(stored.Text, out record, out var error, out _))
        {
            Log.Error("[AccountManager.UseDeviceCopy] The device's copy of \"" + key + "\" cannot be read and is not used: " + error);
            return false;
        }
        sync.Base = stored.Base;
        sync.Unsent = stored.Unsent;
        sync.SyncedText = stored.Unsent ? null : stored.Text;
        return true;
    }

    /// <summary>
    /// At the login's download, for one record: true to keep the game's record (and send it), false to take
    /// the backend's. The game's record is kept when it holds unsent progress that grew from the backend's
    /// present copy, or when the backend holds no copy at all while the game's grew from one (the backend
    /// lost it); unsent progress that grew from an older copy gives way to the backend's, and the device's
    /// file is kept aside for support.
    /// </summary>
    bool KeepGameRecord(string key, string? backendText, RecordSync sync)
    {
        var backendBase = DeviceRecords.BaseOf(backendText);
        bool keep;
        if (sync.Unsent && (backendBase == sync.Base || backendText is null))
        {
            keep = true;
            Log.Info("[AccountManager.DownloadPlayerData] Sending the \"" + key + "\" progress kept while the backend could not be reached.");
        }
        else if (sync.Unsent)
        {
            keep = false;
            var aside = device?.KeepCopyAside("superseded");
            Log.Warning("[AccountManager.DownloadPlayerData] The backend's \"" + key + "\" changed since the progress on this device grew from it; "
                + "the backend's copy is used" + (aside is null ? "." : " and the device's is kept in " + aside + "."));
        }
        else
        {
            keep = backendText is null && sync.Base.Length > 0;
            if (keep) Log.Warning("[AccountManager.DownloadPlayerData] The backend has no \"" + key + "\" though it had one; sending this device's copy.");
        }

        sync.Base = backendBase;
        sync.SyncedText = backendText;
        sync.Unsent = keep;
        return keep;
    }

    /// <summary>Writes the device's copy: unsent records as the game holds them, the others as the backend has them.</summary>
    public void KeepOnDevice()
    {
        if (device is null) return;
        KeepRecord(PlayerDataKey, _Data, playerSync);
        KeepRecord(FTUEsKey, FTUEs, ftueSync);
        device.Save();
    }

    void KeepRecord<T>(string key, T? record, RecordSync sync) where T : class
    {
        if (sync.Unsent)
        {
            if (RecordJson.TryWrite(record, out var json, out _)) device!.Set(key, json, sync.Base, unsent: true);
        }
        else if (sync.SyncedText is { } synced) device!.Set(key, synced, sync.Base, unsent: false);
    }
}
