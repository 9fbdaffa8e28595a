/*
 * Drives a RealtimeHub entirely in memory: FakeConnection collects the envelopes sent to a player,
 * FakeMatch records what the hub asks of a match, and a fake clock moves only when a test advances
 * it. Matched takes two players through search, match and join, and Send wraps an op code in a
 * match_data_send envelope. The tests then make a match throw or block, or feed the hub bad
 * envelopes, and look at the fakes, the hub's match count and the captured log.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Quillrush.Server.GameServer;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.GameServer.Realtime;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>The hub with stand-in matches and sockets: one match's fault stays inside that match.</summary>
public sealed class RealtimeHubTests
{
    /// <summary>
    /// Filled by the hub's logger, so tests can tell a logged server fault from a plain error
    /// reply.
    /// </summary>
    private readonly List<string> _log = [];
    /// <summary>
    /// Matches in the order the hub asked for them; Matched relies on the last one being its own.
    /// </summary>
    private readonly List<FakeMatch> _created = [];
    private readonly FakeTimeProvider _clock = new();
    private readonly RealtimeHub _hub;

    /// <summary>
    /// The hub gets Created as its match factory, so each match it opens is a FakeMatch the test
    /// can reach.
    /// </summary>
    public RealtimeHubTests() =>
        _hub = new RealtimeHub(_ => Created(), _ => 1000, _clock, ListLoggerProvider.Into<RealtimeHub>(_log));

    [Fact]
    public void A_match_whose_loop_throws_is_called_off_and_the_next_match_still_ticks_with_all_its_messages()
    {
        var (faulty, faultyPlayers) = Matched("a", "b");
        var (sound, soundPlayers) = Matched("c", "d");
        // Set only after both players have joined, so the fault strikes in the loop and not during
        // the matchmaking.
        faulty.Throws = true;
        Send(faultyPlayers[0], faulty.Id, 200);
        Send(soundPlayers[0], sound.Id, 200);
        Send(soundPlayers[1], sound.Id, 201);

        // 20 ms is the interval FakeMatch.Init asks for, so each advance lets the clock run one
        // loop of the sound match.
        _clock.Advance(TimeSpan.FromMilliseconds(20));
        Send(soundPlayers[0], sound.Id, 202);
        _clock.Advance(TimeSpan.FromMilliseconds(20));

        // Each message is handled as it arrives, in the order it came.
        Assert.Equal([[200], [201], [202]], sound.Loops);
        // The faulty match is cancelled with the hub's own reason and leaves the count, so only
        // the sound one of the two remains.
        Assert.Equal(RealtimeHub.CancelledByFault, faulty.CancelledWith);
        Assert.Equal(1, _hub.MatchCount);
        // Its players hear the end; the sound match's players hear nothing of it.
        Assert.All(faultyPlayers, p => Assert.Contains(p.Sent, IsCancel));
        Assert.All(soundPlayers, p => Assert.DoesNotContain(p.Sent, IsCancel));
        // The fault is logged once, by its exception type and without stack trace lines, which
        // would contain "   at ".
        Assert.Single(_log, line => line.Contains("InvalidOperationException", StringComparison.Ordinal) && !line.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_match_busy_in_its_loop_holds_up_neither_another_match_nor_the_matchmaker()
    {
        var (busy, busyPlayers) = Matched("a", "b");
        var (other, otherPlayers) = Matched("c", "d");
        using var release = new ManualResetEventSlim();
        busy.BlockUntil = release;
        // Receive runs the match loop on the calling thread, so the blocking send needs a thread
        // of its own or the test would stop here.
        var busyLoop = Task.Run(() => Send(busyPlayers[0], busy.Id, 200));
        // Waits until the loop is really inside its block; without this the checks below could
        // pass before the match was busy.
        Assert.True(SpinWait.SpinUntil(() => busy.Blocked, TimeSpan.FromSeconds(10)), "the busy match's loop started");

        Send(otherPlayers[0], other.Id, 201);
        _clock.Advance(TimeSpan.FromMilliseconds(20));
        // Matching a third pair while the first match is still blocked shows that the matchmaker
        // does not wait for its loop.
        var (late, _) = Matched("e", "f");

        Assert.Equal([[201]], other.Loops);
        Assert.Equal(3, _hub.MatchCount);
        Assert.NotNull(late);
        release.Set();
        // The blocked loop must finish after the release and still record its message.
        await busyLoop.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal([[200]], busy.Loops);
    }

    [Fact]
    public void A_signal_reaches_the_running_match_it_names_and_no_other()
    {
        var (match, _) = Matched("a", "b");

        Assert.Equal("answer to state", _hub.Signal(match.Id, "state"));
        Assert.Null(_hub.Signal("no-such-match", "state"));
    }

    /// <summary>
    /// The first two cases repeat a JSON key, at the inner and the outer level; the last two carry
    /// a field of the wrong form. MATCH is replaced by the real match id, so those two are refused
    /// for the field and not for an unknown match.
    /// </summary>
    [Theory]
    [InlineData("""{"cid":"1","matchmaker_add":{},"matchmaker_add":{}}""", "Malformed envelope")]
    [InlineData("""{"cid":"1","cid":"2","match_leave":{}}""", "Malformed envelope")]
    [InlineData("""{"cid":"1","match_data_send":{"match_id":"MATCH","op_code":"two","data":""}}""", "op_code must be a whole number.")]
    [InlineData("""{"cid":"1","match_data_send":{"match_id":"MATCH","op_code":"200","data":"not base64!"}}""", "data must be base64.")]
    public void A_malformed_envelope_is_a_bad_request_not_a_server_fault(string envelope, string message)
    {
        var (match, players) = Matched("a", "b");
        // Drops what the set-up logged, so the empty log checked at the end speaks for this
        // envelope only.
        _log.Clear();
        _hub.Receive(players[0], envelope.Replace("MATCH", match.Id, StringComparison.Ordinal));

        var error = JsonNode.Parse(players[0].Sent.Last())!["error"]!;
        Assert.Equal(RealtimeError.BadInput, (int)error["code"]!);
        Assert.StartsWith(message, (string?)error["message"], StringComparison.Ordinal);
        Assert.Empty(_log);
    }

    /// <summary>
    /// A match's data travels as base64 inside the envelope, so it is decoded before the search.
    /// Envelopes without match_data, such as the matchmaker's, give false.
    /// </summary>
    private static bool IsCancel(string envelope) => JsonNode.Parse(envelope)!["match_data"]?["data"] is { } data
        && Encoding.UTF8.GetString(Convert.FromBase64String((string)data!)).Contains("cancelled", StringComparison.Ordinal);

    private FakeMatch Created()
    {
        var match = new FakeMatch();
        _created.Add(match);
        return match;
    }

    /// <summary>Two players search, are matched and join; the match's id is the one the hub gave it.</summary>
    private (FakeMatch Match, FakeConnection[] Players) Matched(string first, string second)
    {
        var players = new[] { new FakeConnection(first), new FakeConnection(second) };
        foreach (var player in players)
        {
            _hub.Connected(player);
            _hub.Receive(player, """{"cid":"1","matchmaker_add":{"min_count":2,"max_count":2,"query":"*"}}""");
        }

        // The hub makes up the match id and tells it only in the matchmaker_matched envelope, so
        // it is read from there; Single also demands that the player was told exactly once.
        var id = (string)JsonNode.Parse(players[0].Sent.Single(e => e.Contains("matchmaker_matched", StringComparison.Ordinal)))!
            ["matchmaker_matched"]!["match_id"]!;
        foreach (var player in players)
        {
            _hub.Receive(player, $$$"""{"cid":"2","match_join":{"match_id":"{{{id}}}"}}""");
        }

        // The second player's search completes the pair, so the newest match belongs to these two.
        // The fake does not learn its id from Init and is given it here.
        var match = _created.Last();
        match.Id = id;
        return (match, players);
    }

    /// <summary>
    /// The op code goes out as a JSON string, and the data is an empty JSON object in base64. Three
    /// dollar signs let the JSON's own braces stand as text while triple braces insert values.
    /// </summary>
    private void Send(FakeConnection player, string matchId, long opCode) => _hub.Receive(player,
        $$$"""{"match_data_send":{"match_id":"{{{matchId}}}","op_code":"{{{opCode}}}","data":"{{{Convert.ToBase64String("{}"u8)}}}"}}""");

    private sealed class FakeConnection(string name) : IRealtimeConnection
    {
        public Presence Presence { get; } = new("user-" + name, "session-" + name, "firebase-" + name);
        public List<string> Sent { get; } = [];

        public void Send(string envelope) => Sent.Add(envelope);
    }

    private sealed class FakeMatch : IMatchHandler
    {
        public string Id { get; set; } = "";
        public bool Throws { get; set; }
        public List<List<long>> Loops { get; } = [];
        public string? CancelledWith { get; private set; }

        /// <summary>
        /// The 20 ms is the tick interval the tests advance the clock by.
        /// </summary>
        public MatchSetup Init(MatchInit init) => new("fake", TimeSpan.FromMilliseconds(20));

        public string? JoinAttempt(Presence presence, DateTimeOffset now) => null;

        public void Join(Presence presence, DateTimeOffset now, IMatchDispatcher dispatcher)
        {
        }

        public void Leave(Presence presence, DateTimeOffset now, IMatchDispatcher dispatcher)
        {
        }

        /// <summary>When set, a loop handed messages waits for it, as a match busy for a long time would.</summary>
        public ManualResetEventSlim? BlockUntil { get; set; }

        /// <summary>
        /// Turns true just before the loop starts to wait and is never reset, so a test can poll it
        /// from another thread.
        /// </summary>
        public bool Blocked { get; private set; }

        public bool Loop(IReadOnlyList<MatchMessage> messages, DateTimeOffset now, IMatchDispatcher dispatcher)
        {
            // Only a loop with messages blocks, so ticks by the clock alone pass through even
            // while BlockUntil is set.
            if (BlockUntil is { } release && messages.Count > 0)
            {
                Blocked = true;
                // The limit lets the thread go in the end if a failing test never sets the event.
                release.Wait(TimeSpan.FromSeconds(30));
            }

            if (Throws)
            {
                throw new InvalidOperationException("a fault in the match");
            }

            // Loops run by the clock alone are left out: what counts is which messages each loop was handed.
            if (messages.Count > 0)
            {
                Loops.Add([.. messages.Select(m => m.OpCode)]);
            }

            return true;
        }

        public void Terminate(DateTimeOffset now, IMatchDispatcher dispatcher)
        {
        }

        public string? Signal(string data, DateTimeOffset now, IMatchDispatcher dispatcher) => "answer to " + data;

        /// <summary>
        /// Keeps the reason for the test and sends a message holding the word "cancelled", which
        /// IsCancel looks for in what the players received.
        /// </summary>
        public void Cancel(string reason, DateTimeOffset now, IMatchDispatcher dispatcher)
        {
            CancelledWith = reason;
            dispatcher.Send(100, Encoding.UTF8.GetBytes($$"""{"cancelled":"{{reason}}"}"""));
        }
    }
}
