using System.Text;
using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Server.GameServer.Social;

/// <summary>
/// Who shows as online and with what status (the game's <c>{"state":"online"|"battle"}</c>), and who follows whom.
/// A socket shows once it sets a status and hides when it clears it or closes; a follower learns of each change of the
/// players it follows, but only of mutual friends, checked at each change, so an unfriended or blocking player's
/// presence is never given. Plain state; the hub's lock serialises it.
/// </summary>
/// <param name="areMutual">Whether two players are friends.</param>
/// <param name="friendsOf">A player's friends, read once for a follow of many.</param>
public sealed class StatusPresences(Func<string, string, bool> areMutual, Func<string, IReadOnlySet<string>> friendsOf)
{
    public const int MaxStatusBytes = 2048;
    public const int MaxFollowed = 1000;

    private readonly Dictionary<string, (Presence Presence, string Status)> _shown = [];
    private readonly Dictionary<string, HashSet<string>> _shownSessionsOf = [];
    private readonly Dictionary<string, HashSet<string>> _followersOf = [];
    private readonly Dictionary<string, (IRealtimeConnection Connection, HashSet<string> Followed)> _following = [];

    /// <summary>True while one of the player's sockets shows a status.</summary>
    public bool IsOnline(string userId) => _shownSessionsOf.ContainsKey(userId);

    /// <summary>Starts following the players; the presences of those of them who are mutual friends and online.</summary>
    /// <exception cref="RealtimeRequestException">Past the number one socket may follow.</exception>
    public JsonArray Follow(IRealtimeConnection connection, IReadOnlyCollection<string> userIds)
    {
        var session = connection.Presence.SessionId;
        if (!_following.TryGetValue(session, out var following))
        {
            following = (connection, []);
        }

        if (following.Followed.Union(userIds).Count() > MaxFollowed)
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, $"A socket follows at most {MaxFollowed} players.");
        }

        _following[session] = following;
        var presences = new JsonArray();
        foreach (var userId in userIds.Where(id => id != connection.Presence.UserId && following.Followed.Add(id)))
        {
            if (!_followersOf.TryGetValue(userId, out var followers))
            {
                _followersOf[userId] = followers = [];
            }

            followers.Add(session);
        }

        var online = userIds.Where(_shownSessionsOf.ContainsKey).ToList();
        var friends = online.Count > 0 ? friendsOf(connection.Presence.UserId) : new HashSet<string>();
        foreach (var userId in online.Where(friends.Contains))
        {
            foreach (var shown in _shownSessionsOf[userId].Select(s => _shown[s]))
            {
                presences.Add(Json(shown.Presence, shown.Status));
            }
        }

        return presences;
    }

    public void Unfollow(IRealtimeConnection connection, IReadOnlyCollection<string> userIds)
    {
        if (!_following.TryGetValue(connection.Presence.SessionId, out var following))
        {
            return;
        }

        foreach (var userId in userIds.Where(following.Followed.Remove))
        {
            Forget(userId, connection.Presence.SessionId);
        }
    }

    /// <summary>Sets the socket's status (shown to followers) or, with none, hides it.</summary>
    /// <exception cref="RealtimeRequestException">A status longer than allowed.</exception>
    public void Update(IRealtimeConnection connection, string? status)
    {
        if (status is not null && Encoding.UTF8.GetByteCount(status) > MaxStatusBytes)
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, $"A status is at most {MaxStatusBytes} bytes.");
        }

        var presence = connection.Presence;
        if (string.IsNullOrEmpty(status))
        {
            Hide(presence);
            return;
        }

        _shown[presence.SessionId] = (presence, status);
        if (!_shownSessionsOf.TryGetValue(presence.UserId, out var sessions))
        {
            _shownSessionsOf[presence.UserId] = sessions = [];
        }

        sessions.Add(presence.SessionId);
        Tell(presence.UserId, "joins", Json(presence, status));
    }

    /// <summary>The socket closed: it hides, and follows nothing more.</summary>
    public void Disconnected(IRealtimeConnection connection)
    {
        var presence = connection.Presence;
        Hide(presence);
        if (_following.Remove(presence.SessionId, out var following))
        {
            foreach (var userId in following.Followed)
            {
                Forget(userId, presence.SessionId);
            }
        }
    }

    private void Hide(Presence presence)
    {
        if (_shown.Remove(presence.SessionId, out var shown))
        {
            var sessions = _shownSessionsOf[presence.UserId];
            sessions.Remove(presence.SessionId);
            if (sessions.Count == 0)
            {
                _shownSessionsOf.Remove(presence.UserId);
            }

            Tell(presence.UserId, "leaves", Json(presence, shown.Status));
        }
    }

    private void Tell(string userId, string kind, JsonObject presence)
    {
        if (!_followersOf.TryGetValue(userId, out var followers))
        {
            return;
        }

        var envelope = new JsonObject { ["status_presence_event"] = new JsonObject { [kind] = new JsonArray(presence) } }.ToJsonString();
        foreach (var session in followers)
        {
            var follower = _following[session].Connection;
            if (areMutual(follower.Presence.UserId, userId))
            {
                follower.Send(envelope);
            }
        }
    }

    private void Forget(string userId, string session)
    {
        if (_followersOf.TryGetValue(userId, out var followers) && followers.Remove(session) && followers.Count == 0)
        {
            _followersOf.Remove(userId);
        }
    }

    private static JsonObject Json(Presence presence, string status) => new()
    {
        ["user_id"] = presence.UserId,
        ["session_id"] = presence.SessionId,
        ["username"] = presence.Username,
        ["persistence"] = false,
        ["status"] = status,
    };
}
