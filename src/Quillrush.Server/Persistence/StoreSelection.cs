using Quillrush.Server.Auth;
using Quillrush.Server.Database;
using Quillrush.Server.Database.Streaming;
using Quillrush.Server.Persistence.Postgres;

namespace Quillrush.Server.Persistence;

/// <summary>
/// Which database holds the records: the SQLite file in the data folder (the default, one process), or the
/// PostgreSQL that <see cref="BackendOptions.Postgres"/> names, shared by every node started on it.
/// Registers the database, the token signing key and how writes reach listeners; the stores take them from here.
/// </summary>
public static class StoreSelection
{
    public static void Add(IServiceCollection services, BackendOptions options)
    {
        if (options.Postgres is { } connectionString)
        {
            // In its own method, so Npgsql is loaded only by a server started on PostgreSQL.
            AddPostgres(services, connectionString);
        }
        else
        {
            AddSqlite(services, options);
        }
    }

    private static void AddSqlite(IServiceCollection services, BackendOptions options)
    {
        // Looked at before anything is created: the key is made on a first run, and must not then vouch for the new file.
        var storeExpected = options.StoreExpected || File.Exists(Path.Combine(options.DataDirectory, SigningKey.FileName));
        services.AddSingleton<RecordDatabase>(provider => new SqliteDatabase(options.DataDirectory, options.RecoverDamagedStore,
            provider.GetRequiredService<ILoggerFactory>().CreateLogger<SqliteDatabase>(), options.TimeProvider, storeExpected));
        services.AddSingleton(provider => SigningKey.Open(options.DataDirectory, options.RecoverDamagedStore,
            provider.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(SigningKey)), options.TimeProvider));
        services.AddSingleton<IChangeFeed>(provider => new LocalChangeFeed(provider.GetRequiredService<NodeStore>(), provider.GetRequiredService<ListenerHub>()));
    }

    private static void AddPostgres(IServiceCollection services, string connectionString)
    {
        services.AddSingleton(_ => new PostgresDatabase(connectionString));
        services.AddSingleton<RecordDatabase>(provider => provider.GetRequiredService<PostgresDatabase>());
        services.AddSingleton(provider => PostgresSigningKey.Open(provider.GetRequiredService<PostgresDatabase>()));
        services.AddSingleton<IChangeFeed>(provider => new PostgresChangeFeed(provider.GetRequiredService<PostgresDatabase>(),
            provider.GetRequiredService<NodeStore>(), provider.GetRequiredService<ListenerHub>(),
            provider.GetRequiredService<ILogger<PostgresChangeFeed>>()));
    }
}
