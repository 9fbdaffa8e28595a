using Microsoft.Data.Sqlite;

namespace Quillrush.Server.Database;

/// <summary>
/// Replaces nodes on the one writer connection, inside the transaction it holds open. Its statements are
/// prepared once and reused for every write.
/// </summary>
public sealed class NodeWriter : IDisposable
{
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _deleteSubtree;
    private readonly SqliteCommand _deleteOne;
    private readonly SqliteCommand _insert;

    public NodeWriter(SqliteConnection connection)
    {
        _deleteAll = Prepare(connection, "DELETE FROM nodes");
        _deleteSubtree = Prepare(connection, "DELETE FROM nodes WHERE path = $path OR (path >= $low AND path < $high)", "$path", "$low", "$high");
        _deleteOne = Prepare(connection, "DELETE FROM nodes WHERE path = $path", "$path");
        _insert = Prepare(connection, "INSERT INTO nodes (path, value) VALUES ($path, $value)", "$path", "$value");
    }

    public void Apply(SqliteTransaction transaction, IReadOnlyList<NodeSet> sets)
    {
        _deleteAll.Transaction = _deleteSubtree.Transaction = _deleteOne.Transaction = _insert.Transaction = transaction;
        foreach (var set in sets)
            Replace(set);
    }

    public void Dispose()
    {
        _deleteAll.Dispose();
        _deleteSubtree.Dispose();
        _deleteOne.Dispose();
        _insert.Dispose();
    }

    private void Replace(NodeSet set)
    {
        var path = set.Path;
        if (path.IsRoot)
        {
            _deleteAll.ExecuteNonQuery();
        }
        else
        {
            Run(_deleteSubtree, path.Key, path.Key + "/", path.Key + NodeStore.BelowUpperBound);
            // A primitive stored at an ancestor would hide the new children.
            for (var count = 1; count < path.Segments.Count; count++)
                Run(_deleteOne, path.Prefix(count).Key);
        }
        foreach (var leaf in set.Leaves)
        {
            var key = leaf.RelativeKey.Length == 0 ? path.Key
                : path.IsRoot ? leaf.RelativeKey
                : path.Key + "/" + leaf.RelativeKey;
            Run(_insert, key, leaf.Json);
        }
    }

    private static void Run(SqliteCommand command, params string[] values)
    {
        for (var i = 0; i < values.Length; i++)
            command.Parameters[i].Value = values[i];
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in names)
            command.Parameters.Add(name, SqliteType.Text);
        command.Prepare();
        return command;
    }
}
