using System.Text.Json.Nodes;
using Quillrush.Protocol;
using Quillrush.Server.GameServer;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.GameServer.Matches;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>A battle between "A" and "B" on a known board, driven by a clock the test moves; records what the match sends.</summary>
internal sealed class BattleRig : IMatchDispatcher, IRatingBook, IHeroRecords, IWordDictionary, IBattleRecorder, IMatchOutcomes
{
    // Row 0 first: CAT across the bottom, TREE backwards in row 2, DOG down the last column.
    public static readonly string[] Board = ["CATQQQ", "QQQQQQ", "EERTQQ", "QQQQQD", "QQQQQO", "QQQQQG", "QQQQQQ"];

    public static readonly Presence A = new("user-a", "session-a", "firebase-a");
    public static readonly Presence B = new("user-b", "session-b", "firebase-b");

    /// <summary>
    /// Holds ACT although the first board does not spell it, so tests can tell "not on the board"
    /// from "not a word". Lookups ignore case.
    /// </summary>
    private static readonly HashSet<string> Words = new(["CAT", "TREE", "DOG", "ACT"], StringComparer.OrdinalIgnoreCase);

    /// <summary>Unscaled cards: id, duration, cool-down, value, cost in units.</summary>
    public static readonly SpellBook Spells = new(
    [
        new(SpellCard.Strength, "Bold Type", 10, 24, 30, 5),
        new(SpellCard.Weaken, "Fine Print", 10, 24, 30, 5),
        new(SpellCard.Heal, "Second Draft", 0, 16, 8, 4),
        new(SpellCard.TimeFreeze, "Paperweight", 5, 20, 0, 3),
        new(SpellCard.TimeGrease, "Slippery Nib", 5, 20, 0, 3),
        new(SpellCard.BoardShuffle, "Shuffle the Drafts", 0, 12, 0, 2),
        new(SpellCard.Confuse, "Ink Blot", 6, 22, 0, 4),
    ], [0]);

    /// <summary>After the first board, a shuffle deals this one: DOG across the bottom.</summary>
    public static readonly string[] ShuffledBoard = ["DOGQQQ", "QQQQQQ", "QQQQQQ", "QQQQQQ", "QQQQQQ", "QQQQQQ", "QQQQQQ"];

    /// <summary>
    /// Counts the boards handed out: the first request gets Board, later ones get ShuffledBoard.
    /// </summary>
    private int _deals;

    private readonly List<MatchMessage> _inbox = [];

    /// <param name="heroes">Where the heroes come from; by default <see cref="Heroes"/>.</param>
    /// <param name="rated">False for a friendly battle.</param>
    public BattleRig(BattleSettings? settings = null, int firstTurn = 0, IHeroRecords? heroes = null, bool rated = true)
    {
        Now = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
        Match = new BattleMatch(Services(firstTurn, heroes), settings ?? new BattleSettings()) { Recorder = this, Rated = rated };
        Match.Init(new MatchInit("match", "node", [A, B], Now));
    }

    /// <summary>A battle taken up from a snapshot at the given time, as a restarted server does; nobody has rejoined yet.</summary>
    public BattleRig(BattleSnapshot snapshot, DateTimeOffset now, BattleSettings? settings = null)
    {
        Now = now;
        _deals = 1;
        Match = BattleMatch.Resume(snapshot, Services(0), settings ?? new BattleSettings(), now);
        Match.Recorder = this;
        Match.Init(new MatchInit("match", "node", [], now));
    }

    /// <summary>What the match handed over to be stored, in order; null where it ended.</summary>
    public List<BattleSnapshot?> Recorded { get; } = [];

    public BattleMatch Match { get; }

    /// <summary>What a referee hosted by something other than the server needs, from this rig's heroes, words and board.</summary>
    public RefereeServices RefereeServices => Services(0).ForReferee();
    public DateTimeOffset Now { get; private set; }
    public bool Running { get; private set; } = true;
    public List<(long OpCode, JsonObject Body, string To)> Sent { get; } = [];
    public List<(string First, string Second, double Score)> Rated { get; } = [];
    public List<string> LogLines { get; } = [];

    /// <summary>When set, the ends handed over to be applied wait in <see cref="HeldOutcomes"/> instead of being applied at once.</summary>
    public bool HoldsOutcomes { get; set; }

    public List<Action> HeldOutcomes { get; } = [];

    /// <summary>A word the dictionary fails on, as a server fault would.</summary>
    public string? FaultyWord { get; set; }

    /// <summary>
    /// Open to changes, but a test has to make them before Started. The position in Spells is the
    /// slot number, so the null keeps Ann's slot 1 empty and her heal in slot 2.
    /// </summary>
    public Dictionary<string, Hero> Heroes { get; } = new()
    {
        ["firebase-a"] = new Hero
        {
            DisplayName = "Ann",
            Health = 40,
            Strength = 10,
            Defence = 0,
            AvatarId = 101,
            Spells = [Slot(SpellCard.Strength), null, Slot(SpellCard.Heal), Slot(SpellCard.TimeFreeze), Slot(SpellCard.BoardShuffle)],
        },
        ["firebase-b"] = new Hero
        {
            DisplayName = "Bob",
            Health = 30,
            Strength = 1,
            Defence = 5,
            AvatarId = 102,
            Spells = [Slot(SpellCard.Weaken), Slot(SpellCard.TimeGrease)],
        },
    };

