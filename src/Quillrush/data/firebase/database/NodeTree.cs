/*
 * Reads and replaces nodes inside a JSON value by path. Get walks down the live tree, while Set
 * works on deep copies, so the caller's tree and value stay untouched. SetAt recurses along the
 * path, rebuilds each level on the way back and drops levels that became empty.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillrush.Services.Firebase;

/// <summary>
/// Edits of a JSON value seen as a Firebase tree: arrays are objects keyed by index, and nulls and
/// empty objects do not exist.
/// </summary>
public static class NodeTree
{
    /// <summary>
    /// Returns the node itself, not a copy, so a caller must clone it before changing it or placing
    /// it in another tree.
    /// </summary>
    public static JsonNode? Get(JsonNode? root, IReadOnlyList<string> segments)
    {
        var node = root;
        foreach (var key in segments)
        {
            node = node switch
            {
                JsonObject obj => obj[key],
                JsonArray array when int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < array.Count => array[i],
                _ => null,
            };
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>A copy of <paramref name="root"/> with the node at <paramref name="segments"/> replaced.</summary>
    public static JsonNode? Set(JsonNode? root, IReadOnlyList<string> segments, JsonNode? value) =>
        SetAt(root?.DeepClone(), segments, 0, value?.DeepClone());

    /// <summary>
    /// Changes node in place. Setting a/b to null in {"a":{"b":1}} empties "a", which then empties
    /// the root, so the result is null.
    /// </summary>
    private static JsonNode? SetAt(JsonNode? node, IReadOnlyList<string> segments, int depth, JsonNode? value)
    {
        if (depth == segments.Count)
        {
            return Prune(value);
        }

        var obj = AsObject(node);
        var key = segments[depth];
        var child = obj[key];
        var index = obj.IndexOf(key);
        if (index >= 0)
        {
            // A JsonNode can have only one parent, so the child is detached before it is rebuilt
            // and inserted again.
            obj.RemoveAt(index);
        }

        // Children keep their place, so a record's fields stay in declaration order.
        var replaced = SetAt(child, segments, depth + 1, value);
        if (replaced is not null)
        {
            obj.Insert(index >= 0 ? index : obj.Count, key, replaced);
        }

        return obj.Count == 0 ? null : obj;
    }

    private static JsonObject AsObject(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                return obj;
            case JsonArray array:
                var converted = new JsonObject();
                for (var i = 0; i < array.Count; i++)
                {
                    if (array[i] is { } item)
                    {
                        // Clearing the slot detaches the item so the object can take it.
                        // ["x",null,"y"] becomes {"0":"x","2":"y"}.
                        array[i] = null;
                        converted[i.ToString(CultureInfo.InvariantCulture)] = item;
                    }
                }

                return converted;
            default:
                return new JsonObject();
        }
    }

    private static JsonNode? Prune(JsonNode? value)
    {
        if (value is not JsonObject obj)
        {
            return value;
        }

        // The keys are copied first because entries are removed during the loop.
        foreach (var key in obj.Select(pair => pair.Key).ToList())
        {
            var pruned = Prune(obj[key]);
            if (pruned is null)
            {
                obj.Remove(key);
            }
        }

        return obj.Count == 0 ? null : obj;
    }
}
