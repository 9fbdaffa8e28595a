using Npgsql;
using Quillrush.Server.Persistence;
using Quillrush.Server.Persistence.Postgres;

namespace Quillrush.Server.Tests.Support;

/// <summary>
/// A schema of its own in the tests' PostgreSQL (the one tools/postgres-setup.sh starts), so test classes and
/// runs never see each other's records; dropped at the end.
/// </summary>
public sealed class TestPostgres : IDisposable
{
    public const string Variable = "QUILLRUSH_TEST_POSTGRES";
    public const string Default = "Host=127.0.0.1;Username=quillrush;Password=quillrush;Database=quillrush;Timeout=5";

    private readonly string _server;
    private readonly string _schema = "test_" + Guid.NewGuid().ToString("N");

    public TestPostgres()
    {
        _server = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given ? given : Default;
        try
        {
            Run($"CREATE SCHEMA {_schema}");
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            // One line that says what to do; CI must run these tests, so they fail rather than skip.
            throw new InvalidOperationException(
                $"The tests' PostgreSQL ({PostgresDatabase.Describe(new NpgsqlConnectionStringBuilder(_server))}) is not reachable ({e.Message.TrimEnd('.')}): "
                + $"start it with tools/postgres-setup.sh, or name another in {Variable}.", e);
        }

        ConnectionString = new NpgsqlConnectionStringBuilder(_server) { SearchPath = _schema, ApplicationName = _schema }.ConnectionString;
    }

    /// <summary>The server's connection string, on this schema.</summary>
    public string ConnectionString { get; }

    public void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        Run($"DROP SCHEMA {_schema} CASCADE");
    }

    /// <summary>Ends the server sessions of this schema's backends that listen for other nodes' writes, as a network cut would.</summary>
    public void CutListeners() =>
        Run($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = '{_schema}' AND query LIKE 'LISTEN %'");

    private void Run(string sql)
    {
        using var connection = new NpgsqlConnection(_server);
        connection.Open();
        using var command = connection.Command(sql);
        command.ExecuteNonQuery();
    }
}

/// <summary>A record database for one test class, of either kind.</summary>
public abstract class TestStore : IDisposable
{
    public abstract RecordDatabase Database { get; }

    public abstract void Dispose();
}

public sealed class SqliteTestStore : TestStore
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-store-").FullName;
    private readonly SqliteDatabase _database;

    public SqliteTestStore() => _database = new SqliteDatabase(_folder);

    public override RecordDatabase Database => _database;

    public override void Dispose()
    {
        _database.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

public sealed class PostgresTestStore : TestStore
{
    private readonly TestPostgres _schema = new();
    private readonly PostgresDatabase _database;

    public PostgresTestStore() => _database = new PostgresDatabase(_schema.ConnectionString);

    public override RecordDatabase Database => _database;

    public string ConnectionString => _schema.ConnectionString;

    public override void Dispose()
    {
        _database.Dispose();
        _schema.Dispose();
    }
}
