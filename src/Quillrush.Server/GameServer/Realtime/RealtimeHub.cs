using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Matchmaking;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>
/// The real-time side of the game server: turns socket envelopes into matchmaker and match calls and match
/// output into envelopes. Its lock guards the connections, the matchmaker and the table of matches; each match
/// runs under its own lock on its own timer from the clock (and as its players' messages arrive), so matches never
/// wait on each other; connections only queue what they are sent. Each match is walled off: a fault in its handler
/// ends that match alone (see <see cref="Isolated"/>), and faults are logged by kind, not one by one.
/// </summary>
/// <param name="createMatch">Makes the handler of a newly formed match from its id; the hub then initialises it.</param>
public sealed class RealtimeHub : IRealtimeHub, IDisposable
{
    /// <summary>What both players of a match its handler failed in are told.</summary>
    public const string CancelledByFault = "The battle was called off after a server fault. No rating or life was lost.";

    /// <summary>This server's name in match ids, as the game server protocol writes them ("id.node").</summary>
    public const string NodeId = "quillrush";

    private readonly Lock _gate = new();
    private readonly Matchmaker _matchmaker = new();
    private readonly JoinDeadlines _joinDeadlines = new(JoinDeadlines.DefaultAllowance);
    private readonly Dictionary<string, IRealtimeConnection> _connections = [];
    private readonly Dictionary<string, HostedMatch> _matches = [];
    private readonly Func<string, IMatchHandler> _createMatch;
    private readonly Func<string, double> _ratingOf;
    private readonly TimeProvider _time;
    private readonly ILogger<RealtimeHub> _logger;
    private readonly FaultLog _faults;
    /// <summary>How often the social side looks for challenges, private matches and rematch offers that ran out.</summary>
    private static readonly TimeSpan SocialInterval = TimeSpan.FromSeconds(1);

    private readonly ITimer _deadlineTimer;
    private readonly ITimer _socialTimer;
    private readonly IMatchOutcomes _outcomes;

