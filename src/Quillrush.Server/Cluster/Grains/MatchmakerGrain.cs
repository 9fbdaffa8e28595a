using Quillrush.Server.GameServer.Matchmaking;
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Server.Cluster.Grains;

/// <summary>
/// The waiting tickets of one rating band, paired as the server on its own pairs them. A formed match gets its grain
/// and every matched player the matched event: the waiting ones through the session directory, the newcomer in the
/// answer, so its socket gets the event after its ticket.
/// </summary>
internal sealed class MatchmakerGrain(IGrainFactory grains, ILogger<MatchmakerGrain> logger) : Grain, IMatchmakerGrain
{
    private readonly Matchmaker _pool = new();

    public async Task<TicketOutcome> Add(TicketRequest ticket)
    {
        var entry = ticket.ToEntry();
        var outcome = _pool.Add(entry);
        return outcome.Refusal is { } refusal ? new TicketOutcome(refusal, null)
            : outcome.Group is { } group ? new TicketOutcome(null, await FormAsync(entry, group))
            : new TicketOutcome(null, null);
    }

    public async Task<string?> TryPair(TicketRequest ticket)
    {
        var entry = ticket.ToEntry();
        var outcome = _pool.Add(entry);
        if (outcome.Group is { } group)
        {
            return await FormAsync(entry, group);
        }

        if (outcome.Refusal is null)
        {
            _pool.Remove(entry.Ticket, entry.Presence.SessionId);
        }

        return null;
    }

    public Task<bool> Remove(string ticket, string sessionId) => Task.FromResult(_pool.Remove(ticket, sessionId));

    public Task RemoveSession(string sessionId)
    {
        _pool.RemoveSession(sessionId);
        return Task.CompletedTask;
    }

    private async Task<string> FormAsync(MatchmakerEntry newcomer, IReadOnlyList<MatchmakerEntry> group)
    {
        var id = Guid.NewGuid() + ".quillrush";
        await grains.GetGrain<IMatchGrain>(id).Form([.. group.Select(e => SessionRef.Of(e.Presence))]);
        logger.LogInformation("Match {Match} formed for {Count} players in rating band {Band}", id, group.Count, this.GetPrimaryKeyLong());
        foreach (var entry in group.Where(e => e != newcomer))
        {
            _ = grains.GetGrain<ISessionGrain>(entry.Presence.SessionId).Deliver([Envelopes.Matched(entry, id, group)]);
        }

        return Envelopes.Matched(newcomer, id, group);
    }
}