    /// <summary>Both join and send their handshakes; the battle starts with the first tick.</summary>
    public BattleRig Started()
    {
        Join(A);
        Join(B);
        Handshake(A);
        Handshake(B);
        // Until this tick the handshakes are only queued and the match has not seen them.
        Tick();
        return this;
    }

    public void Join(Presence presence)
    {
        // Null means accepted, so a refused join fails the test here. Tests that expect a refusal
        // call JoinAttempt themselves.
        Assert.Null(Match.JoinAttempt(presence, Now));
        Match.Join(presence, Now, this);
    }

    public void Leave(Presence presence) => Match.Leave(presence, Now, this);

    /// <summary>
    /// The claimed strength and defence of 99 differ from both heroes' records, so using them
    /// instead of the records would change the damage that tests expect.
    /// </summary>
    public void Handshake(Presence presence, float claimedHealth = 40) =>
        _inbox.Add(new MatchMessage(presence, MatchOpCodes.Handshake, BattleJson.Encode(new ClientData
        {
            FirebaseId = presence.Username,
            Hero = new Hero { Health = claimedHealth, Strength = 99, Defence = 99 },
        })));

    public void Word(Presence presence, string word) =>
        _inbox.Add(new MatchMessage(presence, MatchOpCodes.WordFound, BattleJson.Encode(new WordFound { Word = word })));

    public void Cast(Presence presence, int slot, string id = "") =>
        _inbox.Add(new MatchMessage(presence, MatchOpCodes.CastSpell, BattleJson.Encode(new SpellCast { Slot = slot, Id = id })));

    /// <summary>A message as a client could send it, whatever its bytes.</summary>
    public void Raw(Presence presence, long opCode, string payload) =>
        _inbox.Add(new MatchMessage(presence, opCode, System.Text.Encoding.UTF8.GetBytes(payload)));

    public void Tick()
    {
        // Passes a copy, so clearing the queue afterwards cannot empty the list the match was
        // given.
        Running = Match.Loop([.. _inbox], Now, this);
        _inbox.Clear();
    }

    /// <summary>Moves the clock in tenth-of-a-second ticks, as the server runs it.</summary>
    public void Advance(double seconds)
    {
        // Rounding keeps floating-point error from losing a tick: 28.0 - 4 - 0.1 seconds gives 239
        // ticks. Zero seconds gives none. The clock moves before each tick, so the last one runs
        // exactly at the requested time.
        for (var i = 0; i < Math.Round(seconds * 10); i++)
        {
            Now += TimeSpan.FromSeconds(0.1);
            Tick();
        }
    }

    /// <summary>
    /// Throws if no state has been sent yet, so the battle must have started or ended first.
    /// </summary>
    public JsonObject LastState() => Sent.Last(s => s.OpCode == MatchOpCodes.GameStateUpdate).Body;

    /// <summary>
    /// Matches on session id and includes broadcasts, so a player who returns under a new session
    /// is queried with the new presence. The query is lazy and reads Sent when it is enumerated.
    /// </summary>
    public IEnumerable<JsonObject> To(Presence presence, long opCode) =>
        Sent.Where(s => s.OpCode == opCode && (s.To == presence.SessionId || s.To == "all")).Select(s => s.Body);

    public void Send(long opCode, byte[] data, IReadOnlyList<Presence>? targets = null)
    {
        // Parses the encoded bytes, so tests check the JSON a client would receive, property names
        // included.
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

    public void Record(BattleSnapshot snapshot) => Recorded.Add(snapshot);

    public void Ended() => Recorded.Add(null);

    public double Rating(string userId) => 1000;

    public (int First, int Second) Record(string firstUserId, string secondUserId, double firstScore)
    {
        Rated.Add((firstUserId, secondUserId, firstScore));
        // The score belongs to the first player: 1 is a win, 0 a loss, and other values change
        // nothing.
        return firstScore switch { 1 => (16, -16), 0 => (-16, 16), _ => (0, 0) };
    }

    public Hero? Find(string firebaseId) => Heroes.GetValueOrDefault(firebaseId);

    public void Apply(Action outcome)
    {
        if (HoldsOutcomes)
        {
            HeldOutcomes.Add(outcome);
        }
        else
        {
            outcome();
        }
    }

    public bool Contains(string word) =>
        string.Equals(word, FaultyWord, StringComparison.OrdinalIgnoreCase) ? throw new InvalidOperationException("dictionary fault") : Words.Contains(word);

    private static Spell Slot(string id) => new() { Id = id };

    private BattleServices Services(int firstTurn, IHeroRecords? heroes = null) => new(heroes ?? this, this, () => new LetterBoard(_deals++ == 0 ? Board : ShuffledBoard), this,
        new FixedRandom(firstTurn), new ListLoggerProvider(LogLines).CreateLogger("battle"), Spells)
    { Outcomes = this };

    private sealed class FixedRandom(int value) : Random
    {
        /// <summary>
        /// Ignores maxValue, so the value given to the rig must itself be a valid index: 0 or 1 for
        /// two players.
        /// </summary>
        public override int Next(int maxValue) => value;
    }
}
