using Microsoft.Data.Sqlite;

namespace Quillrush.Server.Persistence;

/// <summary>The backend's one SQLite file: opens pooled connections and creates the schema.</summary>
public sealed class SqliteDatabase : IDisposable
{
    public const string FileName = "quillrush.db";

    private const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS nodes (
            path TEXT PRIMARY KEY NOT NULL,
            value TEXT NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS accounts (
            uid TEXT PRIMARY KEY NOT NULL,
            created_ms INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS refresh_tokens (
            token_hash TEXT PRIMARY KEY NOT NULL,
            uid TEXT NOT NULL REFERENCES accounts(uid),
            created_ms INTEGER NOT NULL
        );
        """;

    private readonly string _connectionString;

    public SqliteDatabase(string dataDirectory)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // NORMAL is durable across process crashes in WAL mode; only a power cut may lose the last commit.
        pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Releases pooled handles so the file can be reopened or removed after a stop.</summary>
    public void Dispose()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
