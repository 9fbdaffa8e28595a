namespace Quillrush.Services.Online;

/// <summary>One friend as the server lists it: the relation's state and the user's public fields (metadata a JSON text).</summary>
public sealed record FriendRecord(string UserId, string Username, string DisplayName, bool Online, string? UpdateTime, string? Metadata, int State);

public sealed record FriendPage(IReadOnlyList<FriendRecord> Friends, string? Cursor);

/// <summary>A notification as the server sends it live or lists it: its code, subject and JSON content.</summary>
public sealed record SocialNotice(string Id, int Code, string Subject, string Content, string? SenderId, string? CreateTime);

/// <summary>A followed user's presence: its status text ("" or null when it left).</summary>
public sealed record UserStatus(string UserId, string? Status);

/// <summary>One daily-board record of an owner: rank, score and the metadata the player wrote with it.</summary>
public sealed record OwnerRecord(string OwnerId, string? Rank, string Score, string? Metadata);

/// <summary>
/// The game-server calls the social features make (the friend, notification, storage, RPC and leaderboard calls of
/// the client library), so the logic above them is tested against a small fake.
/// </summary>
public interface ISocialServer
{
    /// <summary>The signed-in player's own server id (never shown).</summary>
    string? OwnUserId { get; }

    Task<FriendPage> ListFriends(int? state, int limit, string? cursor);

    Task AddFriends(IReadOnlyList<string> ids);

    Task DeleteFriends(IReadOnlyList<string> ids);

    Task BlockFriends(IReadOnlyList<string> ids);

    /// <summary>Calls a server RPC with a JSON payload and returns its JSON answer; a refusal raises with the server's message.</summary>
    Task<string> Rpc(string id, string payload);

    Task<IReadOnlyList<SocialNotice>> ListNotifications(int limit);

    Task DeleteNotifications(IReadOnlyList<string> ids);

    /// <summary>The player's own stored object's JSON value, or none when there is none.</summary>
    Task<string?> ReadOwnStorage(string collection, string key);

    Task<IReadOnlyList<OwnerRecord>> ListOwnerRecords(string leaderboardId, IReadOnlyList<string> ownerIds);
}

/// <summary>The real-time socket's presence and notification calls, as the social features use them.</summary>
public interface ISocialSocket
{
    event Action<IReadOnlyList<UserStatus>, IReadOnlyList<UserStatus>>? PresenceChanged;

    event Action<SocialNotice>? NotificationReceived;

    Task<IReadOnlyList<UserStatus>> Follow(IReadOnlyList<string> userIds);

    Task Unfollow(IReadOnlyList<string> userIds);

    Task UpdateStatus(string? status);
}
