namespace Quillrush.Server.GameServer.Matches;

/// <summary>A message a participant sent to the match, as the match receives it.</summary>
public sealed record MatchMessage(Presence Sender, long OpCode, byte[] Data);

/// <summary>How a match speaks to its participants; the host turns this into socket messages.</summary>
public interface IMatchDispatcher
{
    /// <summary>Sends to the given presences, or to everyone in the match when none are given.</summary>
    void Send(long opCode, byte[] data, IReadOnlyList<Presence>? targets = null);
}

/// <summary>What a match is started with: its id, the node hosting it, its matched players (none for a match taken up again) and the time.</summary>
public sealed record MatchInit(string MatchId, string NodeId, IReadOnlyList<Presence> Players, DateTimeOffset Now);

/// <summary>What a started match tells its host: the label it is listed under and how often its loop runs.</summary>
public sealed record MatchSetup(string Label, TimeSpan TickInterval);

/// <summary>
/// An authoritative match as the game server runs it: plain state driven by joins, leaves, messages and the
/// time, with no knowledge of sockets and no I/O (what its end changes elsewhere it hands to its host). The host
/// calls it from one thread at a time: its loop at the interval <see cref="Init"/> gives, and as messages arrive.
/// </summary>
public interface IMatchHandler
{
    MatchSetup Init(MatchInit init);

    /// <summary>Null accepts the presence; otherwise the reason it is refused.</summary>
    string? JoinAttempt(Presence presence, DateTimeOffset now);

    void Join(Presence presence, DateTimeOffset now, IMatchDispatcher dispatcher);

    void Leave(Presence presence, DateTimeOffset now, IMatchDispatcher dispatcher);

    /// <summary>One tick with the messages received since the last; false ends the match.</summary>
    bool Loop(IReadOnlyList<MatchMessage> messages, DateTimeOffset now, IMatchDispatcher dispatcher);

    /// <summary>The server is stopping.</summary>
    void Terminate(DateTimeOffset now, IMatchDispatcher dispatcher);

    /// <summary>A call from the server itself (not a player) into the running match; its answer, or null when it has none.</summary>
    string? Signal(string data, DateTimeOffset now, IMatchDispatcher dispatcher);

    /// <summary>The match cannot go on (a fault in its host or handler): it tells its players why and ends, changing no rating.</summary>
    void Cancel(string reason, DateTimeOffset now, IMatchDispatcher dispatcher);
}