    /// <param name="outcomes">Where a match's end is handed on (to the social side, after its ratings); by default at once.</param>
    public RealtimeHub(Func<string, IMatchHandler> createMatch, Func<string, double> ratingOf, TimeProvider time, ILogger<RealtimeHub> logger,
        IMatchOutcomes? outcomes = null)
    {
        _createMatch = createMatch;
        _ratingOf = ratingOf;
        _time = time;
        _logger = logger;
        _outcomes = outcomes ?? MatchOutcomes.Inline;
        _faults = new FaultLog(logger, time);
        _deadlineTimer = time.CreateTimer(_ => ExpireJoinDeadlines(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _socialTimer = time.CreateTimer(_ => TickSocial(), null, SocialInterval, SocialInterval);
    }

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
        List<HostedMatch> left;
        lock (_gate)
        {
            _connections.Remove(presence.SessionId);
            _matchmaker.RemoveSession(presence.SessionId);
            left = [.. _matches.Values.Where(m => m.Contains(presence))];
            foreach (var match in left)
            {
                LeaveMatch(match, presence);
            }

            Social?.Disconnected(connection);
        }

        foreach (var match in left)
        {
            RunLoop(match);
        }
    }

    public void Receive(IRealtimeConnection connection, string text)
    {
        var handled = EnvelopeRequests.HandleAsync(connection, text, _faults, (cid, envelope) =>
        {
            HostedMatch? touched;
            lock (_gate)
            {
                touched = Dispatch(connection, cid, envelope);
            }

            // The match a join, leave or message went to runs its loop at once, outside the hub's lock.
            if (touched is not null)
            {
                RunLoop(touched);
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
            Host(id, handler, []);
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
    public string Host(IReadOnlyList<Presence> players, Func<string, IMatchHandler> create)
    {
        lock (_gate)
        {
            var id = Guid.NewGuid() + "." + NodeId;
            Host(id, create(id), players);
            _logger.LogInformation("Match {Match} made for {Count} players", id, players.Count);
            Social?.MatchFormed(id, players);
            return id;
        }
    }

    /// <summary>Ends a match from outside, telling whoever is in it why; false when there is no such match.</summary>
    public bool Drop(string matchId, string reason)
    {
        HostedMatch? match;
        lock (_gate)
        {
            if (!_matches.Remove(matchId, out match))
            {
                return false;
            }
        }

        Isolated(match, "Match drop", () => match.Handler.Cancel(reason, _time.GetUtcNow(), match));
        match.Dispose();
        _logger.LogInformation("Match {Match} dropped: {Reason}", matchId, reason);
        return true;
    }

    /// <summary>A call from the server into a running match (see <see cref="IMatchHandler.Signal"/>); null when there is no such match or no answer.</summary>
    public string? Signal(string matchId, string data)
    {
        HostedMatch? match;
        lock (_gate)
        {
            match = _matches.GetValueOrDefault(matchId);
        }

        string? answer = null;
        if (match is not null && !Isolated(match, "Match signal", () => answer = match.Handler.Signal(data, _time.GetUtcNow(), match)))
        {
            Drop(match);
        }

        return answer;
    }

    /// <summary>The server is stopping: every match is told so and dropped.</summary>
    public void TerminateAll()
    {
        List<HostedMatch> matches;
        lock (_gate)
        {
            matches = [.. _matches.Values];
            _matches.Clear();
        }

        foreach (var match in matches)
        {
            Isolated(match, "Match terminate", () => match.Handler.Terminate(_time.GetUtcNow(), match));
            match.Dispose();
        }
    }

    public void Dispose()
    {
        _deadlineTimer.Dispose();
        _socialTimer.Dispose();
        TerminateAll();
    }

    /// <summary>
    /// One loop of the match with the clock's time and the messages that arrived since the last; an ended match is removed.
    /// A timer's tick (<paramref name="tick"/>) is skipped while the match is busy.
    /// </summary>
    private void RunLoop(HostedMatch match, bool tick = false)
    {
        var running = true;
        var ran = RunIsolated(match, "Match loop", () => running = match.Handler.Loop(match.TakePending(), _time.GetUtcNow(), match), out var failed, tick);
        if (failed || (ran && !running))
        {
            if (Drop(match))
            {
                _logger.LogInformation("Match {Match} ended", match.Id);
                if (!failed)
                {
                    // Queued behind the match's own end (its ratings), so the social side hears the outcome complete.
                    _outcomes.Apply(() =>
                    {
                        lock (_gate)
                        {
                            Social?.MatchEnded(match.Id, match.Handler);
                        }
                    });
                }
            }
        }
    }

    /// <summary>Starts a match: its handler set up, its loop on its own timer from the clock.</summary>
    private HostedMatch Host(string id, IMatchHandler handler, IReadOnlyList<Presence> players)
    {
        var setup = handler.Init(new MatchInit(id, NodeId, players, _time.GetUtcNow()));
        var match = new HostedMatch(id, handler, setup.Label);
        _matches[id] = match;
        match.Start(_time.CreateTimer(_ => RunLoop(match, tick: true), null, setup.TickInterval, setup.TickInterval));
        return match;
    }

    /// <summary>Takes the match off the table and stops its loop; false when it was gone already.</summary>
    private bool Drop(HostedMatch match)
    {
        bool removed;
        lock (_gate)
        {
            removed = _matches.Remove(match.Id, out var hosted) && hosted == match;
        }

        match.Dispose();
        return removed;
    }

    private void TickSocial()
    {
        lock (_gate)
        {
            Social?.Tick(_time.GetUtcNow());
        }
    }

    private void ExpireJoinDeadlines()
    {
        lock (_gate)
        {
            foreach (var abandoned in _joinDeadlines.Expired(_time.GetUtcNow()))
            {
                RematchWhoJoined(abandoned);
            }

            WatchNextDeadline();
        }
    }

    /// <summary>The deadline timer waits for the earliest match still gathering, and nothing else.</summary>
    private void WatchNextDeadline()
    {
        var left = _joinDeadlines.NextDeadline - _time.GetUtcNow();
        _deadlineTimer.Change(left is null ? Timeout.InfiniteTimeSpan : left < TimeSpan.Zero ? TimeSpan.Zero : left.Value, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Serves the envelope; returns the match it went to, whose loop should run next.</summary>
    private HostedMatch? Dispatch(IRealtimeConnection connection, string? cid, JsonObject envelope)
    {
        if (envelope["matchmaker_add"] is JsonObject add)
        {
            MatchmakerAdd(connection, cid, add);
            return null;
        }

        if (envelope["matchmaker_remove"] is JsonObject remove)
        {
            MatchmakerRemove(connection, cid, remove);
            return null;
        }

        return envelope["match_join"] is JsonObject join ? MatchJoin(connection, cid, join)
            : envelope["match_leave"] is JsonObject leave ? MatchLeave(connection, cid, leave)
            : envelope["match_data_send"] is JsonObject data ? MatchDataSend(connection, data)
            : Social?.Dispatch(connection, cid, envelope) == true ? null
            : throw new RealtimeRequestException(RealtimeError.UnrecognizedPayload, "Unrecognized message.");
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
        request.NumericProperties[Matchmaker.RatingProperty] = _ratingOf(presence.UserId);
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

        match.Dispose();
        _logger.LogInformation("Match {Match} dropped: a matched player did not join", abandoned.MatchId);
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
        var now = _time.GetUtcNow();
        var id = Guid.NewGuid() + "." + NodeId;
        Host(id, _createMatch(id), [.. group.Select(e => e.Presence)]);
        _joinDeadlines.Formed(id, group, now);
        WatchNextDeadline();
        Social?.MatchFormed(id, [.. group.Select(e => e.Presence)]);
        _logger.LogInformation("Match {Match} formed for {Count} players", id, group.Count);
        foreach (var entry in group)
        {
            if (_connections.TryGetValue(entry.Presence.SessionId, out var connection))
            {
                connection.Send(Envelopes.Matched(entry, id, group));
            }
        }
    }

    private HostedMatch MatchJoin(IRealtimeConnection connection, string? cid, JsonObject join)
    {
        var presence = connection.Presence;
        if (Envelopes.Text(join["match_id"]) is not { } id || !_matches.TryGetValue(id, out var match))
        {
            throw new RealtimeRequestException(RealtimeError.MatchNotFound, "Match not found.");
        }

        var now = _time.GetUtcNow();
        if (!match.Contains(presence))
        {
            string? refusal = null;
            if (!Isolated(match, "Match join attempt", () => refusal = match.Handler.JoinAttempt(presence, now)))
            {
                Drop(match);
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

        connection.Send(Envelopes.Reply(cid, "match", Envelopes.Match(id, match.Label, [.. match.Presences], presence)));
        match.AnnouncePresence(presence, joined: true);
        if (!Isolated(match, "Match join", () => match.Handler.Join(presence, now, match)))
        {
            Drop(match);
        }

        return match;
    }

    private HostedMatch? MatchLeave(IRealtimeConnection connection, string? cid, JsonObject leave)
    {
        HostedMatch? left = null;
        if (Envelopes.Text(leave["match_id"]) is { } id && _matches.TryGetValue(id, out var match) && match.Contains(connection.Presence))
        {
            LeaveMatch(match, connection.Presence);
            left = match;
        }

        connection.Send(Envelopes.Reply(cid));
        return left;
    }

    private HostedMatch MatchDataSend(IRealtimeConnection connection, JsonObject send)
    {
        if (Envelopes.Text(send["match_id"]) is not { } id || !_matches.TryGetValue(id, out var match) || !match.Contains(connection.Presence))
        {
            throw new RealtimeRequestException(RealtimeError.MatchNotFound, "Match not found or not joined.");
        }

        var (opCode, data) = EnvelopeRequests.MatchData(send);
        match.Enqueue(new MatchMessage(connection.Presence, opCode, data));
        return match;
    }

    private void LeaveMatch(HostedMatch match, Presence presence)
    {
        match.AnnouncePresence(presence, joined: false);
        match.Remove(presence);
        if (!Isolated(match, "Match leave", () => match.Handler.Leave(presence, _time.GetUtcNow(), match)))
        {
            Drop(match);
        }
    }

    /// <summary>
    /// One call into a match's handler, under the match's own lock. A fault there ends that match alone: its handler is
    /// asked to tell its players so, and the caller drops it; every other match goes on. False when the call failed or
    /// the match was closed already.
    /// </summary>
    private bool Isolated(HostedMatch match, string context, Action call) => RunIsolated(match, context, call, out var failed) && !failed;

    /// <summary>As above; <paramref name="failed"/> tells a fault from a call skipped, and <paramref name="unlessBusy"/> skips a busy match.</summary>
    private bool RunIsolated(HostedMatch match, string context, Action call, out bool failed, bool unlessBusy = false)
    {
        var faulted = false;
        var ran = match.Run(() =>
        {
            try
            {
                call();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                faulted = true;
                _faults.Report(e, context);
                _logger.LogWarning("Match {Match} called off after a fault", match.Id);
                try
                {
                    match.Handler.Cancel(CancelledByFault, _time.GetUtcNow(), match);
                }
                catch (Exception cancelFault) when (cancelFault is not OutOfMemoryException)
                {
                    _faults.Report(cancelFault, "Match cancel");
                }
            }
        }, unlessBusy);
        failed = faulted;
        return ran;
    }
}
