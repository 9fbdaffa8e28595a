using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Matchmaking;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>
/// The real-time side of the game server: turns socket envelopes into matchmaker and match calls and match
/// output into envelopes, and ticks every running match. One lock guards it all, so each match sees one
/// caller at a time; connections only queue what they are sent. Each match is walled off: a fault in its
/// handler ends that match alone (see <see cref="Isolated"/>), and faults are logged by kind, not one by one.
/// </summary>
/// <param name="createMatch">Makes the handler of a newly formed match: its id, its players, the time.</param>
public sealed class RealtimeHub(Func<string, IReadOnlyList<Presence>, DateTimeOffset, IMatchHandler> createMatch,
    Func<string, double> ratingOf, TimeProvider time, ILogger<RealtimeHub> logger) : IRealtimeHub
{
    /// <summary>What both players of a match its handler failed in are told.</summary>
    public const string CancelledByFault = "The battle was called off after a server fault. No rating or life was lost.";

    private readonly Lock _gate = new();
    private readonly Matchmaker _matchmaker = new();
    private readonly JoinDeadlines _joinDeadlines = new(JoinDeadlines.DefaultAllowance);
    private readonly Dictionary<string, IRealtimeConnection> _connections = [];
    private readonly Dictionary<string, HostedMatch> _matches = [];
    private readonly FaultLog _faults = new(logger, time);

    /// <summary>Presence and friends' matches; set once as the server is built, before any socket connects.</summary>
    public IRealtimeSocial? Social { get; set; }

    public int MatchCount
    {
        get
        {
            lock (_gate)
            {
                return _matches.Count;
            }
        }
    }

    public void Connected(IRealtimeConnection connection)
    {
        lock (_gate)
        {
            _connections[connection.Presence.SessionId] = connection;
            Social?.Connected(connection);
        }
    }

    public void Disconnected(IRealtimeConnection connection)
    {
        var presence = connection.Presence;
        lock (_gate)
        {
            _connections.Remove(presence.SessionId);
            _matchmaker.RemoveSession(presence.SessionId);
            foreach (var match in _matches.Values.Where(m => m.Contains(presence)).ToList())
            {
                LeaveMatch(match, presence);
            }

            Social?.Disconnected(connection);
        }
    }

    public void Receive(IRealtimeConnection connection, string text)
    {
        var handled = EnvelopeRequests.HandleAsync(connection, text, _faults, (cid, envelope) =>
        {
            lock (_gate)
            {
                Dispatch(connection, cid, envelope);
            }

            return ValueTask.CompletedTask;
        });
        // Nothing here waits, so the envelope is handled by the time the call returns.
        System.Diagnostics.Debug.Assert(handled.IsCompleted);
        handled.GetAwaiter().GetResult();
    }

    /// <summary>A match taken up again after a restart, under its old id, for its players to rejoin.</summary>
    public void Resume(string id, IMatchHandler handler)
    {
        lock (_gate)
        {
            _matches[id] = new HostedMatch(id, handler);
        }
    }

    /// <summary>Runs server work (a challenge, a rematch) under the hub's lock, so it sees the matches as one caller at a time.</summary>
    public T Serialized<T>(Func<T> work)
    {
        lock (_gate)
        {
            return work();
        }
    }

    /// <summary>Hosts a match that server code made for these players (no matchmaker); its new id.</summary>
    public string Host(IReadOnlyList<Presence> players, Func<string, DateTimeOffset, IMatchHandler> create)
    {
        lock (_gate)
        {
            var id = Guid.NewGuid() + ".quillrush";
            _matches[id] = new HostedMatch(id, create(id, time.GetUtcNow()));
            logger.LogInformation("Match {Match} made for {Count} players", id, players.Count);
            Social?.MatchFormed(id, players);
            return id;
        }
    }

    /// <summary>Ends a match from outside, telling whoever is in it why; false when there is no such match.</summary>
    public bool Drop(string matchId, string reason)
    {
        lock (_gate)
        {
            if (!_matches.Remove(matchId, out var match))
            {
                return false;
            }

            Isolated(match, "Match drop", () => match.Handler.Cancel(reason, time.GetUtcNow(), match));
            logger.LogInformation("Match {Match} dropped: {Reason}", matchId, reason);
            return true;
        }
    }

    /// <summary>Runs one loop of every match with the clock's time, each with its own messages; ended matches are removed.</summary>
    public void Tick()
    {
        lock (_gate)
        {
            var now = time.GetUtcNow();
            foreach (var abandoned in _joinDeadlines.Expired(now))
            {
                RematchWhoJoined(abandoned);
            }

            Social?.Tick(now);

            foreach (var match in _matches.Values.ToList())
            {
                var messages = match.TakePending();
                var running = true;
                if (Isolated(match, "Match loop", () => running = match.Handler.Loop(messages, now, match)) && !running)
                {
                    _matches.Remove(match.Id);
                    logger.LogInformation("Match {Match} ended", match.Id);
                    Social?.MatchEnded(match.Id, match.Handler);
                }
            }
        }
    }

    /// <summary>The server is stopping: every match is told so and dropped.</summary>
    public void TerminateAll()
    {
        lock (_gate)
        {
            foreach (var match in _matches.Values.ToList())
            {
                Isolated(match, "Match terminate", () => match.Handler.Terminate(time.GetUtcNow(), match));
            }

            _matches.Clear();
        }
    }

    private void Dispatch(IRealtimeConnection connection, string? cid, JsonObject envelope)
    {
        if (envelope["matchmaker_add"] is JsonObject add)
        {
            MatchmakerAdd(connection, cid, add);
        }
        else if (envelope["matchmaker_remove"] is JsonObject remove)
        {
            MatchmakerRemove(connection, cid, remove);
        }
        else if (envelope["match_join"] is JsonObject join)
        {
            MatchJoin(connection, cid, join);
        }
        else if (envelope["match_leave"] is JsonObject leave)
        {
            MatchLeave(connection, cid, leave);
        }
        else if (envelope["match_data_send"] is JsonObject data)
        {
            MatchDataSend(connection, data);
        }
        else if (Social?.Dispatch(connection, cid, envelope) != true)
        {
            throw new RealtimeRequestException(RealtimeError.UnrecognizedPayload, "Unrecognized message.");
        }
    }

    private void MatchmakerAdd(IRealtimeConnection connection, string? cid, JsonObject add)
    {
        var presence = connection.Presence;
        var (request, unfit) = MatchmakerRequest.Read(add);
        if (request is null)
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, unfit!);
        }

        // The rating the matchmaker sees is the server's, whatever the client states.
        request.NumericProperties[Matchmaker.RatingProperty] = ratingOf(presence.UserId);
        var entry = new MatchmakerEntry(Guid.NewGuid().ToString(), presence, request.Query, request.NumericProperties, request.StringProperties);
        var outcome = _matchmaker.Add(entry);
        if (outcome.Refusal is { } refusal)
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, refusal);
        }

        connection.Send(Envelopes.Reply(cid, "matchmaker_ticket", new JsonObject { ["ticket"] = entry.Ticket }));
        if (outcome.Group is { } group)
        {
            StartMatch(group);
        }
    }

    /// <summary>A formed match someone never joined is dropped; who did join goes back to the head of the pool.</summary>
    private void RematchWhoJoined(AbandonedMatch abandoned)
    {
        if (!_matches.Remove(abandoned.MatchId, out var match))
        {
            return;
        }

        logger.LogInformation("Match {Match} dropped: a matched player did not join", abandoned.MatchId);
        foreach (var entry in abandoned.Joined.Where(e => _connections.ContainsKey(e.Presence.SessionId)))
        {
            match.Remove(entry.Presence);
            if (_matchmaker.AddAtHead(entry).Group is { } group)
            {
                StartMatch(group);
            }
        }
    }

    private void MatchmakerRemove(IRealtimeConnection connection, string? cid, JsonObject remove)
    {
        if (!_matchmaker.Remove(Envelopes.Text(remove["ticket"]) ?? "", connection.Presence.SessionId))
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, "Matchmaker ticket not found.");
        }

        connection.Send(Envelopes.Reply(cid));
    }

    private void StartMatch(IReadOnlyList<MatchmakerEntry> group)
    {
        var now = time.GetUtcNow();
        var id = Guid.NewGuid() + ".quillrush";
        var match = new HostedMatch(id, createMatch(id, [.. group.Select(e => e.Presence)], now));
        _matches[id] = match;
        _joinDeadlines.Formed(id, group, now);
        Social?.MatchFormed(id, [.. group.Select(e => e.Presence)]);
        logger.LogInformation("Match {Match} formed for {Count} players", id, group.Count);
        foreach (var entry in group)
        {
            if (_connections.TryGetValue(entry.Presence.SessionId, out var connection))
            {
                connection.Send(Envelopes.Matched(entry, id, group));
            }
        }
    }

    private void MatchJoin(IRealtimeConnection connection, string? cid, JsonObject join)
    {
        var presence = connection.Presence;
        if (Envelopes.Text(join["match_id"]) is not { } id || !_matches.TryGetValue(id, out var match))
        {
            throw new RealtimeRequestException(RealtimeError.MatchNotFound, "Match not found.");
        }

        var now = time.GetUtcNow();
        if (!match.Contains(presence))
        {
            string? refusal = null;
            if (!Isolated(match, "Match join attempt", () => refusal = match.Handler.JoinAttempt(presence, now)))
            {
                throw new RealtimeRequestException(RealtimeError.MatchNotFound, "Match not found.");
            }

            if (refusal is not null)
            {
                throw new RealtimeRequestException(RealtimeError.MatchJoinRejected, refusal);
            }

            match.Add(connection);
            _joinDeadlines.Joined(id, presence.UserId);
            Social?.MatchJoined(id, presence);
        }

        connection.Send(Envelopes.Reply(cid, "match", Envelopes.Match(id, match.Handler.Label, [.. match.Presences], presence)));
        match.AnnouncePresence(presence, joined: true);
        Isolated(match, "Match join", () => match.Handler.Join(presence, now, match));
    }

    private void MatchLeave(IRealtimeConnection connection, string? cid, JsonObject leave)
    {
        if (Envelopes.Text(leave["match_id"]) is { } id && _matches.TryGetValue(id, out var match) && match.Contains(connection.Presence))
        {
            LeaveMatch(match, connection.Presence);
        }

        connection.Send(Envelopes.Reply(cid));
    }

    private void MatchDataSend(IRealtimeConnection connection, JsonObject send)
    {
        if (Envelopes.Text(send["match_id"]) is not { } id || !_matches.TryGetValue(id, out var match) || !match.Contains(connection.Presence))
        {
            throw new RealtimeRequestException(RealtimeError.MatchNotFound, "Match not found or not joined.");
        }

        var (opCode, data) = EnvelopeRequests.MatchData(send);
        match.Pending.Add(new MatchMessage(connection.Presence, opCode, data));
    }

    private void LeaveMatch(HostedMatch match, Presence presence)
    {
        match.AnnouncePresence(presence, joined: false);
        match.Remove(presence);
        Isolated(match, "Match leave", () => match.Handler.Leave(presence, time.GetUtcNow(), match));
    }

    /// <summary>
    /// One call into a match's handler. A fault there ends that match alone: it leaves the table and its handler is asked
    /// to tell its players so; every other match goes on. False when the call failed.
    /// </summary>
    private bool Isolated(HostedMatch match, string context, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _faults.Report(e, context);
            _matches.Remove(match.Id);
            logger.LogWarning("Match {Match} called off after a fault", match.Id);
            try
            {
                match.Handler.Cancel(CancelledByFault, time.GetUtcNow(), match);
            }
            catch (Exception cancelFault) when (cancelFault is not OutOfMemoryException)
            {
                _faults.Report(cancelFault, "Match cancel");
            }

            return false;
        }
    }
}
