using System.Data.Common;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.Database;

/// <summary>
/// Replaces nodes on the one writer connection, inside the transaction it holds open. Its statements are
/// prepared once and reused for every write. A node is compared with what is stored first and only the rows
/// that differ are written: the game saves whole records of which little changes between saves. Where the
/// database takes batches (PostgreSQL, across the network), a node's row changes go in one round trip.
/// </summary>
public sealed class NodeWriter : IDisposable
{
    private readonly DbCommand _deleteAll;
    private readonly DbCommand _selectSubtree;
    private readonly DbCommand _deleteOne;
    private readonly DbCommand _upsert;
    private readonly Dictionary<string, string> _stored = new(StringComparer.Ordinal);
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
        foreach (var set in sets)
        {
            Replace(set);
            // Each node's rows are stored before the next node reads what is stored.
            StoreRowChanges(transaction);
        }
    }

    public void Dispose()
    {
        _deleteAll.Dispose();
        _selectSubtree.Dispose();
        _deleteOne.Dispose();
        _upsert.Dispose();
    }

    private void Replace(NodeSet set)
    {
        var path = set.Path;
        _stored.Clear();
        if (path.IsRoot)
        {
            _deleteAll.ExecuteNonQuery();
        }
        else
        {
            ReadSubtree(path);
            // A primitive stored at an ancestor would hide the new children.
            for (var count = 1; count < path.Segments.Count; count++)
            {
                Run(_deleteOne, path.Prefix(count).Key);
            }
        }
        foreach (var leaf in set.Leaves)
        {
            var key = leaf.RelativeKey.Length == 0 ? path.Key
                : path.IsRoot ? leaf.RelativeKey
                : path.Key + "/" + leaf.RelativeKey;
            if (!_stored.Remove(key, out var stored) || stored != leaf.Json)
            {
                Run(_upsert, key, leaf.Json);
            }
        }
        foreach (var gone in _stored.Keys)
        {
            Run(_deleteOne, gone);
        }
    }

    private void ReadSubtree(DbPath path)
    {
        _selectSubtree.Parameters[0].Value = path.Key;
        _selectSubtree.Parameters[1].Value = path.Key + "/";
        _selectSubtree.Parameters[2].Value = path.Key + NodeStore.BelowUpperBound;
        using var reader = _selectSubtree.ExecuteReader();
        while (reader.Read())
        {
            _stored[reader.GetString(0)] = reader.GetString(1);
        }
    }

    private void Run(DbCommand command, params string[] values) => _rowChanges.Add((command, values));

    private void StoreRowChanges(DbTransaction transaction)
    {
        if (_rowChanges.Count == 0)
        {
            return;
        }

        if (_connection.CanCreateBatch && _rowChanges.Count > 1)
        {
            using var batch = _connection.CreateBatch();
            batch.Transaction = transaction;
            foreach (var (command, values) in _rowChanges)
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

            batch.ExecuteNonQuery();
        }
        else
        {
            foreach (var (command, values) in _rowChanges)
            {
                for (var i = 0; i < values.Length; i++)
                {
                    command.Parameters[i].Value = values[i];
                }

                command.ExecuteNonQuery();
            }
        }

        _rowChanges.Clear();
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
