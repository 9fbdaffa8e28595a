/*
 * Turns the query parameters of a read into a Query and applies it to a node already in memory.
 * Parse checks the parameters and returns either a query or an error text, and Apply then filters,
 * sorts and limits the node's children or makes a shallow copy. Sorting and range tests use the
 * same sort value and comparers, so a bound cuts the list where sorting would place it. Apply
 * relies on what Parse has refused: it reads the order path and the string bounds of a key order
 * without checking them again.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrush.Protocol;
using Quillrush.Server.Hosting;

namespace Quillrush.Server.Database;

/// <summary>A range bound; its value may be JSON null, which is a bound of its own.</summary>
public readonly record struct Bound(JsonNode? Value);

internal static class BoundLookup
{
    /// <summary>
    /// Keeps an absent bound apart from one that is JSON null. GetValueOrDefault would return a
    /// Bound holding null for a missing name, and the query would then be filtered by a bound
    /// nobody sent.
    /// </summary>
    public static Bound? GetValueOrNull(this Dictionary<string, Bound> bounds, string name) =>
        bounds.TryGetValue(name, out var bound) ? bound : null;
}

public enum QueryOrder
{
    None,
    Key,
    Value,
    Child,
}

/// <summary>The REST query parameters of a read: ordering, range, limit and shallow.</summary>
public sealed record Query(
    QueryOrder Order,
    DbPath? OrderChild,
    Bound? StartAt,
    Bound? EndAt,
    Bound? EqualTo,
    int? LimitToFirst,
    int? LimitToLast,
    bool Shallow)
{
    private static readonly string[] FilterNames = ["startAt", "endAt", "equalTo", "limitToFirst", "limitToLast"];

    /// <summary>The query, or the error message Firebase gives for a malformed one.</summary>
    public static (Query? Query, string? Error) Parse(IQueryCollection parameters)
    {
        var shallow = parameters["shallow"].ToString() == "true";
        var hasFilter = FilterNames.Any(parameters.ContainsKey);
        if (!parameters.ContainsKey("orderBy"))
        {
            if (hasFilter)
            {
                return (null, "orderBy must be defined when other query parameters are defined");
            }

            return (new Query(QueryOrder.None, null, null, null, null, null, null, shallow), null);
        }
        if (shallow)
        {
            return (null, "Mixing shallow and query parameters is not supported");
        }

        // The text must be JSON, so the quotes belong to the parameter: "$key" in quotes is
        // accepted, a bare $key is refused.
        if (ParseJson(parameters["orderBy"]) is not JsonValue orderValue || orderValue.GetValueKind() != JsonValueKind.String)
        {
            return (null, "orderBy must be a valid JSON encoded path");
        }

        var orderText = orderValue.GetValue<string>();
        var (order, child) = orderText switch
        {
            "$key" => (QueryOrder.Key, null),
            "$value" => (QueryOrder.Value, null),
            _ => (QueryOrder.Child, DbPath.TryParse(orderText)),
        };
        // The pattern also matches null, so a path that failed to parse is refused together with
        // the root.
        if (order == QueryOrder.Child && child is not { IsRoot: false })
        {
            return (null, "orderBy must be a valid JSON encoded path");
        }

        var bounds = new Dictionary<string, Bound>();
        foreach (var name in new[] { "startAt", "endAt", "equalTo" })
        {
            if (!parameters.ContainsKey(name))
            {
                continue;
            }

            // A JSON null arrives here as a null node and passes, because the return value, not
            // the node, tells whether parsing worked.
            if (!TryParseJson(parameters[name], out var bound) || bound is JsonObject or JsonArray)
            {
                return (null, $"{name} must be a valid JSON value");
            }

            // Refuses JSON null too, since the kind of a null node is null. InRange depends on
            // this when it reads the bound as a string.
            if (order == QueryOrder.Key && bound?.GetValueKind() != JsonValueKind.String)
            {
                return (null, "When using orderBy:\"$key\", the value of startAt, endAt, or equalTo must be a string");
            }

            bounds[name] = new Bound(bound);
        }
        if (bounds.ContainsKey("equalTo") && (bounds.ContainsKey("startAt") || bounds.ContainsKey("endAt")))
        {
            return (null, "equalTo cannot be specified in addition to startAt or endAt");
        }

        var (first, firstError) = ParseLimit(parameters, "limitToFirst");
        var (last, lastError) = ParseLimit(parameters, "limitToLast");
        if ((firstError ?? lastError) is { } limitError)
        {
            return (null, limitError);
        }

        if (first is not null && last is not null)
        {
            return (null, "limitToFirst and limitToLast cannot both be specified");
        }

        return (new Query(order, child, bounds.GetValueOrNull("startAt"), bounds.GetValueOrNull("endAt"),
            bounds.GetValueOrNull("equalTo"), first, last, false), null);
    }

    public bool IsOrdered => Order != QueryOrder.None;

    /// <summary>The node's children picked by the query, as one object (its order carries no meaning for clients).</summary>
    public JsonNode? Apply(JsonNode? node)
    {
        if (Shallow)
        {
            return ShallowCopy(node);
        }

        if (!IsOrdered || node is not (JsonObject or JsonArray))
        {
            return node;
        }

        // The range is applied before the limits, so a limit counts only children inside it. If
        // the sorted keys are a, c, b, a limitToLast of 2 keeps c and b; a limit of 0 gives an
        // empty object.
        var picked = JsonTree.Children(node)
            .Select(child => (child.Key, child.Value, Sort: SortValue(child.Key, child.Value)))
            .Where(child => InRange(child.Sort, child.Key))
            .OrderBy(child => child.Sort, ValueOrder.Instance)
            .ThenBy(child => child.Key, KeyOrder.Instance)
            .ToList();
        if (LimitToFirst is { } first)
        {
            picked = picked.Take(first).ToList();
        }

        if (LimitToLast is { } last)
        {
            picked = picked.TakeLast(last).ToList();
        }

        var result = new JsonObject();
        foreach (var (key, value, _) in picked)
        {
            // A JsonNode can have only one parent, so a child still attached to the source node
            // must be cloned before it is added here.
            result[key] = value.DeepClone();
        }

        return result;
    }

    /// <summary>
    /// A child whose order path is missing or leads to an object or array sorts as null, so such
    /// children tie and the key decides among them.
    /// </summary>
    private JsonNode? SortValue(string key, JsonNode value) => Order switch
    {
        // Keys have their own order, applied by the tie-break on the key.
        QueryOrder.Key => null,
        QueryOrder.Value => value is JsonValue ? value : null,
        _ => JsonTree.Find(value, OrderChild!.Segments) is JsonValue found ? found : null,
    };

    /// <summary>
    /// Both ends are inclusive. The patterns test whether a bound was given, not its value, so a
    /// JSON null bound still filters.
    /// </summary>
    private bool InRange(JsonNode? sort, string key)
    {
        var compare = Order == QueryOrder.Key
            ? (Func<Bound, int>)(bound => KeyOrder.Instance.Compare(key, bound.Value!.GetValue<string>()))
            : bound => ValueOrder.Instance.Compare(sort, bound.Value);
        if (EqualTo is { } equal)
        {
            return compare(equal) == 0;
        }

        return (StartAt is not { } start || compare(start) >= 0) && (EndAt is not { } end || compare(end) <= 0);
    }

    /// <summary>
    /// Nested objects and arrays become true, so {"a":1,"b":{"c":2}} gives {"a":1,"b":true}.
    /// </summary>
    private static JsonNode? ShallowCopy(JsonNode? node)
    {
        if (node is not (JsonObject or JsonArray))
        {
            return node?.DeepClone();
        }

        var result = new JsonObject();
        foreach (var (key, value) in JsonTree.Children(node))
        {
            result[key] = value is JsonValue ? value.DeepClone() : JsonValue.Create(true);
        }

        return result;
    }

    /// <summary>
    /// An absent limit is no error. NumberStyles.None takes digits only, so "0" passes while "-1",
    /// "+5" and " 5" fail, as does a number above int.MaxValue.
    /// </summary>
    private static (int? Limit, string? Error) ParseLimit(IQueryCollection parameters, string name)
    {
        if (!parameters.ContainsKey(name))
        {
            return (null, null);
        }

        return int.TryParse(parameters[name], NumberStyles.None, CultureInfo.InvariantCulture, out var limit)
            ? (limit, null)
            : (null, $"{name} must be a non-negative integer");
    }

    /// <summary>
    /// Gives null for both malformed text and JSON null, which suits orderBy because it refuses
    /// both; bounds need the two told apart.
    /// </summary>
    private static JsonNode? ParseJson(string? text) => TryParseJson(text, out var node) ? node : null;

    /// <summary>Parsed as strictly as a body: a lone surrogate in a bound or a path is the client's error.</summary>
    private static bool TryParseJson(string? text, out JsonNode? node)
    {
        var parsed = JsonBody.Parse(text ?? "");
        node = parsed.Value;
        return parsed.IsValid;
    }
}
