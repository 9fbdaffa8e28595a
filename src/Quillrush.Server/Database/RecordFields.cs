using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Server.Database;

/// <summary>
/// Fields of the game's stored records read as the game reads them: a missing field keeps the new record's value,
/// a number may be written as text, and a list may come back from the store as an object keyed by index.
/// </summary>
public static class RecordFields
{
    /// <summary>No record of the game holds a list this long; an index past it is no list.</summary>
    public const int MaxIndex = 10_000;

    /// <summary>A field of an object; null for a missing field or when the node is no object.</summary>
    public static JsonNode? Field(JsonNode? node, string key) => (node as JsonObject)?[key];

    /// <summary>The number a field holds; <paramref name="fallback"/> when it is missing; null when it holds anything else.</summary>
    public static double? Number(JsonNode? node, double fallback) => node switch
    {
        null => (double?)fallback,
        // Parsed numbers read directly; numbers built in code by their text.
        JsonValue value when value.GetValueKind() == JsonValueKind.Number => value.TryGetValue<double>(out var parsed) ? parsed : Parse(value.ToJsonString()),
        JsonValue value when value.GetValueKind() == JsonValueKind.String => Parse(value.GetValue<string>()),
        _ => null,
    } is { } number && double.IsFinite(number) ? number : null;

    /// <summary>A whole number field that fits 32 bits; <paramref name="fallback"/> when missing; null otherwise.</summary>
    public static int? Integer(JsonNode? node, int fallback) =>
        Number(node, fallback) is { } number && number == Math.Floor(number) && number is >= int.MinValue and <= int.MaxValue ? (int)number : null;

    /// <summary>A whole number field of 64 bits (Unix times, experience); null when it is anything else.</summary>
    public static long? Long(JsonNode? node, long fallback) =>
        Number(node, fallback) is { } number && number == Math.Floor(number) && Math.Abs(number) < 9e18 ? (long)number : null;

    private static double? Parse(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) ? number : null;

    public static string? Text(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    /// <summary>The entries of a list by index, holes as null; null when the field is neither a list nor an index-keyed object.</summary>
    public static IReadOnlyList<JsonNode?>? Items(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return [];
            case JsonArray array:
                return [.. array];
            case JsonObject obj:
                var byIndex = new SortedDictionary<int, JsonNode?>();
                foreach (var (key, value) in obj)
                {
                    if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index > MaxIndex)
                    {
                        return null;
                    }

                    byIndex[index] = value;
                }

                var items = new JsonNode?[byIndex.Count == 0 ? 0 : byIndex.Keys.Max() + 1];
                foreach (var (index, value) in byIndex)
                {
                    items[index] = value;
                }

                return items;
            default:
                return null;
        }
    }

    /// <summary>A skill type as stored: its number, or its name in older records.</summary>
    public static int? SkillType(JsonNode? node) => Text(node) switch
    {
        "Attack" => Protocol.HeroStats.AttackSkill,
        "Health" => Protocol.HeroStats.HealthSkill,
        "Defense" => Protocol.HeroStats.DefenseSkill,
        "None" => 0,
        { } => null,
        null => Integer(node, 0),
    };
}
