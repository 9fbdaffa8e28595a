/*
 * Adapts the Nakama client and socket to the interfaces the social logic is written against,
 * turning library objects into plain records. Each server call first awaits the session delegate,
 * which also refreshes the remembered player id, and then sends its request. Live notifications
 * and listed ones go through one shared conversion, so both reach the logic in the same form.
 * Failures are not caught here; they reach the awaiting caller.
 */
using Nakama;

namespace Quillrush.Services.Online;

/// <summary>The social calls through the client library, with the service's current session (signed in again when it ran out).</summary>
public sealed class NakamaSocialServer(IClient client, Func<Task<ISession>> session) : ISocialServer
{
    /// <summary>
    /// Null until a first server call has obtained a session, then overwritten on each call.
    /// </summary>
    private string? _ownUserId;

    public string? OwnUserId => _ownUserId;

    public async Task<FriendPage> ListFriends(int? state, int limit, string? cursor)
    {
        var list = await client.ListFriendsAsync(await Session(), state, limit, cursor);
        // An empty cursor becomes null, so a caller has one test for the last page.
        return new FriendPage([.. list.Friends.Select(f => new FriendRecord(f.User.Id, f.User.Username, f.User.DisplayName, f.User.Online,
            f.User.UpdateTime, f.User.Metadata, f.State))], string.IsNullOrEmpty(list.Cursor) ? null : list.Cursor);
    }

    public async Task AddFriends(IReadOnlyList<string> ids) => await client.AddFriendsAsync(await Session(), ids);

    public async Task DeleteFriends(IReadOnlyList<string> ids) => await client.DeleteFriendsAsync(await Session(), ids);

    public async Task BlockFriends(IReadOnlyList<string> ids) => await client.BlockFriendsAsync(await Session(), ids);

    /// <summary>
    /// An answer without a payload becomes an empty JSON object, which PlayerCard.Parse reads as
    /// default values.
    /// </summary>
    public async Task<string> Rpc(string id, string payload) => (await client.RpcAsync(await Session(), id, payload)).Payload ?? "{}";

    public async Task<IReadOnlyList<SocialNotice>> ListNotifications(int limit)
    {
        var list = await client.ListNotificationsAsync(await Session(), limit);
        return [.. list.Notifications.Select(Notice)];
    }

    public async Task DeleteNotifications(IReadOnlyList<string> ids) => await client.DeleteNotificationsAsync(await Session(), ids);

    public async Task<string?> ReadOwnStorage(string collection, string key)
    {
        var own = await Session();
        // The token and the user id come from the same session. No stored object gives an empty
        // result, hence null.
        var read = await client.ReadStorageObjectsAsync(own, [new StorageObjectId { Collection = collection, Key = key, UserId = own.UserId }]);
        return read.Objects.FirstOrDefault()?.Value;
    }

    public async Task<IReadOnlyList<OwnerRecord>> ListOwnerRecords(string leaderboardId, IReadOnlyList<string> ownerIds)
    {
        // The limit of 1 is for the ranked page, which goes unread; the result is taken from
        // OwnerRecords.
        var list = await client.ListLeaderboardRecordsAsync(await Session(), leaderboardId, ownerIds, null, 1);
        return [.. list.OwnerRecords.Select(r => new OwnerRecord(r.OwnerId, r.Rank, r.Score, r.Metadata))];
    }

    /// <summary>
    /// Missing content becomes "{}" because JsonDocument.Parse throws ArgumentNullException on a
    /// null string, which the readers' JsonException handlers would not catch.
    /// </summary>
    public static SocialNotice Notice(IApiNotification n) => new(n.Id, n.Code, n.Subject ?? string.Empty, n.Content ?? "{}", n.SenderId, n.CreateTime);

    private async Task<ISession> Session()
    {
        var current = await session();
        _ownUserId = current.UserId;
        return current;
    }
}

/// <summary>The social socket's calls through the client library's socket.</summary>
public sealed class NakamaSocialSocket : ISocialSocket
{
    private readonly ISocket _socket;

    public NakamaSocialSocket(ISocket socket)
    {
        // Handlers are attached on construction, so build this before connecting the socket, as
        // SocialHub does, or early events are missed.
        _socket = socket;
        socket.ReceivedStatusPresence += e => PresenceChanged?.Invoke(Statuses(e.Joins), Statuses(e.Leaves));
        socket.ReceivedNotification += n => NotificationReceived?.Invoke(NakamaSocialServer.Notice(n));
    }

    public event Action<IReadOnlyList<UserStatus>, IReadOnlyList<UserStatus>>? PresenceChanged;

    public event Action<SocialNotice>? NotificationReceived;

    /// <summary>
    /// An empty list is answered locally, without a socket call.
    /// </summary>
    public async Task<IReadOnlyList<UserStatus>> Follow(IReadOnlyList<string> userIds) =>
        userIds.Count == 0 ? [] : Statuses((await _socket.FollowUsersAsync(userIds)).Presences);

    public Task Unfollow(IReadOnlyList<string> userIds) => userIds.Count == 0 ? Task.CompletedTask : _socket.UnfollowUsersAsync(userIds);

    public Task UpdateStatus(string? status) => _socket.UpdateStatusAsync(status);

    /// <summary>
    /// Absent presences count as none, so PresenceChanged passes empty lists, not null.
    /// </summary>
    private static List<UserStatus> Statuses(IEnumerable<IUserPresence>? presences) =>
        [.. (presences ?? []).Select(p => new UserStatus(p.UserId, p.Status))];
}
