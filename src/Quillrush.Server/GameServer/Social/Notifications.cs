using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Rest;

namespace Quillrush.Server.GameServer.Social;

/// <summary>The notification codes of playing with friends, each with its subject.</summary>
public static class NotificationCodes
{
    public const int Challenge = 101;
    public const int ChallengeDeclined = 102;
    public const int Rematch = 103;
    public const int FriendInvite = 104;
    public const int ChallengeExpired = 105;

    public static string Subject(int code) => code switch
    {
        Challenge => "challenge",
        ChallengeDeclined => "challenge declined",
        Rematch => "rematch",
        FriendInvite => "friend invite",
        ChallengeExpired => "challenge expired",
        _ => throw new ArgumentOutOfRangeException(nameof(code)),
    };
}

/// <summary>
/// Notifications to players: stored (persistent, the newest 100 per player kept) and sent at once to every socket
/// the player has open. A player reads and deletes only their own.
/// </summary>
public sealed class Notifications(INotificationStore store, UserSockets sockets, TimeProvider time)
{
    public const int KeptPerPlayer = 100;
    public const int MaxListLimit = 100;

    public void Send(string userId, int code, JsonObject content, string senderId)
    {
        var notification = store.Add(new Notification(Guid.NewGuid().ToString(), userId, code, NotificationCodes.Subject(code),
            content.ToJsonString(), senderId, time.GetUtcNow()), KeptPerPlayer);
        sockets.Send(userId, new JsonObject
        {
            ["notifications"] = new JsonObject { ["notifications"] = new JsonArray(Json(notification)) },
        }.ToJsonString());
    }

    /// <summary>The player's notifications after the cursor, oldest first, and the cursor to go on from.</summary>
    public (IReadOnlyList<Notification> Page, long Cursor) List(string userId, int limit, long afterPosition)
    {
        var page = store.List(userId, limit, afterPosition);
        return (page, page.Count > 0 ? page[^1].Position : afterPosition);
    }

    public void Delete(string userId, IReadOnlyCollection<string> ids) => store.Delete(userId, ids);

    public static JsonObject Json(Notification notification) => new()
    {
        ["id"] = notification.Id,
        ["subject"] = notification.Subject,
        ["content"] = notification.Content,
        ["code"] = notification.Code,
        ["sender_id"] = notification.SenderId,
        ["create_time"] = GameServerEndpoints.Time(notification.CreateTime),
        ["persistent"] = true,
    };
}
