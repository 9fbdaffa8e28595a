using Quillrush.Server.Database;

namespace Quillrush.Server;

/// <summary>Settings of one backend instance; every default suits the embedded use.</summary>
public sealed record BackendOptions
{
    public const string DefaultApiKey = "quillrush-local-key";
    public const string DefaultBucket = "quillrush.appspot.com";
    public const int StandalonePort = 9400;
    public const string DefaultGameServerKey = "7f25d01b3ae64c08fd71";

    /// <summary>Holds the SQLite file and the token signing key (with <see cref="Postgres"/>, only the default storage folder).</summary>
    public required string DataDirectory { get; init; }

    /// <summary>
    /// A PostgreSQL connection string: the records, the accounts and the signing key are kept there, shared with
    /// every node started on the same one, instead of in <see cref="DataDirectory"/>. Null keeps the SQLite file.
    /// </summary>
    public string? Postgres { get; init; }

    public string Host { get; init; } = "127.0.0.1";

    /// <summary>0 picks a free port; the bound address is on <see cref="BackendHost.BaseAddress"/>.</summary>
    public int Port { get; init; }

    /// <summary>A public identifier in the Firebase protocol, not a secret.</summary>
    public string ApiKey { get; init; } = DefaultApiKey;

    public string Bucket { get; init; } = DefaultBucket;

    /// <summary>Folder served by storage downloads; defaults to "storage" inside the data directory.</summary>
    public string? StorageFolder { get; init; }

    /// <summary>Leaderboards that may be written; by default one per game of the story shipped beside the program.</summary>
    public IReadOnlySet<string>? BoardIds { get; init; }

    /// <summary>
    /// What to do with a database file SQLite cannot read: false (standalone) stops the start and leaves it
    /// in place; true (embedded) moves it aside and starts an empty store.
    /// </summary>
    public bool RecoverDamagedStore { get; init; }

    /// <summary>
    /// The embedding program knows a store existed in <see cref="DataDirectory"/> (it keeps a sign-in made on it):
    /// an empty database file is then damaged even when the signing key is gone too.
    /// </summary>
    public bool StoreExpected { get; init; }

    public double KeepAliveSeconds { get; init; } = 30;

    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>The game server's key (HTTP basic auth of sign-in): a shared client identifier, as the game ships it.</summary>
    public string GameServerKey { get; init; } = DefaultGameServerKey;

    /// <summary>Folder of the word lists battles judge with; defaults to the copy beside the program.</summary>
    public string? WordListFolder { get; init; }

    /// <summary>Folder holding the game's avatars/, cards/, curves/, inventory/ and skills/, which build heroes, price spells and judge hero records; defaults to the copy beside the program.</summary>
    public string? ContentFolder { get; init; }

    public BattleSettings Battle { get; init; } = new();

    /// <summary>Set, this backend is one node of a cluster on PostgreSQL; null (the default) runs it alone, with no cluster engine loaded.</summary>
    public Cluster.ClusterSettings? Cluster { get; init; }

    /// <summary>Caps on the game server's sockets and on how fast each may send.</summary>
    public GameServer.Realtime.SocketLimits Sockets { get; init; } = new();

    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>What the weekly board's top ranks earn at its reset; by default the table shipped beside the program.</summary>
    public GameServer.Leaderboards.RankRewards? WeeklyRewards { get; init; }

    /// <summary>What each tier earns at a ranked season's end; by default the table shipped beside the program.</summary>
    public GameServer.Seasons.SeasonRewards? SeasonRewards { get; init; }

    /// <summary>
    /// Development and tests: every board with a reset schedule is reset as the backend starts, whatever its
    /// schedule says, so its top ranks find their rewards at once.
    /// </summary>
    public bool ResetLeaderboardsAtStart { get; init; }

    /// <summary>Adds log providers; with none the backend stays silent.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <exception cref="ArgumentException">A setting the backend cannot run with.</exception>
    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(DataDirectory))
        {
            throw new ArgumentException("DataDirectory must name a folder.");
        }

        if (Port is < 0 or > 65535)
        {
            throw new ArgumentException($"Port {Port} is not from 0 to 65535.");
        }

        if (!(KeepAliveSeconds > 0))
        {
            throw new ArgumentException("KeepAliveSeconds must be above 0.");
        }

        if (TokenLifetime <= TimeSpan.Zero)
        {
            throw new ArgumentException("TokenLifetime must be above 0.");
        }

        if (string.IsNullOrEmpty(GameServerKey))
        {
            throw new ArgumentException("GameServerKey must not be empty.");
        }

        if (Postgres is { } postgres && string.IsNullOrWhiteSpace(postgres))
        {
            throw new ArgumentException("Postgres must be a connection string, or null for the SQLite file.");
        }

        Sockets.Validate();

        if (string.IsNullOrEmpty(ApiKey) || string.IsNullOrEmpty(Bucket))
        {
            throw new ArgumentException("ApiKey and Bucket must not be empty.");
        }
    }

    /// <summary>The signing key, loaded once; a damaged one is replaced where a damaged store would be (<see cref="RecoverDamagedStore"/>).</summary>
    internal static byte[] LoadSigningKey(IServiceProvider services) => services.GetRequiredService<Auth.SigningSecret>().Key;

    internal string ResolvedWordListFolder => WordListFolder ?? Path.Combine(AppContext.BaseDirectory, "content", "config", "bundle");

    internal string ResolvedContentFolder => ContentFolder ?? SpellBook.PackagedFolder;

    internal IReadOnlySet<string> ResolvedBoardIds => BoardIds ?? StoryBoards.Load(StoryBoards.PackagedFolder);

    internal string ResolvedStorageFolder => StorageFolder ?? Path.Combine(DataDirectory, "storage");
}
