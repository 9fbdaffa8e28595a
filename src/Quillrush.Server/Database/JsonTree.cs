using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Protocol;

namespace Quillrush.Server.Database;

/// <summary>One stored primitive: its path below the written node ("" for the node itself) and its JSON text.</summary>
public readonly record struct Leaf(string RelativeKey, string Json);

/// <summary>Turns JSON values into stored leaves and leaves back into JSON, the way the Firebase database sees data.</summary>
public static class JsonTree
{
    /// <summary>
    /// The largest primitive the database keeps, as JSON text. The game's records hold short texts and numbers;
    /// the cap keeps one write to a node every player listens on from costing every listener megabytes.
    /// </summary>
    public const int MaxLeafBytes = 1024 * 1024;

    /// <summary>
    /// The primitives of <paramref name="value"/>. Nulls and empty containers vanish, arrays become
    /// objects keyed by index, numbers are written canonically. Throws <see cref="InvalidDataException"/>
    /// on keys or depths the database refuses.
    /// </summary>
    public static List<Leaf> Flatten(JsonNode? value, int depthLeft = DbPath.MaxDepth)
    {
        var leaves = new List<Leaf>();
        Collect(value, "", depthLeft, leaves);
        return leaves;
    }

    /// <summary>The value rebuilt from leaves; objects keyed 0..n that are more than half full read back as arrays.</summary>
    public static JsonNode? Build(IEnumerable<(IReadOnlyList<string> Segments, JsonNode Value)> leaves)
    {
        var root = new Branch();
        foreach (var (segments, value) in leaves)
        {
            root.Place(segments, 0, value);
        }

        return root.ToJson();
    }

    /// <summary>What the database would store and return for <paramref name="value"/>.</summary>
    public static JsonNode? Normalize(JsonNode? value) => FromLeaves(Flatten(value));

    /// <summary>The value that flattens to <paramref name="leaves"/>.</summary>
    public static JsonNode? FromLeaves(IEnumerable<Leaf> leaves) =>
        Build(leaves.Select(leaf => ((IReadOnlyList<string>)SplitKey(leaf.RelativeKey), JsonNode.Parse(leaf.Json)!)));

    public static string[] SplitKey(string key) => key.Length == 0 ? [] : key.Split('/');

    /// <summary>The value below <paramref name="node"/> at <paramref name="segments"/>, or null where there is none.</summary>
    public static JsonNode? Find(JsonNode? node, IEnumerable<string> segments)
    {
        foreach (var segment in segments)
        {
            node = node switch
            {
                JsonObject obj => obj[segment],
                JsonArray array when KeyOrder.TryInteger(segment, out var index) && index >= 0 && index < array.Count => array[index],
                _ => null,
            };
            if (node is null)
            {
                return null;
            }
        }
        return node;
    }

    /// <summary>
    /// <paramref name="root"/> with <paramref name="value"/> placed at <paramref name="segments"/> below it, changed
    /// in place: a caller applying many changes to its own copy pays for each path, not for the size of the tree.
    /// A removal (null) is kept as a null child, which <see cref="Normalize"/> drops, since taking a key out of a
    /// large object costs its size. A list on the way becomes an object keyed by index, as the store keeps it.
    /// </summary>
    public static JsonNode? WithChild(JsonNode? root, IReadOnlyList<string> segments, JsonNode? value)
    {
        if (segments.Count == 0)
        {
            return value;
        }

        var obj = root switch
        {
            JsonObject existing => existing,
            JsonArray array => IndexKeyed(array),
            _ => new JsonObject(),
        };
        var key = segments[0];
        var current = obj[key];
        var child = WithChild(current, [.. segments.Skip(1)], value);
        if (!ReferenceEquals(child, current))
        {
            obj[key] = child;
        }

        return obj;
    }

    /// <summary>The children of an object or array node with their keys; none for a primitive.</summary>
    public static IEnumerable<(string Key, JsonNode Value)> Children(JsonNode? node) => node switch
    {
        JsonObject obj => obj.Where(child => child.Value is not null).Select(child => (child.Key, child.Value!)),
        JsonArray array => array.Select((item, index) => (index.ToString(CultureInfo.InvariantCulture), item))
            .Where(child => child.item is not null).Select(child => (child.Item1, child.item!)),
        _ => [],
    };

