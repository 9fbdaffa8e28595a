using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Server.GameServer.Social;

/// <summary>
/// The social side of the socket and of matches, run inside the hub's lock: the status envelopes, last seen when a
/// player's last socket closes, who met whom, and at a fought match's end its history and the chance of a rematch.
/// </summary>
public sealed class SocialHub : IRealtimeSocial
{
    private const int MaxIdLength = 128;

    /// <summary>User names one follow may name (each is looked up inside the hub's lock).</summary>
    public const int MaxUsernames = 100;

    private readonly RealtimeHub _hub;
    private readonly UserSockets _sockets;
    private readonly ILastSeenStore _lastSeen;
    private readonly IPlayerRecordStore _records;
    private readonly MatchHistory _history;
    private readonly PrivateMatches _private;
    private readonly GameAccounts _accounts;
    private readonly TimeProvider _time;

    public SocialHub(RealtimeHub hub, SocialServices services, PrivateBattle battle, TimeProvider time)
    {
        _hub = hub;
        _sockets = services.Sockets;
        _lastSeen = services.LastSeen;
        _records = services.Records;
        _history = services.History;
        _accounts = services.Accounts;
        _time = time;
        _private = new PrivateMatches(hub, battle);
        Status = new StatusPresences(services.Friends.AreMutual, services.Friends.FriendsOf);
        Challenges = new Challenges(_private, services.Friends, services.Notifications);
        Rematches = new Rematches(_private, services.Notifications, _sockets.IsConnected, services.Accounts.ById);
        hub.Social = this;
    }

    public StatusPresences Status { get; }
    public Challenges Challenges { get; }
    public Rematches Rematches { get; }

    /// <summary>Runs work under the hub's lock, where every part of this lives.</summary>
    public T Serialized<T>(Func<T> work) => _hub.Serialized(work);

    public void Connected(IRealtimeConnection connection) => _sockets.Add(connection);

    public void Disconnected(IRealtimeConnection connection)
    {
        Status.Disconnected(connection);
        if (_sockets.Remove(connection))
        {
            _lastSeen.Seen(connection.Presence.UserId, _time.GetUtcNow());
        }
    }

    public bool Dispatch(IRealtimeConnection connection, string? cid, JsonObject envelope)
    {
        if (envelope["status_follow"] is JsonObject follow)
        {
            var ids = UserIds(follow["user_ids"]).Concat(Usernames(follow["usernames"])).Distinct().ToList();
            connection.Send(Envelopes.Reply(cid, "status", new JsonObject { ["presences"] = Status.Follow(connection, ids) }));
        }
        else if (envelope["status_unfollow"] is JsonObject unfollow)
        {
            Status.Unfollow(connection, [.. UserIds(unfollow["user_ids"])]);
            connection.Send(Envelopes.Reply(cid));
        }
        else if (envelope["status_update"] is JsonObject update)
        {
            Status.Update(connection, update["status"] switch
            {
                null => null,
                JsonValue value when value.TryGetValue<string>(out var text) => text,
                _ => throw new RealtimeRequestException(RealtimeError.BadInput, "status must be text."),
            });
            connection.Send(Envelopes.Reply(cid));
        }
        else
        {
            return false;
        }

        return true;
    }

    public void MatchFormed(string matchId, IReadOnlyList<Presence> players)
    {
        if (players is [var first, var second])
        {
            _records.Met(first.UserId, second.UserId);
        }
    }

    public void MatchJoined(string matchId, Presence presence) => _private.Joined(matchId, presence.UserId);

    public void MatchEnded(string matchId, IMatchHandler handler)
    {
        if (handler is IMatchOutcome { Outcome: { Sides.Count: 2 } outcome })
        {
            _history.Record(matchId, outcome);
            Rematches.Ended(matchId, outcome);
        }
    }

    public void Tick(DateTimeOffset now)
    {
        // Expiry first: it tells the challenger while the challenge is still known.
        _private.Tick(now);
        Challenges.Tick(now);
        Rematches.Tick(now);
    }

    private static IEnumerable<string> UserIds(JsonNode? node) => Texts(node, "user_ids", StatusPresences.MaxFollowed);

    /// <summary>The accounts of user names, looked up one by one: fewer of them in one call than of ids.</summary>
    private IEnumerable<string> Usernames(JsonNode? node) =>
        Texts(node, "usernames", MaxUsernames).Select(name => _accounts.ByUsername(name)?.UserId).OfType<string>();

    private static IEnumerable<string> Texts(JsonNode? node, string field, int most)
    {
        if (node is null)
        {
            return [];
        }

        if (node is not JsonArray items || items.Count > most)
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, $"{field} must be a list of at most {most}.");
        }

        return [.. items.Select(item => item is JsonValue value && value.TryGetValue<string>(out var text) && text.Length is > 0 and <= MaxIdLength
            ? text
            : throw new RealtimeRequestException(RealtimeError.BadInput, $"Each of {field} is an id of 1 to {MaxIdLength} characters."))];
    }
}
