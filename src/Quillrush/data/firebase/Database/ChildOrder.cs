/*
 * Rebuilds a JSON object with its properties in sorted order, relying on JsonObject keeping
 * insertion order. Sort looks up the ordering value of each child, ValueComparer compares those
 * values by Rank and then within the kind, and KeyComparer settles what is still equal. The object
 * passed in is left unchanged.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Services.Firebase;

/// <summary>
/// Firebase's order of children by one child's value: missing, false, true, numbers, strings,
/// objects; ties by key (integer keys first, numerically). A query's result arrives unordered.
/// </summary>
public static class ChildOrder
{
    public static JsonObject Sort(JsonObject children, string orderChild)
    {
        // Values are cloned because a JsonNode can have only one parent, and adding one still
        // attached to the input would throw. A slash in orderChild separates the steps of a path
        // to a nested value.
        var sorted = children
            .Select(pair => (pair.Key, Value: pair.Value?.DeepClone()))
            .OrderBy(pair => NodeTree.Get(pair.Value, orderChild.Split('/')), ValueComparer.Instance)
            .ThenBy(pair => pair.Key, KeyComparer.Instance)
            .ToList();
        var result = new JsonObject();
        foreach (var (key, value) in sorted)
        {
            result[key] = value;
        }

        return result;
    }

    /// <summary>
    /// ValueComparer matches on 3 and 4 by number, so those ranks must change together with it.
    /// Arrays fall into 5 along with objects.
    /// </summary>
    private static int Rank(JsonNode? value) => value?.GetValueKind() switch
    {
        null or JsonValueKind.Null => 0,
        JsonValueKind.False => 1,
        JsonValueKind.True => 2,
        JsonValueKind.Number => 3,
        JsonValueKind.String => 4,
        _ => 5,
    };

    private sealed class ValueComparer : IComparer<JsonNode?>
    {
        public static readonly ValueComparer Instance = new();

        public int Compare(JsonNode? x, JsonNode? y)
        {
            var byRank = Rank(x).CompareTo(Rank(y));
            if (byRank != 0)
            {
                return byRank;
            }

            // Equal ranks of 3 or 4 imply that both nodes are non-null. Other kinds compare as
            // equal, leaving the order to the key.
            return Rank(x) switch
            {
                3 => x!.GetValue<double>().CompareTo(y!.GetValue<double>()),
                4 => string.CompareOrdinal(x!.GetValue<string>(), y!.GetValue<string>()),
                _ => 0,
            };
        }
    }

    private sealed class KeyComparer : IComparer<string>
    {
        public static readonly KeyComparer Instance = new();

        /// <summary>
        /// Keys "10", "b" and "2" come out as "2", "10", "b"; plain text order would put "10"
        /// before "2". Digits too large for a long count as text.
        /// </summary>
        public int Compare(string? x, string? y)
        {
            var xIsNumber = long.TryParse(x, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var xn);
            var yIsNumber = long.TryParse(y, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var yn);
            return (xIsNumber, yIsNumber) switch
            {
                (true, true) => xn.CompareTo(yn),
                (true, false) => -1,
                (false, true) => 1,
                _ => string.CompareOrdinal(x, y),
            };
        }
    }
}
