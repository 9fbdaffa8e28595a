using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Social;

/// <summary>What a rematch request found: "waiting" for the other, "ready" with the new match, or "left".</summary>
public sealed record RematchState(string State, string? MatchId = null)
{
    public static readonly RematchState Waiting = new("waiting");
    public static readonly RematchState Left = new("left");
}

/// <summary>
/// A fought match's two players may ask for another: when both ask within 20 s of its end, a new match of the same
/// two (rated alike) is made and both get notification 103. After 20 s, or once the other has no socket open, the
/// answer is "left". Finished matches are forgotten 2 minutes after their end. Under the hub's lock.
/// </summary>
public sealed class Rematches(PrivateMatches matches, Notifications notifications, Func<string, bool> isConnected,
    Func<string, GameAccount?> accountOf)
{
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Kept = TimeSpan.FromMinutes(2);

    private readonly Dictionary<string, Finished> _finished = [];

    public void Ended(string matchId, MatchOutcome outcome) =>
        _finished[matchId] = new Finished([.. outcome.Sides.Select(s => s.UserId)], outcome.Rated, outcome.EndedAt);

    /// <exception cref="SocialException">No finished match of this id that the caller played.</exception>
    public RematchState Ask(string callerId, string matchId, DateTimeOffset now)
    {
        if (!_finished.TryGetValue(matchId, out var finished) || !finished.Players.Contains(callerId))
        {
            throw new SocialException(SocialError.NotFound("Match not found."));
        }

        if (finished.Rematch is { } ready)
        {
            return new RematchState("ready", ready);
        }

        var otherId = finished.Players.First(p => p != callerId);
        if (now - finished.EndedAt > Window || !isConnected(otherId) || accountOf(callerId) is not { } caller || accountOf(otherId) is not { } other)
        {
            return RematchState.Left;
        }

        finished.Asked.Add(callerId);
        if (!finished.Asked.Contains(otherId))
        {
            return RematchState.Waiting;
        }

        var id = matches.Open(caller, other, finished.Rated, "Your opponent did not come back for the rematch.", _ => { }, now);
        finished.Rematch = id;
        notifications.Send(callerId, NotificationCodes.Rematch, new JsonObject { ["matchId"] = id, ["opponentUsername"] = other.Username }, otherId);
        notifications.Send(otherId, NotificationCodes.Rematch, new JsonObject { ["matchId"] = id, ["opponentUsername"] = caller.Username }, callerId);
        return new RematchState("ready", id);
    }

    public void Tick(DateTimeOffset now)
    {
        foreach (var id in _finished.Where(f => now - f.Value.EndedAt > Kept).Select(f => f.Key).ToList())
        {
            _finished.Remove(id);
        }
    }

    private sealed class Finished(IReadOnlyList<string> players, bool rated, DateTimeOffset endedAt)
    {
        public IReadOnlyList<string> Players { get; } = players;
        public bool Rated { get; } = rated;
        public DateTimeOffset EndedAt { get; } = endedAt;
        public HashSet<string> Asked { get; } = [];
        public string? Rematch { get; set; }
    }
}
