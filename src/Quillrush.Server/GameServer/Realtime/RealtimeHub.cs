using System.Globalization;
using System.Text.Json.Nodes;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Matchmaking;

namespace Quillrush.Server.GameServer.Realtime;

/// <summary>
/// The real-time side of the game server: turns socket envelopes into matchmaker and match calls and match
/// output into envelopes, and ticks every running match. One lock guards it all, so each match sees one
/// caller at a time; connections only queue what they are sent.
/// </summary>
/// <param name="createMatch">Makes the handler of a newly formed match: its id, its players, the time.</param>
public sealed class RealtimeHub(Func<string, IReadOnlyList<Presence>, DateTimeOffset, IMatchHandler> createMatch,
    Func<string, double> ratingOf, TimeProvider time, ILogger<RealtimeHub> logger)
{
    private const string RatingProperty = "eloRank";

    private readonly Lock _gate = new();
    private readonly Matchmaker _matchmaker = new();
    private readonly Dictionary<string, IRealtimeConnection> _connections = [];
    private readonly Dictionary<string, HostedMatch> _matches = [];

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
        }
    }

    /// <summary>The socket closed: its tickets leave the matchmaker and it leaves every match.</summary>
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
        }
    }

    /// <summary>Handles one envelope; a request it cannot serve gets an error reply, never an exception.</summary>
    public void Receive(IRealtimeConnection connection, string text)
    {
        string? cid = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject envelope)
            {
                throw new RealtimeRequestException(RealtimeError.UnrecognizedPayload, "Envelope is no JSON object.");
            }

            cid = envelope["cid"] is JsonValue id && id.TryGetValue<string>(out var value) ? value : null;
            lock (_gate)
            {
                Dispatch(connection, cid, envelope);
            }
        }
        catch (RealtimeRequestException e)
        {
            connection.Send(Envelopes.Error(cid, e.Code, e.Message));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException or OverflowException)
        {
            connection.Send(Envelopes.Error(cid, RealtimeError.BadInput, "Malformed envelope: " + e.Message));
        }
        catch (Exception e)
        {
            // Whatever one envelope does wrong, its sender gets an error and everyone else carries on.
            logger.LogError(e, "Envelope from {Session} failed", connection.Presence.SessionId);
            connection.Send(Envelopes.Error(cid, RealtimeError.RuntimeException, "The request failed."));
        }
    }

    /// <summary>A match taken up again after a restart, under its old id, for its players to rejoin.</summary>
    public void Resume(string id, IMatchHandler handler)
    {
        lock (_gate)
        {
            _matches[id] = new HostedMatch(id, handler);
        }
    }

    /// <summary>Runs one loop of every match with the clock's time; ended matches are removed.</summary>
    public void Tick()
    {
        lock (_gate)
        {
            var now = time.GetUtcNow();
            foreach (var match in _matches.Values.ToList())
            {
                var messages = match.Pending.ToList();
                match.Pending.Clear();
                if (!match.Handler.Loop(messages, now, match))
                {
                    _matches.Remove(match.Id);
                    logger.LogInformation("Match {Match} ended", match.Id);
                }
            }
        }
    }

    /// <summary>The server is stopping: every match is told so and dropped.</summary>
    public void TerminateAll()
    {
        lock (_gate)
        {
            foreach (var match in _matches.Values)
            {
                match.Handler.Terminate(time.GetUtcNow(), match);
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
        else
        {
            throw new RealtimeRequestException(RealtimeError.UnrecognizedPayload, "Unrecognized message.");
        }
    }

    private void MatchmakerAdd(IRealtimeConnection connection, string? cid, JsonObject add)
    {
        var presence = connection.Presence;
        MatchmakerQuery query;
        try
        {
            query = MatchmakerQuery.Parse(Text(add["query"]) ?? "*");
        }
        catch (FormatException e)
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, e.Message);
        }

        var (min, max) = (Count(add["min_count"]), Count(add["max_count"]));
        if (min < 2 || max < min)
        {
            throw new RealtimeRequestException(RealtimeError.BadInput, "min_count must be at least 2 and at most max_count.");
        }

        var numeric = (add["numeric_properties"] as JsonObject ?? []).ToDictionary(p => p.Key, p => p.Value!.GetValue<double>());
        // The rating the matchmaker sees is the server's, whatever the client states.
        numeric[RatingProperty] = ratingOf(presence.UserId);
        var strings = (add["string_properties"] as JsonObject ?? []).ToDictionary(p => p.Key, p => p.Value!.GetValue<string>());
        var entry = new MatchmakerEntry(Guid.NewGuid().ToString(), presence, query, min, max, numeric, strings);
        connection.Send(Envelopes.Reply(cid, "matchmaker_ticket", new JsonObject { ["ticket"] = entry.Ticket }));
        if (_matchmaker.Add(entry) is { } group)
        {
            StartMatch(group);
        }
    }

    private void MatchmakerRemove(IRealtimeConnection connection, string? cid, JsonObject remove)
    {
        if (!_matchmaker.Remove(Text(remove["ticket"]) ?? "", connection.Presence.SessionId))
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
        logger.LogInformation("Match {Match} formed for {Count} players", id, group.Count);
        var users = new JsonArray([.. group.Select(e => (JsonNode)MatchmakerUser(e))]);
        foreach (var entry in group)
        {
            if (!_connections.TryGetValue(entry.Presence.SessionId, out var connection))
            {
                continue;
            }

            connection.Send(new JsonObject
            {
                ["matchmaker_matched"] = new JsonObject
                {
                    ["ticket"] = entry.Ticket,
                    ["match_id"] = id,
                    ["users"] = users.DeepClone(),
                    ["self"] = MatchmakerUser(entry),
                },
            }.ToJsonString());
        }
    }

    private void MatchJoin(IRealtimeConnection connection, string? cid, JsonObject join)
    {
        var presence = connection.Presence;
        if (Text(join["match_id"]) is not { } id || !_matches.TryGetValue(id, out var match))
        {
            throw new RealtimeRequestException(RealtimeError.MatchNotFound, "Match not found.");
        }

        var now = time.GetUtcNow();
        if (!match.Contains(presence))
        {
            if (match.Handler.JoinAttempt(presence, now) is { } refusal)
            {
                throw new RealtimeRequestException(RealtimeError.MatchJoinRejected, refusal);
            }

            match.Add(connection);
        }

        connection.Send(Envelopes.Reply(cid, "match", new JsonObject
        {
            ["match_id"] = id,
            ["authoritative"] = true,
            ["label"] = match.Handler.Label,
            ["size"] = match.Presences.Count(),
            ["presences"] = new JsonArray([.. match.Presences.Select(p => (JsonNode)Envelopes.PresenceJson(p))]),
            ["self"] = Envelopes.PresenceJson(presence),
        }));
        match.AnnouncePresence(presence, joined: true);
        match.Handler.Join(presence, now, match);
    }

    private void MatchLeave(IRealtimeConnection connection, string? cid, JsonObject leave)
    {
        if (Text(leave["match_id"]) is { } id && _matches.TryGetValue(id, out var match) && match.Contains(connection.Presence))
        {
            LeaveMatch(match, connection.Presence);
        }

        connection.Send(Envelopes.Reply(cid));
    }

    private void MatchDataSend(IRealtimeConnection connection, JsonObject send)
    {
        if (Text(send["match_id"]) is not { } id || !_matches.TryGetValue(id, out var match) || !match.Contains(connection.Presence))
        {
            throw new RealtimeRequestException(RealtimeError.MatchNotFound, "Match not found or not joined.");
        }

        var opCode = long.Parse(Text(send["op_code"]) ?? throw new FormatException("op_code is missing"), CultureInfo.InvariantCulture);
        var data = Convert.FromBase64String(Text(send["data"]) ?? "");
        match.Pending.Add(new MatchMessage(connection.Presence, opCode, data));
    }

    private void LeaveMatch(HostedMatch match, Presence presence)
    {
        match.AnnouncePresence(presence, joined: false);
        match.Remove(presence);
        match.Handler.Leave(presence, time.GetUtcNow(), match);
    }

    private static JsonObject MatchmakerUser(MatchmakerEntry entry) => new()
    {
        ["presence"] = Envelopes.PresenceJson(entry.Presence),
        ["numeric_properties"] = new JsonObject([.. entry.NumericProperties.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))]),
        ["string_properties"] = new JsonObject([.. entry.StringProperties.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))]),
    };

    /// <summary>A string field, or a number sent where the protocol expects a string of digits.</summary>
    private static string? Text(JsonNode? node) => node is JsonValue value
        ? value.TryGetValue<string>(out var text) ? text : value.ToJsonString()
        : null;

    private static int Count(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue<int>(out var count) ? count
        : int.TryParse(Text(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
}
