using Quillrush.Engine.Core;
using Quillrush.Server;

namespace Quillrush.Desktop;

/// <summary>
/// The backend started inside the game on a free loopback port, its data in the game's data folder,
/// serving the packaged configuration as its storage, so a new player needs nothing else running. A damaged
/// database file is moved aside and replaced by an empty store, which the game refills from its own copies.
/// </summary>
public static class EmbeddedBackend
{
    public static BackendHost Start(string dataFolder, GameSettings settings)
    {
        var host = BackendHost.StartAsync(new BackendOptions
        {
            DataDirectory = Path.Combine(dataFolder, "backend"),
            Port = 0,
            ApiKey = settings.apiKey,
            Bucket = settings.storageBucket,
            StorageFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            RecoverDamagedStore = true,
        }).GetAwaiter().GetResult();
        settings.EmbeddedBackendAddress = host.BaseAddress;
        if (host.StoreRecovery is { } recovery)
        {
            Logger.Error($"The embedded records database was damaged ({recovery.Reason}); it was moved to {recovery.DamagedFile} at {recovery.MovedAt:O}");
            settings.EmbeddedStoreRecovery = new EmbeddedStoreRecovery(recovery.DamagedFile, recovery.MovedAt, host.RestoreAccount);
        }

        Logger.Debug($"Embedded backend listening on {host.BaseAddress}");
        return host;
    }
}
