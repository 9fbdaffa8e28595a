using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillrush.Server.GameServer.Matchmaking;

/// <summary>
/// A <c>matchmaker_add</c> body read and checked: the counts must be those of the only match the server hosts (a
/// battle of two), the query in the supported language, numeric properties numbers and string properties strings.
/// </summary>
public sealed record MatchmakerRequest(MatchmakerQuery Query, Dictionary<string, double> NumericProperties, Dictionary<string, string> StringProperties)
{
    public const int PlayersPerMatch = 2;

    /// <summary>The request, or the reason it is refused.</summary>
    public static (MatchmakerRequest? Request, string? Refusal) Read(JsonObject add)
    {
        var (min, max) = (Count(add["min_count"]), Count(add["max_count"]));
        if (min != PlayersPerMatch || max != PlayersPerMatch)
        {
            return (null, $"Matches here are battles of {PlayersPerMatch}: min_count and max_count must both be {PlayersPerMatch} (got {Shown(min)} and {Shown(max)}).");
        }

        MatchmakerQuery query;
        try
        {
            query = MatchmakerQuery.Parse(add["query"] is null ? "*" : Text(add["query"]) ?? throw new FormatException("the query must be a string"));
        }
        catch (FormatException e)
        {
            return (null, e.Message);
        }

        var numeric = new Dictionary<string, double>();
        foreach (var (name, value) in add["numeric_properties"] as JsonObject ?? [])
        {
            if (value is not JsonValue number || !number.TryGetValue<double>(out var parsed))
            {
                return (null, $"Numeric property \"{name}\" must be a number.");
            }

            numeric[name] = parsed;
        }

        var strings = new Dictionary<string, string>();
        foreach (var (name, value) in add["string_properties"] as JsonObject ?? [])
        {
            if (value is not JsonValue text || !text.TryGetValue<string>(out var parsed))
            {
                return (null, $"String property \"{name}\" must be a string.");
            }

            strings[name] = parsed;
        }

        return (new MatchmakerRequest(query, numeric, strings), null);
    }

    private static string Shown(int? count) => count?.ToString(CultureInfo.InvariantCulture) ?? "none";

    private static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    /// <summary>A count as a number, or as a string of digits as some clients send int fields.</summary>
    private static int? Count(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue<int>(out var count) ? count
        : int.TryParse(Text(node), NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) ? parsed : null;
}
