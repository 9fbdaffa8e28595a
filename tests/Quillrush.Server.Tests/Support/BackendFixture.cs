using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Server.Tests.Support;

public sealed record TestUser(string UserId, string IdToken, string RefreshToken);

/// <summary>A real backend on a loopback port in its own temporary folder, driven by a clock the test controls.</summary>
public class BackendFixture : IAsyncLifetime
{
    public const string ApiKey = "test-api-key";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillrush-server-tests", Guid.NewGuid().ToString("N"));

    public FakeTimeProvider Clock { get; } = new(DateTimeOffset.UtcNow);

    public BackendHost Host { get; private set; } = null!;

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public string DataDirectory => Path.Combine(_root, "data");

    public string StorageDirectory => Path.Combine(_root, "files");

    public List<string> LogLines { get; } = [];

    /// <summary>The leaderboards that exist; a test may add its own board before writing to it.</summary>
    public HashSet<string> Boards { get; } = ["g1"];

    protected virtual double KeepAliveSeconds => 30;

    protected virtual SocketLimits Sockets => new();

    /// <summary>The PostgreSQL connection string the backend keeps its records in; null for the SQLite file.</summary>
    protected virtual string? Postgres => null;

    public virtual async Task InitializeAsync() => Host = await BackendHost.StartAsync(Options());

    public virtual async Task DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Another node on the same records (each node its own folder and port); only a shared database has them.</summary>
    public Task<BackendHost> StartNodeAsync() =>
        BackendHost.StartAsync(Options() with { DataDirectory = Path.Combine(_root, "node-" + Guid.NewGuid().ToString("N")) });

    /// <summary>Moves a damaged database file aside at start instead of refusing to start, as the embedded backend does.</summary>
    public bool RecoverDamagedStore { get; set; }

    /// <summary>Resets every scheduled board as the backend starts, as the game's development option asks.</summary>
    public bool ResetLeaderboardsAtStart { get; set; }

    /// <summary>Stops the backend and starts a new one on the same folders, as after a machine restart.</summary>
    public async Task RestartAsync(Action? whileStopped = null)
    {
        await Host.DisposeAsync();
        whileStopped?.Invoke();
        Host = await BackendHost.StartAsync(Options());
    }

    public Uri Url(string relative) => new(Host.BaseAddress, relative);

    /// <summary>The database URL of a node: /db/{path}.json?auth={token}&amp;{query}.</summary>
    public Uri Db(string path, string? token, string query = "") =>
        Url($"db/{path}.json?" + (token is null ? "" : "auth=" + token) + (query.Length > 0 ? "&" + query : ""));

    public async Task<TestUser> SignUpAsync()
    {
        var response = await Http.PostAsJsonAsync(Url($"identitytoolkit/v1/accounts:signUp?key={ApiKey}"),
            new { returnSecureToken = true });
        response.EnsureSuccessStatusCode();
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return new TestUser((string)body["localId"]!, (string)body["idToken"]!, (string)body["refreshToken"]!);
    }

    public async Task<(int Status, JsonNode? Body)> SendAsync(HttpMethod method, Uri url, string? json = null,
        Action<HttpRequestMessage>? configure = null)
    {
        using var request = new HttpRequestMessage(method, url);
        if (json is not null)
        {
            request.Content = new StringContent(json);
        }

        configure?.Invoke(request);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    /// <summary>The Basic authorization the game server's sign-in and refresh want: the server key.</summary>
    public static readonly string GameServerKeyHeader =
        "Basic " + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(BackendOptions.DefaultGameServerKey + ":"));

    /// <summary>Signs the user in to the game server with its ID token; the session token.</summary>
    public async Task<string> GameServerSessionAsync(TestUser user)
    {
        var body = new JsonObject { ["id"] = user.UserId, ["vars"] = new JsonObject { ["firebaseIdToken"] = user.IdToken } }.ToJsonString();
        var (status, reply) = await SendAsync(HttpMethod.Post, Url("v2/account/authenticate/custom?create=true"), body,
            request => request.Headers.TryAddWithoutValidation("Authorization", GameServerKeyHeader));
        Assert.Equal(200, status);
        return (string)reply!["token"]!;
    }

    /// <summary>A node's ETag and value, as a transaction reads them first.</summary>
    public async Task<(string Tag, JsonNode? Value)> ReadWithTagAsync(Uri url)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Add("X-Firebase-ETag", "true");
        using var response = await Http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return (response.Headers.GetValues("ETag").Single(), JsonNode.Parse(await response.Content.ReadAsStringAsync()));
    }

    private BackendOptions Options() => new()
    {
        DataDirectory = DataDirectory,
        StorageFolder = StorageDirectory,
        ApiKey = ApiKey,
        TimeProvider = Clock,
        KeepAliveSeconds = KeepAliveSeconds,
        Sockets = Sockets,
        BoardIds = Boards,
        RecoverDamagedStore = RecoverDamagedStore,
        ResetLeaderboardsAtStart = ResetLeaderboardsAtStart,
        ConfigureLogging = logging => logging.AddProvider(new ListLoggerProvider(LogLines)),
        Postgres = Postgres,
    };
}
