using System.Data.Common;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.Database;

/// <summary>
/// Replaces nodes on the one writer connection, inside the transaction it holds open. Its statements are
/// prepared once and reused for every write. A node is compared with what is stored first and only the rows
/// that differ are written: the game saves whole records of which little changes between saves. Where the
/// database takes batches (PostgreSQL, across the network), the reads and the row changes of many nodes go in
/// one round trip each.
/// </summary>
public sealed class NodeWriter : IDisposable
{
    /// <summary>The most nodes whose stored rows are read in one batch.</summary>
    private const int ReadAhead = 256;

    private readonly DbCommand _deleteAll;
    private readonly DbCommand _selectSubtree;
    private readonly DbCommand _deleteOne;
    private readonly DbCommand _upsert;
    private readonly DbConnection _connection;
    private readonly List<(DbCommand Command, string[] Values)> _rowChanges = [];

    public NodeWriter(DbConnection connection)
    {
        _connection = connection;
        _deleteAll = Prepare(connection, "DELETE FROM nodes");
        _selectSubtree = Prepare(connection, "SELECT path, value FROM nodes WHERE path = @path OR (path >= @low AND path < @high)", "@path", "@low", "@high");
        _deleteOne = Prepare(connection, "DELETE FROM nodes WHERE path = @path", "@path");
        _upsert = Prepare(connection, "INSERT INTO nodes (path, value) VALUES (@path, @value) ON CONFLICT (path) DO UPDATE SET value = excluded.value",
            "@path", "@value");
    }

    public void Apply(DbTransaction transaction, IReadOnlyList<NodeSet> sets)
    {
        _deleteAll.Transaction = _selectSubtree.Transaction = _deleteOne.Transaction = _upsert.Transaction = transaction;
        // The nodes of one change never lie inside one another, so what one stores is nothing another reads:
        // their stored rows are read ahead, and their row changes stored together.
        foreach (var chunk in sets.Chunk(ReadAhead))
        {
            var stored = ReadSubtrees(transaction, chunk);
            for (var i = 0; i < chunk.Length; i++)
            {
                Replace(chunk[i], stored[i]);
            }

            Run(transaction, _rowChanges);
            _rowChanges.Clear();
        }
    }

    public void Dispose()
    {
        _deleteAll.Dispose();
        _selectSubtree.Dispose();
        _deleteOne.Dispose();
        _upsert.Dispose();
    }

    private void Replace(NodeSet set, Dictionary<string, string> stored)
    {
        var path = set.Path;
        if (path.IsRoot)
        {
            _rowChanges.Add((_deleteAll, []));
        }
        else
        {
            // A primitive stored at an ancestor would hide the new children.
            for (var count = 1; count < path.Segments.Count; count++)
            {
                _rowChanges.Add((_deleteOne, [path.Prefix(count).Key]));
            }
        }
        foreach (var leaf in set.Leaves)
        {
            var key = leaf.RelativeKey.Length == 0 ? path.Key
                : path.IsRoot ? leaf.RelativeKey
                : path.Key + "/" + leaf.RelativeKey;
            if (!stored.Remove(key, out var value) || value != leaf.Json)
            {
                _rowChanges.Add((_upsert, [key, leaf.Json]));
            }
        }
        foreach (var gone in stored.Keys)
        {
            _rowChanges.Add((_deleteOne, [gone]));
        }
    }

    /// <summary>The rows stored in each node's subtree (none for the root, which is replaced whole).</summary>
    private Dictionary<string, string>[] ReadSubtrees(DbTransaction transaction, NodeSet[] sets)
    {
        var stored = sets.Select(_ => new Dictionary<string, string>(StringComparer.Ordinal)).ToArray();
        var reads = sets.Select((set, i) => (set.Path, Rows: stored[i])).Where(read => !read.Path.IsRoot)
            .Select(read => (Values: new[] { read.Path.Key, read.Path.Key + "/", read.Path.Key + NodeStore.BelowUpperBound }, read.Rows))
            .ToList();
        if (_connection.CanCreateBatch && reads.Count > 1)
        {
            using var batch = Batch(transaction, reads.Select(read => (_selectSubtree, read.Values)));
            using var reader = batch.ExecuteReader();
            foreach (var (_, rows) in reads)
            {
                Collect(reader, rows);
                reader.NextResult();
            }
        }
        else
        {
            foreach (var (values, rows) in reads)
            {
                using var reader = Bind(_selectSubtree, values).ExecuteReader();
                Collect(reader, rows);
            }
        }

        return stored;
    }

    private static void Collect(DbDataReader reader, Dictionary<string, string> rows)
    {
        while (reader.Read())
        {
            rows[reader.GetString(0)] = reader.GetString(1);
        }
    }

    private void Run(DbTransaction transaction, List<(DbCommand Command, string[] Values)> statements)
    {
        if (_connection.CanCreateBatch && statements.Count > 1)
        {
            using var batch = Batch(transaction, statements);
            batch.ExecuteNonQuery();
            return;
        }

        foreach (var (command, values) in statements)
        {
            Bind(command, values).ExecuteNonQuery();
        }
    }

    private DbBatch Batch(DbTransaction transaction, IEnumerable<(DbCommand Command, string[] Values)> statements)
    {
        var batch = _connection.CreateBatch();
        batch.Transaction = transaction;
        foreach (var (command, values) in statements)
        {
            var statement = batch.CreateBatchCommand();
            statement.CommandText = command.CommandText;
            for (var i = 0; i < values.Length; i++)
            {
                var parameter = statement.CreateParameter();
                parameter.ParameterName = command.Parameters[i].ParameterName;
                parameter.Value = values[i];
                statement.Parameters.Add(parameter);
            }

            batch.BatchCommands.Add(statement);
        }

        return batch;
    }

    private static DbCommand Bind(DbCommand command, string[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i];
        }

        return command;
    }

    private static DbCommand Prepare(DbConnection connection, string sql, params string[] names)
    {
        var command = connection.Command(sql);
        foreach (var name in names)
        {
            command.Text(name);
        }

        command.Prepare();
        return command;
    }
}
