/*
 * Decides whether a user may touch a database path, and whether a proposed change fits the data
 * already stored. CanRead and CanWrite go by the shape of the path and the user id in it, CanWrite
 * also by the kind of a new counter value. RefusalOf then looks at the values, reading current
 * data through the StoredValue delegate, and returns the first refusal it meets. It does not
 * itself compare the owner in a leaderboard path with the user, so a write needs CanWrite's
 * consent as well.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Server.Database;

/// <summary>Reads a stored node while a write is being checked.</summary>
public delegate JsonNode? StoredValue(DbPath path);

/// <summary>
/// The game's security rules: who may read or write which node, which children are indexed, and which
/// values the shared nodes accept (Firebase's ".validate", checked against the stored data under the write lock).
/// </summary>
public sealed class AccessRules(IReadOnlySet<string> boardIds, HeroRecordRules heroRecords)
{
    public const string PermissionDenied = "Permission denied";

    /// <summary>
    /// Compared with a path's Key in RefusalOf; CanWrite spells the same path out as segments, so
    /// the two must change together.
    /// </summary>
    private const string Counter = "userCount/totalUserCount";
    private const string ProfileRoot = HeroRecordRules.ProfileRoot;
    private static readonly HashSet<string> OwnedRoots = [ProfileRoot, "DB_Games", HeroRecordRules.InventoryRoot, "DB_FTUE"];
    private static readonly HashSet<string> LeaderboardIndex = ["score"];
    private static readonly HashSet<string> EntryFields = ["score", "userId", "displayName", "avatarId"];

    /// <summary>
    /// Leaderboards are readable at every depth, their root included, but userCount only from
    /// totalUserCount down.
    /// </summary>
    public bool CanRead(string userId, DbPath path) =>
        IsOwnRecord(userId, path)
        || path.Segments is ["leaderboards", ..]
        || path.Segments is ["userCount", "totalUserCount", ..];

    /// <param name="conditionalReplace">True for a PUT or DELETE that carried if-match.</param>
    public bool CanWrite(string userId, DbPath path, JsonNode? value, bool conditionalReplace) => path.Segments switch
    {
        ["userCount", "totalUserCount"] => conditionalReplace && value?.GetValueKind() == JsonValueKind.Number,
        ["leaderboards", "saga", var board, "entries", var owner, ..] => owner == userId && boardIds.Contains(board),
        _ => IsOwnRecord(userId, path),
    };

    /// <summary>Children a query may order by at <paramref name="path"/> (Firebase's ".indexOn").</summary>
    public IReadOnlySet<string> IndexedChildren(DbPath path) =>
        path.Segments is ["leaderboards", "saga", _, "entries"] ? LeaderboardIndex : new HashSet<string>();

    /// <summary>Why the change may not be stored given what is stored now; null when it may.</summary>
    public string? RefusalOf(string userId, DatabaseChange change, StoredValue stored)
    {
        // Paths inside one entry reduce to that entry, so it is judged once and as a whole, with
        // the change applied. Paths above an entry give null and are skipped here; CanWrite
        // already turns them down.
        foreach (var entry in change.Sets.Select(set => EntryPathOf(set.Set.Path)).OfType<DbPath>().Distinct())
        {
            if (EntryRefusal(userId, change.ValueAfter(entry, stored(entry)), stored) is { } refusal)
            {
                return refusal;
            }
        }
        if (heroRecords.RefusalOf(change, stored) is { } heroRefusal)
        {
            return heroRefusal;
        }

        foreach (var (set, value) in change.Sets)
        {
            if (set.Path.Key == Counter && CounterRefusal(stored(set.Path), value) is { } refusal)
            {
                return refusal;
            }
        }
        return null;
    }

    /// <summary>
    /// A write to leaderboards/saga/b/entries/u/score gives leaderboards/saga/b/entries/u.
    /// </summary>
    private static DbPath? EntryPathOf(DbPath path) =>
        path.Segments is ["leaderboards", "saga", _, "entries", _, ..]
            ? path.Prefix(5)
            : null;

    private static string? CounterRefusal(JsonNode? current, JsonNode? value)
    {
        // An absent counter counts as 0, so its first value must be 1; a stored 41 admits only 42.
        // A stored value that is no integer leaves next null, which refuses every write.
        var next = (AsInteger(current) ?? (current is null ? 0 : null)) + 1;
        return next is { } expected && AsInteger(value) == expected
            ? null
            : $"{PermissionDenied}: {Counter} only moves to its current value plus one";
    }

    private static string? EntryRefusal(string userId, JsonNode? value, StoredValue stored)
    {
        // Null means the change removes the entry, which needs no further check.
        if (value is null)
        {
            return null;
        }

        if (value is not JsonObject fields || fields.Any(field => !EntryFields.Contains(field.Key)))
        {
            return $"{PermissionDenied}: a leaderboard entry holds only score, userId, displayName and avatarId";
        }

        // A missing, fractional or text score reads as null and fails the range too; 2147483648
        // parses as a long but is refused.
        if (AsInteger(fields["score"]) is not (>= int.MinValue and <= int.MaxValue))
        {
            return $"{PermissionDenied}: an entry's score is a 32-bit integer";
        }

        // Unlike the score, avatarId may be absent.
        if (fields["avatarId"] is { } avatar && AsInteger(avatar) is not (>= int.MinValue and <= int.MaxValue))
        {
            return $"{PermissionDenied}: an entry's avatarId is a 32-bit integer";
        }

        if (AsString(fields["userId"]) != userId)
        {
            return $"{PermissionDenied}: an entry's userId is its writer's";
        }

        if (HeroRecordRules.NameRefusal(fields["displayName"]) is { } tooLong)
        {
            return tooLong;
        }

        // The name is read from stored data, so a new profile name must be stored before an entry
        // can carry it.
        var ownName = AsString(stored(DbPath.TryParse($"{ProfileRoot}/{userId}/name")!));
        if (AsString(fields["displayName"]) != ownName)
        {
            return $"{PermissionDenied}: an entry's displayName is its writer's profile name";
        }

        return null;
    }

    /// <summary>The whole number a JSON value holds, or null for anything else (fractions, text, huge numbers).</summary>
    private static long? AsInteger(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number
        && long.TryParse(value.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            ? number
            : null;

    private static string? AsString(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    /// <summary>
    /// A bare root such as DB_Games belongs to nobody; DB_Games/u1 and all below it belong to u1.
    /// </summary>
    private static bool IsOwnRecord(string userId, DbPath path) =>
        path.Segments.Count >= 2 && OwnedRoots.Contains(path.Segments[0]) && path.Segments[1] == userId;
}
