using Orleans.Concurrency;
using Quillrush.Server.GameServer;
using Quillrush.Server.GameServer.Matchmaking;

namespace Quillrush.Server.Cluster.Grains;

/// <summary>A presence as it travels between nodes.</summary>
[GenerateSerializer, Immutable]
public sealed record SessionRef([property: Id(0)] string UserId, [property: Id(1)] string SessionId, [property: Id(2)] string Username)
{
    public Presence ToPresence() => new(UserId, SessionId, Username);

    public static SessionRef Of(Presence presence) => new(presence.UserId, presence.SessionId, presence.Username);
}

/// <summary>A matchmaker ticket as it travels to the grain of its rating band; the rating is the server's.</summary>
[GenerateSerializer, Immutable]
public sealed record TicketRequest(
    [property: Id(0)] string Ticket,
    [property: Id(1)] SessionRef Session,
    [property: Id(2)] string Query,
    [property: Id(3)] Dictionary<string, double> NumericProperties,
    [property: Id(4)] Dictionary<string, string> StringProperties)
{
    public MatchmakerEntry ToEntry() =>
        new(Ticket, Session.ToPresence(), MatchmakerQuery.Parse(Query), NumericProperties, StringProperties);
}

/// <summary>What became of a ticket at its band: refused with a reason, waiting (both null), or matched.</summary>
[GenerateSerializer, Immutable]
public sealed record TicketOutcome([property: Id(0)] string? Refusal, [property: Id(1)] FormedMatch? Match);

/// <summary>A pair the matchmaker formed: the match to create, its players and the matched event each session is to get.</summary>
[GenerateSerializer, Immutable]
public sealed record FormedMatch([property: Id(0)] string MatchId, [property: Id(1)] List<SessionRef> Players, [property: Id(2)] Dictionary<string, string> Matched);

/// <summary>A join's answer: an error (code and message), or the match object of the reply and the messages the joiner gets after it, in order.</summary>
[GenerateSerializer, Immutable]
public sealed record MatchJoinReply(
    [property: Id(0)] int ErrorCode,
    [property: Id(1)] string? Message,
    [property: Id(2)] string? MatchJson,
    [property: Id(3)] List<string> ThenSent);

/// <summary>A node's sockets, as matches and the matchmaker reach them from any node.</summary>
public interface ISocketNode : IGrainObserver
{
    [OneWay]
    Task Deliver(string sessionId, List<string> envelopes);
}

/// <summary>The directory entry of one socket session: which node holds it. Its node registers it again every few seconds.</summary>
public interface ISessionGrain : IGrainWithStringKey
{
    Task Register(ISocketNode node);

    Task Unregister();

    /// <summary>Hands envelopes to the session's socket, wherever it is; to a session no node holds, nothing.</summary>
    [OneWay]
    Task Deliver(List<string> envelopes);
}

/// <summary>The waiting tickets of one rating band (see <see cref="RatingBands"/>).</summary>
public interface IMatchmakerGrain : IGrainWithIntegerKey
{
    Task<TicketOutcome> Add(TicketRequest ticket);

    /// <summary>Pairs the ticket with one waiting here, without leaving it here when none fits.</summary>
    Task<FormedMatch?> TryPair(TicketRequest ticket);

    Task<bool> Remove(string ticket, string sessionId);

    Task RemoveSession(string sessionId);
}

/// <summary>One match, hosted on whichever node holds its grain; its state outlives that node.</summary>
public interface IMatchGrain : IGrainWithStringKey
{
    Task Form(List<SessionRef> players);

    Task<MatchJoinReply> Join(SessionRef session);

    Task Leave(SessionRef session);

    /// <summary>Queues a player's message for the next tick; false when the match is unknown or the session not in it.</summary>
    Task<bool> Send(SessionRef session, long opCode, byte[] data);

    /// <summary>Called by the nodes of its players: wakes the match up on a living node after its own one died; false once it is over.</summary>
    Task<bool> Watch();
}

/// <summary>The one scheduler of the weekly reset and its rewards for the whole cluster.</summary>
public interface ILeaderboardResetGrain : IGrainWithIntegerKey
{
    /// <summary>Looks for a due reset now and makes sure the reminder is set; every node calls it as it starts.</summary>
    Task Start();
}
