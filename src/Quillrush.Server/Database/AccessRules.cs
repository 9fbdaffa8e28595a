using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Server.Database;

/// <summary>The game's security rules: who may read or write which node, and which children are indexed.</summary>
public sealed class AccessRules
{
    private static readonly HashSet<string> OwnedRoots = ["DB_Users", "DB_Games", "DB_Inventory", "DB_FTUE"];
    private static readonly HashSet<string> LeaderboardIndex = ["score"];

    public bool CanRead(string userId, DbPath path) =>
        IsOwnRecord(userId, path)
        || path.Segments is ["leaderboards", ..]
        || path.Segments is ["userCount", "totalUserCount", ..];

    /// <param name="conditionalReplace">True for a PUT or DELETE that carried if-match.</param>
    public bool CanWrite(string userId, DbPath path, JsonNode? value, bool conditionalReplace) => path.Segments switch
    {
        ["userCount", "totalUserCount"] => conditionalReplace && value?.GetValueKind() == JsonValueKind.Number,
        ["leaderboards", "saga", _, "entries", var owner, ..] => owner == userId,
        _ => IsOwnRecord(userId, path),
    };

    /// <summary>Children a query may order by at <paramref name="path"/> (Firebase's ".indexOn").</summary>
    public IReadOnlySet<string> IndexedChildren(DbPath path) =>
        path.Segments is ["leaderboards", "saga", _, "entries"] ? LeaderboardIndex : new HashSet<string>();

    private static bool IsOwnRecord(string userId, DbPath path) =>
        path.Segments.Count >= 2 && OwnedRoots.Contains(path.Segments[0]) && path.Segments[1] == userId;
}
