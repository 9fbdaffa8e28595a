using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Server.Persistence;

namespace Quillrush.Server.Database;

/// <summary>One replacement of a node and everything below it; no leaves deletes the node.</summary>
public sealed record NodeSet(DbPath Path, List<Leaf> Leaves);

/// <summary>The JSON tree in the record database, one row per primitive keyed by its full path; <see cref="NodeWriter"/> writes it.</summary>
public sealed class NodeStore(RecordDatabase database, ILogger<NodeStore> logger)
{
    // '0' follows '/' in ordinal order, so [p/, p0) holds exactly the paths below p.
    internal const string BelowUpperBound = "0";

    /// <summary>The node as last committed.</summary>
    public JsonNode? Read(DbPath path)
    {
        using var connection = database.OpenForReading();
        return Read(connection, path);
    }

    /// <summary>The node as <paramref name="connection"/> sees it, its own uncommitted writes included.</summary>
    public JsonNode? Read(DbConnection connection, DbPath path)
    {
        using var select = connection.CreateCommand();
        if (path.IsRoot)
        {
            select.CommandText = "SELECT path, value FROM nodes ORDER BY path";
        }
        else
        {
            select.CommandText = "SELECT path, value FROM nodes WHERE path = @path OR (path >= @low AND path < @high) ORDER BY path";
            AddSubtreeBounds(select, path);
        }
        using var reader = select.ExecuteReader();
        var prefixLength = path.IsRoot ? 0 : path.Key.Length + 1;
        var leaves = new List<(IReadOnlyList<string>, JsonNode)>();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (ParseStored(key, reader.GetString(1)) is not { } value)
            {
                continue;
            }

            var relative = key.Length > prefixLength ? key[prefixLength..] : "";
            leaves.Add((JsonTree.SplitKey(relative), value));
        }
        return JsonTree.Build(leaves);
    }

    internal static void AddSubtreeBounds(DbCommand command, DbPath path) =>
        command.With("@path", path.Key).With("@low", path.Key + "/").With("@high", path.Key + BelowUpperBound);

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
