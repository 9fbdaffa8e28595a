/*
 * Creates a database with a random name through an administrative connection, whose string comes
 * from an environment variable, and drops it through the same one. CreateAsync is the only way to
 * get an instance, so a caller never holds one whose database was not created.
 */
using Npgsql;

namespace Quillrush.Server.Tests.Cluster;

/// <summary>A new, empty database on the test's PostgreSQL server, dropped (with whatever still uses it) when disposed.</summary>
internal sealed class ScratchDatabase : IAsyncDisposable
{
    private readonly string _admin = Environment.GetEnvironmentVariable(ClusterFactAttribute.Variable)!;

    private ScratchDatabase()
    {
        // Lower-case letters, digits and underscores only, so the name can stand unquoted in the
        // SQL below.
        Name = "qr_test_" + Guid.NewGuid().ToString("N")[..12];
        ConnectionString = new NpgsqlConnectionStringBuilder(_admin) { Database = Name, Pooling = false }.ToString();
    }

    public string Name { get; }

    public string ConnectionString { get; }

    public static async Task<ScratchDatabase> CreateAsync()
    {
        var database = new ScratchDatabase();
        await database.RunAsync($"CREATE DATABASE {database.Name}");
        return database;
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        // FORCE ends sessions still open on the database, which would otherwise make the drop
        // fail.
        await RunAsync($"DROP DATABASE IF EXISTS {Name} WITH (FORCE)");
    }

    private async Task RunAsync(string sql)
    {
        await using var admin = new NpgsqlConnection(_admin);
        await admin.OpenAsync();
        await using var command = new NpgsqlCommand(sql, admin);
        await command.ExecuteNonQueryAsync();
    }
}
