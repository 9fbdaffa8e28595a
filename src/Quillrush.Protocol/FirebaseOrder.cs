using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Protocol;

/// <summary>Firebase's key order, shared by the backend and the game's client: 32-bit integer keys first, numerically, then the rest as ordinal strings.</summary>
public sealed class KeyOrder : IComparer<string>
{
    public static readonly KeyOrder Instance = new();

    public int Compare(string? x, string? y)
    {
        var xIsInt = TryInteger(x, out var xi);
        var yIsInt = TryInteger(y, out var yi);
        if (xIsInt && yIsInt)
        {
            return xi.CompareTo(yi);
        }

        if (xIsInt != yIsInt)
        {
            return xIsInt ? -1 : 1;
        }

        return string.CompareOrdinal(x, y);
    }

    /// <summary>True for keys written the way an integer prints ("7", "-3"; not "07").</summary>
    public static bool TryInteger(string? key, out int value) =>
        int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
        && value.ToString(CultureInfo.InvariantCulture) == key;
}

/// <summary>Firebase's value order for queries: null, false, true, numbers, strings, then objects.</summary>
public sealed class ValueOrder : IComparer<JsonNode?>
{
    public static readonly ValueOrder Instance = new();

    public int Compare(JsonNode? x, JsonNode? y)
    {
        var rank = Rank(x).CompareTo(Rank(y));
        if (rank != 0)
        {
            return rank;
        }

        return x?.GetValueKind() switch
        {
            JsonValueKind.Number => x.GetValue<double>().CompareTo(y!.GetValue<double>()),
            JsonValueKind.String => string.CompareOrdinal(x.GetValue<string>(), y!.GetValue<string>()),
            _ => 0,
        };
    }

    private static int Rank(JsonNode? node) => node?.GetValueKind() switch
    {
        null or JsonValueKind.Null => 0,
        JsonValueKind.False => 1,
        JsonValueKind.True => 2,
        JsonValueKind.Number => 3,
        JsonValueKind.String => 4,
        _ => 5,
    };
}
