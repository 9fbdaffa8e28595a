using Quillrush.Server.GameServer;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Server.Cluster.Grains;

/// <summary>
/// A match grain's dispatcher: what one call of its handler sends is gathered per session, in order, and then handed to
/// each session's node in one delivery; a joiner's share can instead go back with its join's reply, after it.
/// </summary>
internal sealed class MatchOutbox(string matchId, IGrainFactory grains) : IMatchDispatcher
{
    private readonly Dictionary<string, List<string>> _waiting = [];

    public Dictionary<string, SessionRef> Members { get; } = [];

    public void Send(long opCode, byte[] data, IReadOnlyList<Presence>? targets = null)
    {
        var envelope = Envelopes.MatchData(matchId, opCode, data);
        foreach (var sessionId in targets?.Select(t => t.SessionId).Where(Members.ContainsKey) ?? Members.Keys)
        {
            Queue(sessionId, envelope);
        }
    }

    /// <summary>Tells everyone else in the match who joined or left.</summary>
    public void AnnouncePresence(SessionRef session, bool joined)
    {
        var envelope = Envelopes.PresenceEvent(matchId, session.ToPresence(), joined);
        foreach (var sessionId in Members.Keys.Where(id => id != session.SessionId))
        {
            Queue(sessionId, envelope);
        }
    }

    /// <summary>What waits for this session, taken out of the delivery.</summary>
    public List<string> Take(string sessionId) => _waiting.Remove(sessionId, out var envelopes) ? envelopes : [];

    public void Deliver()
    {
        foreach (var (sessionId, envelopes) in _waiting)
        {
            // One way: a session on a lost node must not hold the match up.
            _ = grains.GetGrain<ISessionGrain>(sessionId).Deliver(envelopes);
        }

        _waiting.Clear();
    }

    private void Queue(string sessionId, string envelope)
    {
        if (!_waiting.TryGetValue(sessionId, out var envelopes))
        {
            _waiting[sessionId] = envelopes = [];
        }

        envelopes.Add(envelope);
    }
}
