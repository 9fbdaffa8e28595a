using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.Database;

/// <summary>One replacement of a node and everything below it; no leaves deletes the node.</summary>
public sealed record NodeSet(DbPath Path, List<Leaf> Leaves);

/// <summary>The JSON tree in SQLite, one row per primitive keyed by its full path.</summary>
public sealed class NodeStore(SqliteDatabase database, ILogger<NodeStore> logger)
{
    // '0' follows '/' in ordinal order, so [p/, p0) holds exactly the paths below p.
    private const string BelowUpperBound = "0";

    /// <summary>Applies every set in one transaction: all of them are stored, or none.</summary>
    public void Apply(IReadOnlyList<NodeSet> sets)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        foreach (var set in sets)
            Replace(connection, set);
        transaction.Commit();
    }

    public JsonNode? Read(DbPath path)
    {
        using var connection = database.Open();
        using var select = connection.CreateCommand();
        if (path.IsRoot)
        {
            select.CommandText = "SELECT path, value FROM nodes ORDER BY path";
        }
        else
        {
            select.CommandText = "SELECT path, value FROM nodes WHERE path = $path OR (path >= $low AND path < $high) ORDER BY path";
            AddSubtreeBounds(select, path);
        }
        using var reader = select.ExecuteReader();
        var prefixLength = path.IsRoot ? 0 : path.Key.Length + 1;
        var leaves = new List<(IReadOnlyList<string>, JsonNode)>();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (ParseStored(key, reader.GetString(1)) is not { } value)
                continue;
            var relative = key.Length > prefixLength ? key[prefixLength..] : "";
            leaves.Add((JsonTree.SplitKey(relative), value));
        }
        return JsonTree.Build(leaves);
    }

    private static void Replace(SqliteConnection connection, NodeSet set)
    {
        var path = set.Path;
        using (var delete = connection.CreateCommand())
        {
            if (path.IsRoot)
            {
                delete.CommandText = "DELETE FROM nodes";
            }
            else
            {
                // A primitive stored at an ancestor would hide the new children.
                var ancestors = Enumerable.Range(1, path.Segments.Count - 1)
                    .Select(count => string.Join('/', path.Segments.Take(count))).ToList();
                var names = ancestors.Select((_, i) => "$a" + i).ToList();
                var ancestorClause = names.Count == 0 ? "" : $" OR path IN ({string.Join(", ", names)})";
                delete.CommandText = "DELETE FROM nodes WHERE path = $path OR (path >= $low AND path < $high)" + ancestorClause;
                AddSubtreeBounds(delete, path);
                for (var i = 0; i < ancestors.Count; i++)
                    delete.Parameters.AddWithValue(names[i], ancestors[i]);
            }
            delete.ExecuteNonQuery();
        }
        if (set.Leaves.Count == 0)
            return;
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO nodes (path, value) VALUES ($path, $value)";
        var key = insert.Parameters.Add("$path", SqliteType.Text);
        var json = insert.Parameters.Add("$value", SqliteType.Text);
        foreach (var leaf in set.Leaves)
        {
            key.Value = leaf.RelativeKey.Length == 0 ? path.Key
                : path.IsRoot ? leaf.RelativeKey
                : path.Key + "/" + leaf.RelativeKey;
            json.Value = leaf.Json;
            insert.ExecuteNonQuery();
        }
    }

    private static void AddSubtreeBounds(SqliteCommand command, DbPath path)
    {
        command.Parameters.AddWithValue("$path", path.Key);
        command.Parameters.AddWithValue("$low", path.Key + "/");
        command.Parameters.AddWithValue("$high", path.Key + BelowUpperBound);
    }

    private JsonNode? ParseStored(string key, string json)
    {
        try
        {
            return JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            logger.LogWarning("Skipped a damaged value stored at /{Path}", key);
            return null;
        }
    }
}
