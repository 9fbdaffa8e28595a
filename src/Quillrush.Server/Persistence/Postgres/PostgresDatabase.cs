using System.Data.Common;
using Npgsql;

namespace Quillrush.Server.Persistence.Postgres;

/// <summary>
/// The records on PostgreSQL, shared by every node started with the same connection string. Tables are made on
/// the first start, under a lock so nodes starting together do not race; a version row says which layout they have.
/// </summary>
public sealed class PostgresDatabase : RecordDatabase
{
    /// <summary>The layout of the tables this server makes; a database made by a newer one is refused.</summary>
    public const int SchemaVersion = 1;

    private readonly NpgsqlDataSource _source;

    /// <exception cref="StoreUnreachableException">The database cannot be reached, refuses the role, or has a newer layout.</exception>
    public PostgresDatabase(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new StoreUnreachableException($"The PostgreSQL connection string is not one: {e.Message.TrimEnd('.')}.");
        }

        Description = "PostgreSQL at " + Describe(builder);
        _source = NpgsqlDataSource.Create(builder);
        try
        {
            CreateTables(CoreTables.Schema);
            CheckVersion();
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            _source.Dispose();
            throw new StoreUnreachableException($"{Description} cannot be used: {e.Message.TrimEnd('.')}.", e);
        }
    }

    /// <summary>The connection string without its password.</summary>
    public override string Description { get; }

    public override string LockRows => " FOR UPDATE";

    public override NpgsqlConnection Open() => _source.OpenConnection();

    public override void CreateTables(TableSchema schema)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        HoldLock(connection, "schema");
        using (var create = connection.Command(schema.Postgres))
        {
            create.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    public override void HoldLock(DbConnection connection, string name)
    {
        // Keyed by the schema too, so databases of several servers (or test runs) in one PostgreSQL stay apart.
        using var lockCommand = connection.Command("SELECT pg_advisory_xact_lock(hashtextextended(current_schema() || ':' || @name, 0))")
            .With("@name", name);
        lockCommand.ExecuteNonQuery();
    }

    public override IDisposable HoldLockWhile(string name)
    {
        var connection = Open();
        using (var take = connection.Command("SELECT pg_advisory_lock(hashtextextended(current_schema() || ':' || @name, 0))").With("@name", name))
        {
            take.ExecuteNonQuery();
        }

        return new HeldLock(connection, name);
    }

    public override void Dispose() => _source.Dispose();

    internal static string Describe(NpgsqlConnectionStringBuilder builder)
    {
        var shown = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Password = null, Passfile = null };
        return shown.ConnectionString;
    }

    private void CheckVersion()
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        HoldLock(connection, "schema");
        using (var create = connection.Command("""
            CREATE TABLE IF NOT EXISTS schema_version (id INTEGER PRIMARY KEY CHECK (id = 1), version INTEGER NOT NULL);
            INSERT INTO schema_version (id, version) VALUES (1, @version) ON CONFLICT (id) DO NOTHING;
            """).With("@version", SchemaVersion))
        {
            create.ExecuteNonQuery();
        }

        using var select = connection.Command("SELECT version FROM schema_version WHERE id = 1");
        var stored = (int)select.ExecuteScalar()!;
        transaction.Commit();
        if (stored > SchemaVersion)
        {
            throw new StoreUnreachableException(
                $"{Description} holds tables of layout {stored}, made by a newer server; this one knows layout {SchemaVersion}.");
        }
    }
}

/// <summary>A session's advisory lock: released with its connection (also when the connection breaks).</summary>
internal sealed class HeldLock(NpgsqlConnection connection, string name) : IDisposable
{
    public void Dispose()
    {
        using (var release = connection.Command("SELECT pg_advisory_unlock(hashtextextended(current_schema() || ':' || @name, 0))").With("@name", name))
        {
            release.ExecuteNonQuery();
        }

        connection.Dispose();
    }
}
