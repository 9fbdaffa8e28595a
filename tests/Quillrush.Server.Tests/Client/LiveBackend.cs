using Quillrush.Services.Firebase;

namespace Quillrush.Server.Tests.Client;

/// <summary>
/// The real backend on a loopback port and game clients talking to it, each in its own folder.
/// The backend can be stopped and started again on the same port and data, as when it goes away.
/// </summary>
public sealed class LiveBackend : IAsyncDisposable
{
    public const string ApiKey = "client-test-key";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillrush-client-tests", Guid.NewGuid().ToString("N"));
    private readonly TimeProvider _time;
    private readonly List<FirebaseApp> _clients = [];
    private BackendHost? _host;
    private int _port;

    private LiveBackend(TimeProvider time) => _time = time;

    public FirebaseSettings Settings { get; private set; } = new();

    public string StorageDirectory => Path.Combine(_root, "storage");

    public static async Task<LiveBackend> StartAsync(TimeProvider? time = null)
    {
        var backend = new LiveBackend(time ?? TimeProvider.System);
        await backend.StartAgainAsync();
        return backend;
    }

    public async Task StartAgainAsync()
    {
        _host = await BackendHost.StartAsync(new BackendOptions
        {
            DataDirectory = Path.Combine(_root, "backend"),
            StorageFolder = StorageDirectory,
            Port = _port,
            ApiKey = ApiKey,
            TimeProvider = _time,
            BoardIds = new HashSet<string> { "g1" },
        });
        _port = _host.BaseAddress.Port;
        Settings = FirebaseSettings.ForBackend(_host.BaseAddress, ApiKey);
    }

    public async Task StopAsync()
    {
        await _host!.DisposeAsync();
        _host = null;
    }

    /// <summary>A game client; the same name means the same data folder, as for the same player's next run.</summary>
    public FirebaseApp Client(string name)
    {
        var client = new FirebaseApp(Settings, ClientFolder(name), time: _time);
        _clients.Add(client);
        return client;
    }

    public async Task<FirebaseApp> SignedInClientAsync(string name)
    {
        var client = Client(name);
        await client.Auth.SignInAnonymouslyAsync();
        return client;
    }

    /// <summary>A node as the backend holds it, read as the named player from a folder with no offline copy.</summary>
    public async Task<string?> BackendViewAsync(string name, string path)
    {
        var observerFolder = ClientFolder(name + "-observer-" + Guid.NewGuid().ToString("N"));
        var session = Path.Combine(observerFolder, "session");
        Directory.CreateDirectory(session);
        foreach (var file in Directory.GetFiles(Path.Combine(ClientFolder(name), "session")))
        {
            File.Copy(file, Path.Combine(session, Path.GetFileName(file)));
        }

        using var observer = new FirebaseApp(Settings, observerFolder, time: _time);
        return await observer.Database.GetReference(path).GetValueAsync();
    }

    public string ClientFolder(string name) => Path.Combine(_root, "clients", name);

    public async ValueTask DisposeAsync()
    {
        _clients.ForEach(client => client.Dispose());
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }

        Directory.Delete(_root, recursive: true);
    }
}
