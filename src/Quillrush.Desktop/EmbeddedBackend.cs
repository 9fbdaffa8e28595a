using Quillrush.Engine.Core;
using Quillrush.Server;
using Quillrush.Services.Firebase;

namespace Quillrush.Desktop;

/// <summary>
/// The backend started inside the game on a free loopback port, its data in the game's data folder,
/// serving the packaged configuration as its storage, so a new player needs nothing else running. A damaged
/// database file is moved aside and replaced by an empty store, which the game refills from its own copies.
/// </summary>
public sealed class EmbeddedBackend
{
    private readonly Task<BackendHost> _starting;

    private EmbeddedBackend(Task<BackendHost> starting) => _starting = starting;

    /// <summary>
    /// Starts the backend on a worker thread, alongside the window; the game's records client, made once the
    /// scene is built, waits for its address. A backend that cannot start fails the game there, as before.
    /// </summary>
    /// <param name="resetWeeklyBoard">Development: the weekly board is reset as the backend starts, rewarding its top ranks.</param>
    public static EmbeddedBackend StartInBackground(string dataFolder, GameSettings settings, bool resetWeeklyBoard)
    {
        var backend = new EmbeddedBackend(Task.Run(() => StartAsync(dataFolder, settings, resetWeeklyBoard)));
        var createClient = MainGame.CreateRemoteServices;
        MainGame.CreateRemoteServices = () =>
        {
            backend._starting.GetAwaiter().GetResult();
            return createClient();
        };
        return backend;
    }

    /// <summary>Stops the backend if it came up (it may still be starting when the game ends early, or have failed).</summary>
    public void Stop(TimeSpan wait)
    {
        if (!((IAsyncResult)_starting).AsyncWaitHandle.WaitOne(wait) || !_starting.IsCompletedSuccessfully)
        {
            return;
        }

        Task.Run(() => _starting.Result.DisposeAsync().AsTask()).Wait(wait);
    }

    /// <summary>
    /// One request of the same kind the game's first fetch makes (it is refused: it carries no token), so the
    /// HTTP code on both sides is compiled while the game still waits before its start instead of after it.
    /// </summary>
    private static async Task AnswerFirstRequest(Uri address)
    {
        try
        {
            using var client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) };
            using var response = await client.GetAsync("warm-up.json");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Logger.Warning($"The embedded backend did not answer its first request: {e.Message}");
        }
    }

    private static async Task<BackendHost> StartAsync(string dataFolder, GameSettings settings, bool resetWeeklyBoard)
    {
        var host = await BackendHost.StartAsync(new BackendOptions
        {
            DataDirectory = Path.Combine(dataFolder, "backend"),
            Port = 0,
            ApiKey = settings.apiKey,
            Bucket = settings.storageBucket,
            StorageFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            RecoverDamagedStore = true,
            StoreExpected = FirebaseApp.HasSavedSignIn(MainGame.RecordsFolder(dataFolder)),
            ResetLeaderboardsAtStart = resetWeeklyBoard,
        });
        settings.EmbeddedBackendAddress = host.BaseAddress;
        if (host.StoreRecovery is { } recovery)
        {
            Logger.Error($"The embedded records database was damaged ({recovery.Reason}); it was moved to {recovery.DamagedFile} at {recovery.MovedAt:O}");
            settings.EmbeddedStoreRecovery = new EmbeddedStoreRecovery(recovery.DamagedFile, recovery.MovedAt, host.RestoreAccount);
        }

        if (host.ReplacedSigningKey is { } replaced)
        {
            Logger.Error($"The embedded backend's signing key was damaged; it was moved to {replaced} and a new one made");
            settings.EmbeddedSigningKeyReplaced = true;
        }

        Logger.Debug($"Embedded backend listening on {host.BaseAddress}");
        await AnswerFirstRequest(host.BaseAddress);
        return host;
    }
}
