using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Server.GameServer.Social;

/// <summary>Makes the battle of a private match: whether it is rated, and its id; the hub hands it its players as it starts it.</summary>
public delegate IMatchHandler PrivateBattle(bool rated, string matchId);

/// <summary>
/// Matches the server makes for two named players (a challenge, a rematch), hosted by the hub like any other. Each
/// waits 2 minutes for both to join; then it is dropped and whoever made it hears so. Under the hub's lock.
/// </summary>
public sealed class PrivateMatches(RealtimeHub hub, PrivateBattle battle)
{
    public static readonly TimeSpan JoinWindow = TimeSpan.FromMinutes(2);

    private readonly Dictionary<string, Waiting> _waiting = [];

    /// <summary>Opens the match; <paramref name="expired"/> runs when it is dropped for want of both players.</summary>
    public string Open(GameAccount first, GameAccount second, bool rated, string expiryReason, Action<string> expired, DateTimeOffset now)
    {
        IReadOnlyList<Presence> players = [new(first.UserId, "", first.Username), new(second.UserId, "", second.Username)];
        var id = hub.Host(players, matchId => battle(rated, matchId));
        _waiting[id] = new Waiting([first.UserId, second.UserId], now + JoinWindow, expiryReason, expired);
        return id;
    }

    /// <summary>True while the match waits for one of its players.</summary>
    public bool IsWaiting(string matchId) => _waiting.ContainsKey(matchId);

    /// <summary>Notes a join; once both players are in, the match is no longer watched.</summary>
    public void Joined(string matchId, string userId)
    {
        if (_waiting.TryGetValue(matchId, out var waiting) && waiting.Players.Remove(userId) && waiting.Players.Count == 0)
        {
            _waiting.Remove(matchId);
        }
    }

    /// <summary>Drops a match still waiting, telling whoever joined it why.</summary>
    public void Close(string matchId, string reason)
    {
        if (_waiting.Remove(matchId))
        {
            hub.Drop(matchId, reason);
        }
    }

    public void Tick(DateTimeOffset now)
    {
        foreach (var (id, waiting) in _waiting.Where(w => w.Value.Deadline <= now).ToList())
        {
            _waiting.Remove(id);
            hub.Drop(id, waiting.ExpiryReason);
            waiting.Expired(id);
        }
    }

    private sealed record Waiting(HashSet<string> Players, DateTimeOffset Deadline, string ExpiryReason, Action<string> Expired);
}
