using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>A running match: its handler, the presences in it and the messages waiting for the next tick.</summary>
internal sealed class HostedMatch(string id, IMatchHandler handler) : IMatchDispatcher
{
    private readonly Dictionary<string, (Presence Presence, IRealtimeConnection Connection)> _members = [];

    public string Id { get; } = id;
    public IMatchHandler Handler { get; } = handler;
    /// <summary>Messages waiting for the next tick, this match's alone.</summary>
    public List<MatchMessage> Pending { get; private set; } = [];

    public IEnumerable<Presence> Presences => _members.Values.Select(m => m.Presence);

    /// <summary>The waiting messages, handed over whole; later ones wait for the tick after.</summary>
    public List<MatchMessage> TakePending()
    {
        var taken = Pending;
        Pending = [];
        return taken;
    }

    public bool Contains(Presence presence) => _members.ContainsKey(presence.SessionId);

    public void Add(IRealtimeConnection connection) => _members[connection.Presence.SessionId] = (connection.Presence, connection);

    public bool Remove(Presence presence) => _members.Remove(presence.SessionId);

    public void Send(long opCode, byte[] data, IReadOnlyList<Presence>? targets = null)
    {
        var envelope = Envelopes.MatchData(Id, opCode, data);
        var sessions = targets?.Select(t => t.SessionId).ToHashSet();
        foreach (var (sessionId, member) in _members)
        {
            if (sessions is null || sessions.Contains(sessionId))
            {
                member.Connection.Send(envelope);
            }
        }
    }

    /// <summary>Tells everyone else in the match who joined or left.</summary>
    public void AnnouncePresence(Presence presence, bool joined)
    {
        var envelope = Envelopes.PresenceEvent(Id, presence, joined);
        foreach (var (sessionId, member) in _members)
        {
            if (sessionId != presence.SessionId)
            {
                member.Connection.Send(envelope);
            }
        }
    }
}
