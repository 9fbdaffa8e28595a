using Quillrush.Server.GameServer.Matchmaking;
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Server.Cluster.Grains;

/// <summary>
/// The waiting tickets of one rating band, paired as the server on its own pairs them. A formed pair goes back to the
/// node of the ticket that completed it, which creates the match (so the match lives beside one of its players) and
/// then tells both players.
/// </summary>
internal sealed class MatchmakerGrain(ILogger<MatchmakerGrain> logger) : Grain, IMatchmakerGrain
{
    private readonly Matchmaker _pool = new();

    public Task<TicketOutcome> Add(TicketRequest ticket)
    {
        var outcome = _pool.Add(ticket.ToEntry());
        return Task.FromResult(new TicketOutcome(outcome.Refusal, outcome.Group is { } group ? Formed(group) : null));
    }

    public Task<FormedMatch?> TryPair(TicketRequest ticket)
    {
        var entry = ticket.ToEntry();
        var outcome = _pool.Add(entry);
        if (outcome.Group is null && outcome.Refusal is null)
        {
            _pool.Remove(entry.Ticket, entry.Presence.SessionId);
        }

        return Task.FromResult(outcome.Group is { } group ? Formed(group) : null);
    }

    public Task<bool> Remove(string ticket, string sessionId) => Task.FromResult(_pool.Remove(ticket, sessionId));

    public Task RemoveSession(string sessionId)
    {
        _pool.RemoveSession(sessionId);
        return Task.CompletedTask;
    }

    private FormedMatch Formed(IReadOnlyList<MatchmakerEntry> group)
    {
        var id = Guid.NewGuid() + ".quillrush";
        logger.LogInformation("Match {Match} formed for {Count} players in rating band {Band}", id, group.Count, this.GetPrimaryKeyLong());
        return new FormedMatch(id, [.. group.Select(e => SessionRef.Of(e.Presence))],
            group.ToDictionary(e => e.Presence.SessionId, e => Envelopes.Matched(e, id, group)));
    }
}
