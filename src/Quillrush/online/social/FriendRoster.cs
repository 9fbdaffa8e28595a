namespace Quillrush.Services.Online;

/// <summary>
/// The player's friends and invitations as last listed (every page of the cursor), with presence applied live from
/// status events. Only mutual friends are followed, so only they carry a presence.
/// </summary>
public sealed class FriendRoster
{
    public const int PageSize = 100;

    /// <summary>A server that hands back a cursor for ever stops here instead of listing without end.</summary>
    public const int MaxPages = 10;

    private readonly Dictionary<string, Friend> _friends = new(StringComparer.Ordinal);

    public event Action? Changed;

    public IEnumerable<Friend> All => _friends.Values;

    /// <summary>Mutual friends: online first, then in a battle, then by name.</summary>
    public IReadOnlyList<Friend> Mutual => [.. Of(FriendRelation.Mutual).OrderBy(f => f.Presence switch
    {
        FriendPresence.Online => 0,
        FriendPresence.InBattle => 1,
        _ => 2,
    }).ThenBy(f => f.Name, StringComparer.OrdinalIgnoreCase)];

    public IReadOnlyList<Friend> InvitesReceived => [.. Of(FriendRelation.InviteReceived).OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase)];

    public IReadOnlyList<Friend> InvitesSent => [.. Of(FriendRelation.InviteSent).OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase)];

    public Friend? ById(string userId) => _friends.GetValueOrDefault(userId);

    /// <summary>Lists every page anew; the presences already known stay until the next event.</summary>
    public async Task Load(ISocialServer server)
    {
        var listed = new Dictionary<string, Friend>(StringComparer.Ordinal);
        string? cursor = null;
        for (var page = 0; page < MaxPages; page++)
        {
            var result = await server.ListFriends(null, PageSize, cursor);
            foreach (var record in result.Friends)
            {
                var friend = Friend.From(record);
                listed[friend.UserId] = friend;
            }

            if (result.Cursor == null || result.Cursor == cursor)
            {
                break;
            }

            cursor = result.Cursor;
        }

        _friends.Clear();
        foreach (var friend in listed.Values)
        {
            _friends[friend.UserId] = friend;
        }

        Changed?.Invoke();
    }

    /// <summary>Joins set the status they carry; a leave is a friend gone offline, seen last now.</summary>
    public void Apply(IReadOnlyList<UserStatus> joins, IReadOnlyList<UserStatus> leaves, DateTimeOffset now)
    {
        var changed = false;
        foreach (var leave in leaves)
        {
            // A leave and a join of the same user in one event is a status change: the join wins.
            if (joins.Any(j => j.UserId == leave.UserId))
            {
                continue;
            }

            changed |= Set(leave.UserId, FriendPresence.Offline, now);
        }

        foreach (var join in joins)
        {
            changed |= Set(join.UserId, Friend.PresenceOf(join.Status), null);
        }

        if (changed)
        {
            Changed?.Invoke();
        }
    }

    private bool Set(string userId, FriendPresence presence, DateTimeOffset? lastSeen)
    {
        if (!_friends.TryGetValue(userId, out var friend) || friend.Relation != FriendRelation.Mutual)
        {
            return false;
        }

        _friends[userId] = friend with { Presence = presence, LastSeen = lastSeen ?? friend.LastSeen };
        return true;
    }

    private IEnumerable<Friend> Of(FriendRelation relation) => _friends.Values.Where(f => f.Relation == relation);
}
