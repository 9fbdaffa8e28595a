using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Quillrush.Server.Cluster.Grains;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Matchmaking;
using Quillrush.Server.GameServer.Realtime;

namespace Quillrush.Server.Cluster;

/// <summary>
/// A cluster node's side of the sockets: each socket's envelopes are handled in order, one at a time, by calls to the
/// grains of the matchmaker's bands and of the matches, wherever they live; what those send comes back through the
/// session directory to this node's <see cref="ISocketNode"/>. Every second the node registers its sessions again
/// and watches the matches they are in, so a match whose node died is taken up on a living one.
/// </summary>
/// <param name="local">This node's own hub, whose social side (presence, notifications) serves the sockets of this node.</param>
internal sealed class ClusterRealtimeHub(IGrainFactory grains, RealtimeHub local, GameAccounts accounts, BackendOptions options,
    ILogger<ClusterRealtimeHub> logger)
    : BackgroundService, IRealtimeHub, ISocketNode
{
    private static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(1);
    // With the 3 s a call may take, an answer within the 10 s the client waits.
    private static readonly TimeSpan RecoveryPatience = TimeSpan.FromSeconds(6);
    private static readonly TimeSpan RecoveryPause = TimeSpan.FromMilliseconds(250);

    private readonly ConcurrentDictionary<string, LocalSession> _sessions = new();
    private readonly FaultLog _faults = new(logger, options.TimeProvider);
    private ISocketNode? _self;

    public override Task StartAsync(CancellationToken cancellationToken)
    {
        _self = grains.CreateObjectReference<ISocketNode>(this);
        return base.StartAsync(cancellationToken);
    }

    public void Connected(IRealtimeConnection connection)
    {
        var session = new LocalSession(connection);
        _sessions[connection.Presence.SessionId] = session;
        local.Serialized(() =>
        {
            local.Social?.Connected(connection);
            return true;
        });
        _ = ServeAsync(session);
    }

    public void Disconnected(IRealtimeConnection connection)
    {
        if (_sessions.TryGetValue(connection.Presence.SessionId, out var session))
        {
            session.Inbox.Writer.TryComplete();
        }
    }

    public void Receive(IRealtimeConnection connection, string text)
    {
        if (_sessions.TryGetValue(connection.Presence.SessionId, out var session))
        {
            session.Inbox.Writer.TryWrite(text);
        }
    }

    public Task Deliver(string sessionId, List<string> envelopes)
    {
        if (_sessions.TryGetValue(sessionId, out var session))
        {
            foreach (var envelope in envelopes)
            {
                session.Connection.Send(envelope);
            }
        }

        return Task.CompletedTask;
    }

    private async Task ServeAsync(LocalSession session)
    {
        var connection = session.Connection;
        try
        {
            await RegisterAsync(session);
            await foreach (var text in session.Inbox.Reader.ReadAllAsync())
            {
                await EnvelopeRequests.HandleAsync(connection, text, _faults, (cid, envelope) => DispatchAsync(session, cid, envelope));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _faults.Report(e, "Cluster socket");
        }
        finally
        {
            await LeaveEverythingAsync(session);
            _sessions.TryRemove(connection.Presence.SessionId, out _);
            local.Serialized(() =>
            {
                local.Social?.Disconnected(connection);
                return true;
            });
        }
    }

    /// <summary>Puts a new session in the directory; while the cluster gives a lost node up that may take a few tries, and should it still fail the heartbeat tries again.</summary>
    private async Task RegisterAsync(LocalSession session)
    {
        try
        {
            await WhileTheClusterRecoversAsync(async () =>
            {
                await Directory(session).Register(_self!);
                return true;
            });
        }
        catch (Exception e) when (e is TimeoutException or OrleansException)
        {
            logger.LogWarning("Session {Session} is not in the directory yet: {Reason}", session.Connection.Presence.SessionId, e.Message);
        }
    }

    private async ValueTask DispatchAsync(LocalSession session, string? cid, JsonObject envelope)
    {
        var connection = session.Connection;
        if (envelope["matchmaker_add"] is JsonObject add)
        {
            await MatchmakerAddAsync(session, cid, add);
        }
        else if (envelope["matchmaker_remove"] is JsonObject remove)
        {
            var ticket = Envelopes.Text(remove["ticket"]) ?? "";
            if (session.Ticket is not { } held || held.Ticket != ticket
                || !await grains.GetGrain<IMatchmakerGrain>(held.Band).Remove(ticket, connection.Presence.SessionId))
            {
                throw new RealtimeRequestException(RealtimeError.BadInput, "Matchmaker ticket not found.");
            }

            session.Ticket = null;
            connection.Send(Envelopes.Reply(cid));
        }
        else if (envelope["match_join"] is JsonObject join)
        {
            await MatchJoinAsync(session, cid, join);
        }
        else if (envelope["match_leave"] is JsonObject leave)
        {
            if (Envelopes.Text(leave["match_id"]) is { } id && session.Matches.TryRemove(id, out _))
            {
                await grains.GetGrain<IMatchGrain>(id).Leave(Self(session));
            }

            connection.Send(Envelopes.Reply(cid));
        }
        else if (envelope["match_data_send"] is JsonObject send)
        {
            if (Envelopes.Text(send["match_id"]) is not { } id || !session.Matches.ContainsKey(id))
            {
                throw new RealtimeRequestException(RealtimeError.MatchNotFound, "Match not found or not joined.");
            }

            var (opCode, data) = EnvelopeRequests.MatchData(send);
            if (!await grains.GetGrain<IMatchGrain>(id).Send(Self(session), opCode, data))
            {
                throw new RealtimeRequestException(RealtimeError.MatchNotFound, "Match not found or not joined.");
            }
        }
        else if (!local.Serialized(() => local.Social?.Dispatch(connection, cid, envelope) == true))
        {
            throw new RealtimeRequestException(RealtimeError.UnrecognizedPayload, "Unrecognized message.");
        }
    }

    private async Task MatchmakerAddAsync(LocalSession session, string? cid, JsonObject add)
    {
        var (request, unfit) = MatchmakerRequest.Read(add);
        if (request is null)
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, unfit!);
        }

        if (session.Ticket is not null)
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, "This session already holds a matchmaker ticket.");
        }

        // The rating the matchmaker sees is the server's, whatever the client states.
        var rating = accounts.Rating(session.Connection.Presence.UserId);
        request.NumericProperties[Matchmaker.RatingProperty] = rating;
        var ticket = new TicketRequest(Guid.NewGuid().ToString(), Self(session), add["query"] is null ? "*" : Envelopes.Text(add["query"])!,
            request.NumericProperties, request.StringProperties);
        var (low, high) = request.Query.Bounds(Matchmaker.RatingProperty);
        FormedMatch? formed = null;
        foreach (var band in RatingBands.Around(rating, low, high))
        {
            if ((formed = await grains.GetGrain<IMatchmakerGrain>(band).TryPair(ticket)) is not null)
            {
                break;
            }
        }

        if (formed is null)
        {
            var home = RatingBands.Of(rating);
            var outcome = await grains.GetGrain<IMatchmakerGrain>(home).Add(ticket);
            if (outcome.Refusal is { } refusal)
            {
                throw new RealtimeRequestException(RealtimeError.BadInput, refusal);
            }

            formed = outcome.Match;
            session.Ticket = formed is null ? new HeldTicket(ticket.Ticket, home) : null;
        }

        var self = session.Connection.Presence.SessionId;
        if (formed is not null)
        {
            // Created here, before anyone hears of it: the match lives on this node and is there when they join.
            await grains.GetGrain<IMatchGrain>(formed.MatchId).Form(formed.Players);
            foreach (var (sessionId, matched) in formed.Matched.Where(m => m.Key != self))
            {
                _ = grains.GetGrain<ISessionGrain>(sessionId).Deliver([matched]);
            }
        }

        session.Connection.Send(Envelopes.Reply(cid, "matchmaker_ticket", new JsonObject { ["ticket"] = ticket.Ticket }));
        if (formed is not null)
        {
            session.Connection.Send(formed.Matched[self]);
        }
    }

    private async Task MatchJoinAsync(LocalSession session, string? cid, JsonObject join)
    {
        if (Envelopes.Text(join["match_id"]) is not { } id)
        {
            throw new RealtimeRequestException(RealtimeError.MatchNotFound, "Match not found.");
        }

        var reply = await WhileTheClusterRecoversAsync(() => grains.GetGrain<IMatchGrain>(id).Join(Self(session)));
        if (reply.MatchJson is null)
        {
            throw new RealtimeRequestException(reply.ErrorCode, reply.Message!);
        }

        session.Matches[id] = true;
        // A matched ticket is spent: the session may search again.
        session.Ticket = null;
        session.Connection.Send(Envelopes.Reply(cid, "match", JsonNode.Parse(reply.MatchJson)));
        foreach (var envelope in reply.ThenSent)
        {
            session.Connection.Send(envelope);
        }
    }

    /// <summary>
    /// A call that fails because a node was just lost is tried again until the cluster has given that node up, within
    /// the time a client waits for its answer; a player coming back to their match is then let in, not turned away.
    /// </summary>
    private static async Task<T> WhileTheClusterRecoversAsync<T>(Func<Task<T>> call)
    {
        for (var deadline = DateTime.UtcNow + RecoveryPatience; ; await Task.Delay(RecoveryPause))
        {
            try
            {
                return await call();
            }
            catch (Exception e) when (e is TimeoutException or OrleansException && DateTime.UtcNow < deadline)
            {
            }
        }
    }

    private async Task LeaveEverythingAsync(LocalSession session)
    {
        var self = Self(session);
        try
        {
            if (session.Ticket is { } held)
            {
                await grains.GetGrain<IMatchmakerGrain>(held.Band).RemoveSession(self.SessionId);
            }

            foreach (var id in session.Matches.Keys)
            {
                await grains.GetGrain<IMatchGrain>(id).Leave(self);
            }

            await Directory(session).Unregister();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The cluster may be stopping; a match left behind ends by its own grace period.
            logger.LogWarning("Session {Session} could not leave everything: {Reason}", self.SessionId, e.Message);
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(Heartbeat, options.TimeProvider);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping))
            {
                await Task.WhenAll(_sessions.Values.Select(WatchAsync));
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Registers the session again (its entry may have been on a lost node) and wakes up its matches.</summary>
    private async Task WatchAsync(LocalSession session)
    {
        try
        {
            await Directory(session).Register(_self!);
            foreach (var id in session.Matches.Keys)
            {
                // A match that is over is watched no more.
                if (!await grains.GetGrain<IMatchGrain>(id).Watch())
                {
                    session.Matches.TryRemove(id, out _);
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            logger.LogDebug("Watching session {Session} failed: {Reason}", session.Connection.Presence.SessionId, e.Message);
        }
    }

    private ISessionGrain Directory(LocalSession session) => grains.GetGrain<ISessionGrain>(session.Connection.Presence.SessionId);

    private static SessionRef Self(LocalSession session) => SessionRef.Of(session.Connection.Presence);

    private sealed record HeldTicket(string Ticket, long Band);

    /// <summary>One socket of this node: its envelopes waiting to be handled, its ticket and the matches it joined.</summary>
    private sealed class LocalSession(IRealtimeConnection connection)
    {
        public IRealtimeConnection Connection { get; } = connection;
        public Channel<string> Inbox { get; } = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
        public HeldTicket? Ticket { get; set; }

        /// <summary>Changed by the session's own envelopes, read by the heartbeat.</summary>
        public ConcurrentDictionary<string, bool> Matches { get; } = new();
    }
}
