using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quillrush.Protocol;
using Quillrush.Server.Auth;
using Quillrush.Server.Database;
using Quillrush.Server.Database.Streaming;
using Quillrush.Server.GameServer;
using Quillrush.Server.GameServer.Rest;
using Quillrush.Server.Hosting;
using Quillrush.Server.Persistence;
using Quillrush.Server.Storage;

namespace Quillrush.Server;

/// <summary>
/// The backend as an object: sign-in, realtime database, storage and the game server on one loopback port.
/// The game embeds it; the standalone program wraps it.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    internal const long MaxRequestBytes = 16 * 1024 * 1024;
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(15);

    private readonly WebApplication _app;

    private BackendHost(WebApplication app, Uri baseAddress, BackendOptions options)
    {
        _app = app;
        BaseAddress = baseAddress;
        Options = options;
    }

    /// <summary>The bound address, ending in '/'; with port 0 it carries the port picked.</summary>
    public Uri BaseAddress { get; }

    public BackendOptions Options { get; }

    /// <summary>The running backend's parts (for tools and tests that look at its state).</summary>
    public IServiceProvider Services => _app.Services;

    public Uri SignInBase => new(BaseAddress, "identitytoolkit/v1/");
    public Uri TokenBase => new(BaseAddress, "securetoken/v1/");
    public Uri DatabaseBase => new(BaseAddress, "db/");
    public Uri StorageBase => new(BaseAddress, "storage/v0/");

    public static async Task<BackendHost> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        options.Validate();
        CreatePrivateDirectory(options.DataDirectory);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        // Request lines carry ?auth=<token>; the framework's request logs must never print them.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
            // Past the descriptor limit nothing works, not even the database: connections beyond a share of it are turned away.
            kestrel.Limits.MaxConcurrentConnections = DescriptorBudget.HttpConnections(DescriptorBudget.Limit());
            kestrel.AddServerHeader = false;
            if (options.Host == "localhost")
            {
                kestrel.ListenLocalhost(options.Port);
            }
            else
            {
                kestrel.Listen(IPAddress.Parse(options.Host), options.Port);
            }
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
        AddServices(builder.Services, options);
        if (options.Cluster is not null)
        {
            await Cluster.ClusterHost.AddAsync(builder, options, ct);
        }

        var app = builder.Build();
        app.Use(BadRequests.RefuseQuietly(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(BadRequests))));
        AuthEndpoints.Map(app);
        DatabaseEndpoints.Map(app);
        StorageEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        GameServerEndpoints.Map(app);
        // Opening the store and key before listening makes a bad data folder fail the start, not the first request.
        app.Services.GetRequiredService<DatabaseEndpoints>();
        app.Services.GetRequiredService<StorageEndpoints>();
        app.Services.GetRequiredService<GameServer.Battle.WordLists>();
        await app.StartAsync(ct);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BackendHost(app, new Uri(address.TrimEnd('/') + "/"), options);
    }

    /// <summary>Where the records are: the data folder, or the PostgreSQL shared by the nodes (without its password).</summary>
    public string RecordsDescription => _app.Services.GetRequiredService<RecordDatabase>().Description;

    /// <summary>Set when the database file was found damaged at start, moved aside and replaced by an empty store.</summary>
    public StoreRecovery? StoreRecovery => _app.Services.GetRequiredService<RecordDatabase>().Recovery;

    /// <summary>
    /// Where a damaged signing key was moved when this start replaced it; null when the key read. Every token
    /// signed before is then refused (refresh tokens of the records backend stay good): a program that keeps a
    /// game-server session must sign in again.
    /// </summary>
    public string? ReplacedSigningKey => _app.Services.GetRequiredService<SigningSecret>().DamagedFile;

    /// <summary>
    /// For the embedding program only, after <see cref="StoreRecovery"/>: registers again an account whose user id
    /// and refresh token the program kept itself, so its player signs in as before on the empty store.
    /// </summary>
    public void RestoreAccount(string userId, string refreshToken) =>
        _app.Services.GetRequiredService<AccountStore>().Restore(userId, refreshToken);

    public Task StopAsync(CancellationToken ct = default) => _app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private static void AddServices(IServiceCollection services, BackendOptions options)
    {
        services.AddSingleton(options);
        services.AddSingleton(options.TimeProvider);
        StoreSelection.Add(services, options);
        services.AddSingleton(provider => new TokenService(BackendOptions.LoadSigningKey(provider), options.TokenLifetime, options.TimeProvider));
        services.AddSingleton(_ => new StorageFolder(options.ResolvedStorageFolder));
        services.AddSingleton<AccountStore>();
        services.AddSingleton<NodeStore>();
        services.AddSingleton<ListenerHub>();
        services.AddSingleton<RealtimeDatabase>();
        services.AddSingleton(_ => LoadHeroContent(options.ResolvedContentFolder));
        services.AddSingleton(provider => new AccessRules(options.ResolvedBoardIds, new HeroRecordRules(provider.GetRequiredService<HeroContent>())));
        services.AddSingleton<PushIds>();
        services.AddSingleton<EventStream>();
        services.AddSingleton<LargeWrites>();
        services.AddSingleton<DatabaseEndpoints>();
        services.AddSingleton<StorageEndpoints>();
        GameServerServices.Add(services, options);
    }

    /// <exception cref="InvalidDataException">The heroes, skill trees, curves or cards that judge hero records cannot be read.</exception>
    private static HeroContent LoadHeroContent(string folder)
    {
        try
        {
            return HeroContent.Load(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            throw new InvalidDataException($"The game content in {folder} cannot be read, so no hero could be judged: {e.Message}", e);
        }
    }

    /// <summary>The data folder holds every player's records: owner-only, even when an older run left it open.</summary>
    private static void CreatePrivateDirectory(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(path, ownerOnly);
        if (File.GetUnixFileMode(path) != ownerOnly)
        {
            File.SetUnixFileMode(path, ownerOnly);
        }
    }
}
