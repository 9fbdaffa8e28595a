/*
 * Runs the schema setup four times at once on one test database and then once more, and checks by
 * the returned flags that a single call did the work. A query of the catalogue then confirms that
 * the tables exist.
 */
using Npgsql;
using Quillrush.Server.Cluster;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.Cluster;

/// <summary>The cluster engine's tables, set up at a cluster's first start by whichever nodes start at once.</summary>
public sealed class ClusterSchemaTests
{
    [Fact]
    public async Task Nodes_starting_at_once_apply_the_scripts_once_and_later_starts_apply_nothing()
    {
        using var database = new TestPostgres();

        var applied = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => ClusterSchema.ApplyAsync(database.ConnectionString, CancellationToken.None)));
        var again = await ClusterSchema.ApplyAsync(database.ConnectionString, CancellationToken.None);

        // Exactly one of the four calls may return true; two would mean the scripts ran twice,
        // none that nobody ran them.
        Assert.Single(applied, first => first);
        Assert.False(again);
        await using var connection = new NpgsqlConnection(database.ConnectionString);
        await connection.OpenAsync();
        await using var tables = new NpgsqlCommand("""
            SELECT count(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name IN
                ('orleansquery', 'orleansmembershiptable', 'orleansmembershipversiontable', 'orleansstorage', 'orleansreminderstable')
            """, connection);
        // PostgreSQL's count(*) is a 64-bit number and arrives boxed as a long, hence 5L.
        Assert.Equal(5L, await tables.ExecuteScalarAsync());
    }
}
