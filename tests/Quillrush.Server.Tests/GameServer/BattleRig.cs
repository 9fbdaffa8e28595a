using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using Quillrush.Protocol;
using Quillrush.Server.GameServer;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>A battle between "A" and "B" on a known board, driven by a clock the test moves; records what the match sends.</summary>
internal sealed class BattleRig : IMatchDispatcher, IRatingBook, IHeroRecords, IWordDictionary
{
    // Row 0 first: CAT across the bottom, TREE backwards in row 2, DOG down the last column.
    public static readonly string[] Board = ["CATQQQ", "QQQQQQ", "EERTQQ", "QQQQQD", "QQQQQO", "QQQQQG", "QQQQQQ"];

    public static readonly Presence A = new("user-a", "session-a", "firebase-a");
    public static readonly Presence B = new("user-b", "session-b", "firebase-b");

    private static readonly HashSet<string> Words = new(["CAT", "TREE", "DOG", "ACT"], StringComparer.OrdinalIgnoreCase);

    private readonly List<MatchMessage> _inbox = [];

    public BattleRig(BattleSettings? settings = null, int firstTurn = 0)
    {
        Now = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
        Match = new BattleMatch([A, B], new BattleServices(this, this, () => new LetterBoard(Board), this, new FixedRandom(firstTurn),
            NullLogger.Instance), settings ?? new BattleSettings(), Now);
    }

    public BattleMatch Match { get; }
    public DateTimeOffset Now { get; private set; }
    public bool Running { get; private set; } = true;
    public List<(long OpCode, JsonObject Body, string To)> Sent { get; } = [];
    public List<(string First, string Second, double Score)> Rated { get; } = [];

    public Dictionary<string, Hero> Heroes { get; } = new()
    {
        ["firebase-a"] = new Hero { DisplayName = "Ann", Health = 40, Strength = 10, Defence = 0, AvatarId = 101 },
        ["firebase-b"] = new Hero { DisplayName = "Bob", Health = 30, Strength = 1, Defence = 5, AvatarId = 102 },
    };

    /// <summary>Both join and send their handshakes; the battle starts with the first tick.</summary>
    public BattleRig Started()
    {
        Join(A);
        Join(B);
        Handshake(A);
        Handshake(B);
        Tick();
        return this;
    }

    public void Join(Presence presence)
    {
        Assert.Null(Match.JoinAttempt(presence, Now));
        Match.Join(presence, Now, this);
    }

    public void Leave(Presence presence) => Match.Leave(presence, Now, this);

    public void Handshake(Presence presence, float claimedHealth = 40) =>
        _inbox.Add(new MatchMessage(presence, MatchOpCodes.Handshake, BattleJson.Encode(new ClientData
        {
            FirebaseId = presence.Username,
            Hero = new Hero { Health = claimedHealth, Strength = 99, Defence = 99 },
        })));

    public void Word(Presence presence, string word) =>
        _inbox.Add(new MatchMessage(presence, MatchOpCodes.WordFound, BattleJson.Encode(new WordFound { Word = word })));

    public void Tick()
    {
        Running = Match.Loop([.. _inbox], Now, this);
        _inbox.Clear();
    }

    /// <summary>Moves the clock in tenth-of-a-second ticks, as the server runs it.</summary>
    public void Advance(double seconds)
    {
        for (var i = 0; i < Math.Round(seconds * 10); i++)
        {
            Now += TimeSpan.FromSeconds(0.1);
            Tick();
        }
    }

    public JsonObject LastState() => Sent.Last(s => s.OpCode == MatchOpCodes.GameStateUpdate).Body;

    public IEnumerable<JsonObject> To(Presence presence, long opCode) =>
        Sent.Where(s => s.OpCode == opCode && (s.To == presence.SessionId || s.To == "all")).Select(s => s.Body);

    public void Send(long opCode, byte[] data, IReadOnlyList<Presence>? targets = null)
    {
        var body = JsonNode.Parse(data)!.AsObject();
        if (targets is null)
        {
            Sent.Add((opCode, body, "all"));
        }
        else
        {
            Sent.AddRange(targets.Select(t => (opCode, body, t.SessionId)));
        }
    }

    public double Rating(string userId) => 1000;

    public (int First, int Second) Record(string firstUserId, string secondUserId, double firstScore)
    {
        Rated.Add((firstUserId, secondUserId, firstScore));
        return firstScore switch { 1 => (16, -16), 0 => (-16, 16), _ => (0, 0) };
    }

    public Hero? Find(string firebaseId) => Heroes.GetValueOrDefault(firebaseId);

    public bool Contains(string word) => Words.Contains(word);

    private sealed class FixedRandom(int value) : Random
    {
        public override int Next(int maxValue) => value;
    }
}
