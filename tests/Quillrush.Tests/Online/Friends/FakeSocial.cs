/*
 * Stands in for the social server and its socket, so friend code can be tested without a network.
 * Tests fill the lists with what the server should answer, run the code, then read the recording
 * lists to see what was asked. Answers come back as completed tasks, and live events fire only
 * when a test calls RaisePresence or RaiseNotice. Most writes are only recorded: adding or
 * blocking a friend leaves Friends unchanged, while deleting one does remove it.
 */
using Quillrush.Services.Online;

namespace Quillrush.Tests.Online.Friends;

/// <summary>The social calls as a small in-memory server: friends by page, RPC answers by id, notifications, storage, board records.</summary>
internal sealed class FakeSocial : ISocialServer, ISocialSocket
{
    public List<FriendRecord> Friends { get; } = [];

    /// <summary>
    /// The page length ListFriends uses; the limit passed by the caller is ignored.
    /// </summary>
    public int PageSize { get; set; } = 2;

    /// <summary>A server whose cursors go round in a circle for ever.</summary>
    public bool StuckCursor { get; set; }

    /// <summary>
    /// Maps an RPC id to a function from payload to answer; a test must register each id it expects
    /// to succeed.
    /// </summary>
    public Dictionary<string, Func<string, string>> Rpcs { get; } = [];

    public List<(string Id, string Payload)> RpcCalls { get; } = [];

    public List<SocialNotice> Notices { get; } = [];

    /// <summary>
    /// Ids of deleted notifications, not of deleted friends.
    /// </summary>
    public List<string> Deleted { get; } = [];

    public List<string> Added { get; } = [];

    public List<string> Blocked { get; } = [];

    public List<string> Followed { get; } = [];

    public List<string> Unfollowed { get; } = [];

    public List<string?> Statuses { get; } = [];

    public List<UserStatus> Presences { get; } = [];

    public List<IReadOnlyList<string>> OwnerQueries { get; } = [];

    public List<OwnerRecord> BoardRecords { get; } = [];

    public string? Stored { get; set; }

    public int ListCalls { get; private set; }

    public string? OwnUserId => "me";

    public event Action<IReadOnlyList<UserStatus>, IReadOnlyList<UserStatus>>? PresenceChanged;

    public event Action<SocialNotice>? NotificationReceived;

    /// <summary>
    /// Without metadata the record gets a valid hero, level and rating, so a test passes its own
    /// only to try missing or damaged values. State 0 is a mutual friend.
    /// </summary>
    public static FriendRecord Record(string id, string name, int state, bool online = false, string? metadata = null) =>
        new(id, name, name, online, "2027-01-01T10:00:00Z", metadata ?? """{"hero":"Sorcerer","level":4,"rating":1180}""", state);

    public void RaisePresence(IReadOnlyList<UserStatus> joins, IReadOnlyList<UserStatus> leaves) => PresenceChanged?.Invoke(joins, leaves);

    public void RaiseNotice(SocialNotice notice) => NotificationReceived?.Invoke(notice);

    public Task<FriendPage> ListFriends(int? state, int limit, string? cursor)
    {
        ListCalls++;
        // The cursor is simply the index of the next friend as text, and null means the start.
        var start = cursor == null ? 0 : int.Parse(cursor, System.Globalization.CultureInfo.InvariantCulture);
        var page = Friends.Skip(start).Take(PageSize).ToList();
        // With five friends and pages of two the cursors are "2", "4" and then null, which makes
        // three calls. A stuck server alternates between "2" and "0" and never gives null.
        var next = StuckCursor ? (start == 0 ? "2" : "0") : start + PageSize < Friends.Count ? (start + PageSize).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        return Task.FromResult(new FriendPage(page, next));
    }

    public Task AddFriends(IReadOnlyList<string> ids)
    {
        Added.AddRange(ids);
        return Task.CompletedTask;
    }

    public Task DeleteFriends(IReadOnlyList<string> ids)
    {
        // Nothing is recorded here; a test sees the deletion by the friend being gone from
        // Friends.
        Friends.RemoveAll(f => ids.Contains(f.UserId));
        return Task.CompletedTask;
    }

    public Task BlockFriends(IReadOnlyList<string> ids)
    {
        Blocked.AddRange(ids);
        return Task.CompletedTask;
    }

    public Task<string> Rpc(string id, string payload)
    {
        RpcCalls.Add((id, payload));
        // The call is recorded before the lookup, so a failed one is listed too. An unregistered
        // id throws at once instead of returning a failed task.
        return Rpcs.TryGetValue(id, out var answer) ? Task.FromResult(answer(payload)) : throw new Nakama.ApiResponseException(404, "Not found", 5);
    }

    public Task<IReadOnlyList<SocialNotice>> ListNotifications(int limit) => Task.FromResult<IReadOnlyList<SocialNotice>>([.. Notices]);

    public Task DeleteNotifications(IReadOnlyList<string> ids)
    {
        // Notices keeps its entries, so a later listing still returns the deleted ones.
        Deleted.AddRange(ids);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Stored is returned only for the match history's collection and key; any other pair reads as
    /// absent.
    /// </summary>
    public Task<string?> ReadOwnStorage(string collection, string key) =>
        Task.FromResult(collection == MatchHistory.Collection && key == MatchHistory.Key ? Stored : null);

    public Task<IReadOnlyList<OwnerRecord>> ListOwnerRecords(string leaderboardId, IReadOnlyList<string> ownerIds)
    {
        // The owner ids are kept for checking but don't filter the answer: every board record
        // comes back.
        OwnerQueries.Add(ownerIds);
        return Task.FromResult<IReadOnlyList<OwnerRecord>>([.. BoardRecords]);
    }

    public Task<IReadOnlyList<UserStatus>> Follow(IReadOnlyList<string> userIds)
    {
        Followed.AddRange(userIds);
        // Only followed users listed in Presences are returned, as a server reports who is present
        // at that moment.
        return Task.FromResult<IReadOnlyList<UserStatus>>([.. Presences.Where(p => userIds.Contains(p.UserId))]);
    }

    public Task Unfollow(IReadOnlyList<string> userIds)
    {
        Unfollowed.AddRange(userIds);
        return Task.CompletedTask;
    }

    public Task UpdateStatus(string? status)
    {
        Statuses.Add(status);
        return Task.CompletedTask;
    }
}
