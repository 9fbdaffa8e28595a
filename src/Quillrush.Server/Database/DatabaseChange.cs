using System.Text.Json.Nodes;

namespace Quillrush.Server.Database;

/// <summary>
/// One validated write: a PUT replaces the node at <see cref="BasePath"/>, a PATCH replaces some of its children.
/// Built before any lock is taken so bad data is refused without touching the store.
/// </summary>
public sealed class DatabaseChange
{
    private string? _dataText;

    private DatabaseChange(DbPath basePath, bool isPatch, JsonNode? data, List<(NodeSet Set, JsonNode? Value)> sets)
    {
        BasePath = basePath;
        IsPatch = isPatch;
        Data = data;
        Sets = sets;
    }

    public DbPath BasePath { get; }

    public bool IsPatch { get; }

    /// <summary>The data as the database keeps it: the normalized value, or for a PATCH the object of replaced children.</summary>
    public JsonNode? Data { get; }

    /// <summary><see cref="Data"/> as JSON text, serialised once however many need it.</summary>
    public string DataText => _dataText ??= JsonTree.ToJsonText(Data);

    /// <summary>Every replaced node with its normalized new value.</summary>
    public IReadOnlyList<(NodeSet Set, JsonNode? Value)> Sets { get; }

    /// <exception cref="InvalidDataException">The value holds keys or nesting the database refuses.</exception>
    public static DatabaseChange Put(DbPath path, JsonNode? value)
    {
        var set = Replace(path, value);
        return new DatabaseChange(path, false, set.Value, [set]);
    }

    /// <param name="children">Children by path relative to <paramref name="path"/>; none may lie inside another.</param>
    /// <exception cref="InvalidDataException">A value holds keys or nesting the database refuses.</exception>
    public static DatabaseChange Patch(DbPath path, IReadOnlyList<(DbPath Relative, JsonNode? Value)> children,
        CancellationToken ct = default)
    {
        var data = new JsonObject();
        var sets = new List<(NodeSet, JsonNode?)>();
        foreach (var (relative, value) in children)
        {
            ct.ThrowIfCancellationRequested();
            var set = Replace(path.Append(relative), value);
            sets.Add(set);
            data[relative.Key] = set.Value?.DeepClone();
        }
        return new DatabaseChange(path, true, data, sets);
    }

    /// <summary>What <paramref name="node"/> holds once this change is stored over <paramref name="current"/>.</summary>
    public JsonNode? ValueAfter(DbPath node, JsonNode? current)
    {
        var value = current?.DeepClone();
        foreach (var (set, setValue) in Sets)
        {
            if (set.Path.IsAncestorOrSelfOf(node))
            {
                value = JsonTree.Find(setValue, set.Path.RelativePathOf(node).Segments)?.DeepClone();
            }
            else if (node.IsAncestorOrSelfOf(set.Path))
            {
                value = JsonTree.WithChild(value, node.RelativePathOf(set.Path).Segments, setValue?.DeepClone());
            }
        }
        return JsonTree.Normalize(value);
    }

    private static (NodeSet Set, JsonNode? Value) Replace(DbPath path, JsonNode? value)
    {
        var leaves = JsonTree.Flatten(value, DbPath.MaxDepth - path.Segments.Count);
        return (new NodeSet(path, leaves), JsonTree.FromLeaves(leaves));
    }
}
