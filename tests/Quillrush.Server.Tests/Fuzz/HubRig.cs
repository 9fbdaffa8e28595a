using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quillrush.Protocol;
using Quillrush.Server.GameServer;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.GameServer.Realtime;
using Quillrush.Server.Tests.GameServer;

namespace Quillrush.Server.Tests.Fuzz;

/// <summary>
/// One real-time hub hosting two battles, each of two players on their own fake socket, each ticked fifty times a second on its own timer
/// by a clock the test moves. The first battle's first player is the one a fuzz target speaks for; the second
/// battle is the bystander whose every envelope is kept with the tick it arrived in.
/// </summary>
internal sealed class HubRig
{
    public static readonly TimeSpan TickLength = TimeSpan.FromMilliseconds(20);

    /// <summary>Six seconds: the board dealt, the first countdown over and the first turn under way.</summary>
    public const int Ticks = 300;

    public const int HandshakeTick = 5;

    private static readonly Lazy<List<string>> Quiet = new(() => new HubRig().Play([]).BystanderLog);

    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly RecordingLogger _log = new();
    private readonly RealtimeHub _hub;

    // The single battle's heroes, words and ratings serve both battles here.
    private readonly BattleRig _records = new();
    private int _ticks;

    public HubRig()
    {
        _hub = new RealtimeHub(
            _ => new BattleMatch(new BattleServices(_records, _records, () => new LetterBoard(BattleRig.Board), _records,
                new Random(7), _log, BattleRig.Spells), new BattleSettings()),
            _ => 1000, _clock, _log);
        foreach (var connection in new[] { Sender, SenderOpponent, Bystander, BystanderOpponent })
        {
            _hub.Connected(connection);
        }

        // Two pairs queue one after the other, so each pair makes its own match.
        FirstMatchId = Matched(Sender, SenderOpponent);
        SecondMatchId = Matched(Bystander, BystanderOpponent);
        foreach (var (connection, match) in new[]
            { (Sender, FirstMatchId), (SenderOpponent, FirstMatchId), (Bystander, SecondMatchId), (BystanderOpponent, SecondMatchId) })
        {
            Receive(connection, new JsonObject { ["cid"] = "join", ["match_join"] = new JsonObject { ["match_id"] = match } }.ToJsonString());
        }
    }

    public FakeConnection Sender { get; } = new("user-a1", BattleRig.A.Username);
    public FakeConnection SenderOpponent { get; } = new("user-b1", BattleRig.B.Username);
    public FakeConnection Bystander { get; } = new("user-a2", BattleRig.A.Username);
    public FakeConnection BystanderOpponent { get; } = new("user-b2", BattleRig.B.Username);
    public string FirstMatchId { get; }
    public string SecondMatchId { get; }

    /// <summary>What the bystanders received, each envelope with its tick; the match id is left out, as it differs per run.</summary>
    public List<string> BystanderLog { get; } = [];

    /// <summary>Server faults: log entries at error level or above, or with an exception.</summary>
    public IReadOnlyList<string> Faults => _log.Faults;

    /// <summary>The four players send their handshakes.</summary>
    public void Handshakes()
    {
        foreach (var (connection, match) in new[]
            { (Sender, FirstMatchId), (SenderOpponent, FirstMatchId), (Bystander, SecondMatchId), (BystanderOpponent, SecondMatchId) })
        {
            Receive(connection, DataEnvelope(match, MatchOpCodes.Handshake,
                BattleJson.Encode(new ClientData { FirebaseId = connection.Presence.Username, Hero = new Hero { Health = 40 } })));
        }
    }

    public void Receive(FakeConnection connection, string envelope) => _hub.Receive(connection, envelope);

    /// <summary>
    /// Runs <see cref="Ticks"/> ticks, the handshakes sent before tick <see cref="HandshakeTick"/>, each delivery
    /// from the sender before its tick (so deliveries before the handshakes come before the board is dealt).
    /// </summary>
    public HubRig Play(IReadOnlyList<(int Tick, string Envelope)> deliveries)
    {
        for (var tick = 0; tick < Ticks; tick++)
        {
            if (tick == HandshakeTick)
            {
                Handshakes();
            }

            foreach (var (_, envelope) in deliveries.Where(d => d.Tick == tick))
            {
                // As the socket hands it over: frames are UTF-8, so a lone surrogate arrives as a replacement character.
                Receive(Sender, Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(envelope)));
            }

            Tick();
        }

        return this;
    }

    /// <summary>What the bystanders receive when nobody else sends anything: what they must receive whatever the sender does.</summary>
    public static IReadOnlyList<string> QuietBystanderLog => Quiet.Value;

    public void Tick()
    {
        // The matches' loops run on timers from this clock.
        _clock.Advance(TickLength);
        _ticks++;
        foreach (var connection in new[] { Bystander, BystanderOpponent })
        {
            BystanderLog.AddRange(connection.Drain().Select(envelope =>
                $"{_ticks} {connection.Presence.UserId} {envelope.Replace(SecondMatchId, "match", StringComparison.Ordinal)}"));
        }

        Sender.Drain();
        SenderOpponent.Drain();
    }

    public static string DataEnvelope(string matchId, long opCode, byte[] data) => new JsonObject
    {
        ["match_data_send"] = new JsonObject
        {
            ["match_id"] = matchId,
            ["op_code"] = opCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["presences"] = new JsonArray(),
            ["data"] = Convert.ToBase64String(data),
        },
    }.ToJsonString();

    private string Matched(FakeConnection first, FakeConnection second)
    {
        foreach (var connection in new[] { first, second })
        {
            Receive(connection, """{"cid":"add","matchmaker_add":{"min_count":2,"max_count":2,"query":"*"}}""");
        }

        var matched = first.Drain().Select(envelope => JsonNode.Parse(envelope)!["matchmaker_matched"]).Single(m => m is not null);
        second.Drain();
        return (string)matched!["match_id"]!;
    }

    internal sealed class FakeConnection(string userId, string username) : IRealtimeConnection
    {
        private readonly List<string> _received = [];

        public Presence Presence { get; } = new(userId, "session-" + userId, username);

        public void Send(string envelope) => _received.Add(envelope);

        public List<string> Drain()
        {
            var received = _received.ToList();
            _received.Clear();
            return received;
        }
    }

    private sealed class RecordingLogger : ILogger<RealtimeHub>
    {
        public List<string> Faults { get; } = [];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel >= LogLevel.Error || exception is not null)
            {
                Faults.Add($"{logLevel}: {formatter(state, exception)} {exception}");
            }
        }
    }
}
