using Npgsql;

namespace Quillrush.Server.Cluster;

/// <summary>
/// Creates the tables the cluster engine's PostgreSQL providers read their queries from, at a cluster's first start.
/// All four scripts run in one transaction under an advisory lock: nodes starting at once wait for the first, which
/// applies them whole or not at all; the others then find them there and apply nothing.
/// </summary>
internal static class ClusterSchema
{
    private static readonly string[] Scripts = ["PostgreSQL-Main.sql", "PostgreSQL-Clustering.sql", "PostgreSQL-Persistence.sql", "PostgreSQL-Reminders.sql"];

    // Any fixed number; only nodes of this program take this lock.
    private const long SchemaLock = 0x5155494C4C52;

    /// <summary>True when this call applied them, false when they were there.</summary>
    public static async Task<bool> ApplyAsync(string connectionString, CancellationToken ct)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var take = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({SchemaLock})", connection, transaction))
        {
            await take.ExecuteNonQueryAsync(ct);
        }

        await using (var probe = new NpgsqlCommand("SELECT to_regclass('orleansquery') IS NOT NULL", connection, transaction))
        {
            if ((bool)(await probe.ExecuteScalarAsync(ct))!)
            {
                return false;
            }
        }

        foreach (var script in Scripts)
        {
            await using var apply = new NpgsqlCommand(Read(script), connection, transaction);
            await apply.ExecuteNonQueryAsync(ct);
        }

        await transaction.CommitAsync(ct);
        return true;
    }

    private static string Read(string script)
    {
        using var stream = typeof(ClusterSchema).Assembly.GetManifestResourceStream("Quillrush.Server.Cluster.Schema." + script)
            ?? throw new InvalidOperationException($"the build left out {script}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