    private static JsonObject IndexKeyed(JsonArray array)
    {
        var items = array.ToList();
        array.Clear();
        var obj = new JsonObject();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item)
            {
                obj[i.ToString(CultureInfo.InvariantCulture)] = item;
            }
        }

        return obj;
    }

    public static string ToJsonText(JsonNode? node) => node?.ToJsonString() ?? "null";

    private static void Collect(JsonNode? node, string prefix, int depthLeft, List<Leaf> leaves)
    {
        switch (node)
        {
            case null:
                return;
            case JsonObject obj:
                CollectChildren(obj.Select(child => (child.Key, child.Value)), prefix, depthLeft, leaves);
                return;
            case JsonArray array:
                CollectChildren(array.Select((item, index) => (index.ToString(CultureInfo.InvariantCulture), item)), prefix,
                    depthLeft, leaves);
                return;
            case JsonValue value when value.GetValueKind() != JsonValueKind.Null:
                var text = Canonical(value);
                if (text.Length > MaxLeafBytes / 3 && Encoding.UTF8.GetByteCount(text) > MaxLeafBytes)
                {
                    throw new InvalidDataException($"Value at /{prefix} is larger than {MaxLeafBytes / (1024 * 1024)} MB.");
                }

                leaves.Add(new Leaf(prefix, text));
                return;
        }
    }

    private static void CollectChildren(IEnumerable<(string Key, JsonNode? Value)> children, string prefix, int depthLeft,
        List<Leaf> leaves)
    {
        if (depthLeft <= 0)
        {
            throw new InvalidDataException($"Data is nested more than {DbPath.MaxDepth} levels deep.");
        }

        foreach (var (key, value) in children)
        {
            if (!DbPath.IsValidKey(key))
            {
                throw new InvalidDataException($"Invalid key \"{key}\": keys must be non-empty and cannot contain \".\", \"#\", \"$\", \"/\", \"[\" or \"]\".");
            }

            Collect(value, prefix.Length == 0 ? key : prefix + "/" + key, depthLeft - 1, leaves);
        }
    }

    private static string Canonical(JsonValue value)
    {
        var text = value.ToJsonString();
        if (value.GetValueKind() != JsonValueKind.Number
            || long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            return text;
        }

        var number = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!double.IsFinite(number))
        {
            throw new InvalidDataException($"Number {text} is out of range.");
        }

        return Math.Abs(number) < 9007199254740992 && number == Math.Floor(number)
            ? ((long)number).ToString(CultureInfo.InvariantCulture)
            : number.ToString("R", CultureInfo.InvariantCulture);
    }

    private sealed class Branch
    {
        private JsonNode? _leaf;
        private SortedDictionary<string, Branch>? _children;

        public void Place(IReadOnlyList<string> segments, int index, JsonNode value)
        {
            if (index == segments.Count)
            {
                // A primitive and children at one path cannot both be stored; the first one read wins.
                if (_children is null)
                {
                    _leaf ??= value;
                }

                return;
            }
            if (_leaf is not null)
            {
                return;
            }

            _children ??= new SortedDictionary<string, Branch>(KeyOrder.Instance);
            if (!_children.TryGetValue(segments[index], out var child))
            {
                _children[segments[index]] = child = new Branch();
            }

            child.Place(segments, index + 1, value);
        }

        public JsonNode? ToJson()
        {
            if (_children is null)
            {
                return _leaf;
            }

            var children = _children.Select(pair => (pair.Key, Value: pair.Value.ToJson())).Where(pair => pair.Value is not null).ToList();
            if (children.Count == 0)
            {
                return null;
            }

            if (ReadsAsArray(children.Select(pair => pair.Key).ToList()) is { } length)
            {
                var array = new JsonNode?[length];
                foreach (var (key, value) in children)
                {
                    array[int.Parse(key, CultureInfo.InvariantCulture)] = value;
                }

                return new JsonArray(array);
            }
            var obj = new JsonObject();
            foreach (var (key, value) in children)
            {
                obj[key] = value;
            }

            return obj;
        }

        private static int? ReadsAsArray(List<string> keys)
        {
            var max = -1;
            foreach (var key in keys)
            {
                if (!KeyOrder.TryInteger(key, out var index) || index < 0)
                {
                    return null;
                }

                max = Math.Max(max, index);
            }
            return keys.Count * 2 > max + 1 ? max + 1 : null;
        }
    }
}
