using System.Globalization;
using System.Text.Json;

namespace Quillrush.Services.Online;

/// <summary>The relation's state as the friend calls number it.</summary>
public enum FriendRelation
{
    Mutual = 0,
    InviteSent = 1,
    InviteReceived = 2,
    Blocked = 3,
}

public enum FriendPresence
{
    Offline,
    Online,
    InBattle,
}

/// <summary>One friend as the screens show it; the id is kept for the calls and never shown.</summary>
public sealed record Friend(string UserId, string Name, FriendRelation Relation, string Hero, int Level, int Rating, FriendPresence Presence, DateTimeOffset? LastSeen)
{
    /// <summary>The friend's row from the server's record: name, hero, level and rating from its metadata (unreadable metadata leaves them blank).</summary>
    public static Friend From(FriendRecord record)
    {
        var hero = string.Empty;
        int level = 0, rating = 0;
        DateTimeOffset? lastSeen = Time(record.UpdateTime);
        if (!string.IsNullOrWhiteSpace(record.Metadata))
        {
            try
            {
                using var doc = JsonDocument.Parse(record.Metadata);
                var root = doc.RootElement;
                hero = Json.String(root, "hero") ?? string.Empty;
                level = Json.Int(root, "level") ?? 0;
                rating = Json.Int(root, "rating") ?? 0;
                lastSeen = Time(Json.String(root, "lastSeen")) ?? lastSeen;
            }
            catch (JsonException e)
            {
                Engine.Core.Logger.Warning("A friend's metadata could not be read: " + e.Message);
            }
        }

        // The account's user name is the player's id: only the hero's name is ever shown.
        var name = string.IsNullOrWhiteSpace(record.DisplayName) ? UnnamedPlayer : record.DisplayName;
        var relation = Enum.IsDefined(typeof(FriendRelation), record.State) ? (FriendRelation)record.State : FriendRelation.InviteSent;
        return new Friend(record.UserId, name, relation, hero, level, rating, record.Online ? FriendPresence.Online : FriendPresence.Offline, lastSeen);
    }

    public const string UnnamedPlayer = "A player";

    /// <summary>The presence a status text means: "battle" is in a battle, any other text online, none offline.</summary>
    public static FriendPresence PresenceOf(string? status)
    {
        if (string.IsNullOrEmpty(status))
        {
            return FriendPresence.Offline;
        }

        try
        {
            using var doc = JsonDocument.Parse(status);
            return Json.String(doc.RootElement, "state") == FriendsService.BattleState ? FriendPresence.InBattle : FriendPresence.Online;
        }
        catch (JsonException)
        {
            return status == FriendsService.BattleState ? FriendPresence.InBattle : FriendPresence.Online;
        }
    }

    /// <summary>"Online", "In a battle", or how long ago the friend was last seen.</summary>
    public string PresenceText(DateTimeOffset now) => Presence switch
    {
        FriendPresence.Online => "Online",
        FriendPresence.InBattle => "In a battle",
        _ => LastSeen is { } seen ? "Last seen " + Ago(now - seen) : "Offline",
    };

    public static string Ago(TimeSpan span) => span.TotalMinutes switch
    {
        < 1 => "just now",
        < 60 => (int)span.TotalMinutes + " min ago",
        < 60 * 24 => (int)span.TotalHours + " h ago",
        < 60 * 24 * 2 => "yesterday",
        _ => (int)span.TotalDays + " days ago",
    };

    /// <summary>"Sorcerer · level 4 · 1,180" (parts the server did not give are left out).</summary>
    public string Details()
    {
        var parts = new List<string>();
        if (Hero.Length > 0)
        {
            parts.Add(Hero);
        }

        if (Level > 0)
        {
            parts.Add("level " + Level.ToString(CultureInfo.InvariantCulture));
        }

        if (Rating > 0)
        {
            parts.Add("rating " + Rating.ToString(CultureInfo.InvariantCulture));
        }

        return string.Join(" · ", parts);
    }

    private static DateTimeOffset? Time(string? text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time) ? time : null;
}

/// <summary>Reads fields of a JSON object without raising on a missing or wrongly typed one.</summary>
internal static class Json
{
    public static string? String(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static int? Int(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    public static bool? Bool(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    public static IReadOnlyList<string> Strings(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? [.. v.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!)]
            : [];

    /// <summary>A JSON object text from pairs, written by the serializer so every value is escaped.</summary>
    public static string Object(params (string Name, object? Value)[] fields) =>
        JsonSerializer.Serialize(fields.ToDictionary(f => f.Name, f => f.Value));
}
