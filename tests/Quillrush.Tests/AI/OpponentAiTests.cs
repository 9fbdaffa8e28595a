/*
 * Tests the computer opponent against a fixed board, scripted random draws and a controller that
 * records what it is told. Init wires these together and loads the shipped tree; a test then
 * raises events or calls the opponent directly. It checks the outcome in two places: the variables
 * the tree reads, and the words, misses and messages the controller received. The fields are new
 * for each test, so Init has to come first in each one.
 */
using Quillrush.AI;
using Quillrush.Battle;
using Quillrush.Engine.Time;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.AI;

/// <summary>
/// The rows below the first hold nothing but Q, X and Z, so CAT can be read in row 0 alone.
/// </summary>
public sealed class OpponentAiTests : IDisposable
{
    // Row 0 reads CATXZQ: an anchor on C at (0, 0) finds CAT along +x.
    private static readonly string[] Rows = ["CATXZQ", "QXZQXZ", "QXZQXZ", "QXZQXZ", "QXZQXZ", "QXZQXZ", "QXZQXZ"];

    private readonly GameState _gameState = new();
    private readonly PowerupService _powerups = new();
    private readonly HealthPointsChangedEvent _health = new();
    private readonly RecordingController _controller = new();
    private readonly OpponentAi _opponent = new();
    /// <summary>
    /// Health starts at its maximum of 80, which lets the tests show both damage and the cap on
    /// healing. The powerups mix the two types so that splitting them can be checked.
    /// </summary>
    private readonly GameInfo _game = new()
    {
        User = new User { UserId = "hero", UserLevel = new UserLevel { DifficultyMultiplier = 0.5f } },
        Opponent = new User
        {
            UserId = "Smudge",
            Health = 80,
            MaxHealth = 80,
            UserLevel = new UserLevel(),
            Powerups =
            [
                new Powerup { id = GameConstants.POWERUP_HEAL, powerupType = PowerupType.Defensive },
                new Powerup { id = GameConstants.POWERUP_WEAKEN, powerupType = PowerupType.Offensive },
                new Powerup { id = GameConstants.POWERUP_TIME_FREEZE, powerupType = PowerupType.Defensive },
            ],
        },
    };

    /// <summary>
    /// Kept out of the constructor because each test scripts its own draws, which are used up in
    /// order. The board is asked for column x and row y, while the array is indexed by row first,
    /// hence the swap. The word check accepts nothing but CAT.
    /// </summary>
    private void Init(params double[] draws) => _opponent.Init(
        new OpponentSetup(_gameState, _game, (x, y) => Rows[y][x].ToString(), _controller, _powerups, w => w is "CAT")
        {
            Random = new ScriptedRandom(draws),
            Clock = new GameClock(new ManualTimeSource()),
            TreeAsset = Path.Combine(AppContext.BaseDirectory, "content", "ai", "opponent.json"),
            HealthChannel = _health,
            PowerupChannel = new PowerupActivatedEvent(),
        });

    /// <summary>
    /// Looks the tree up at each use, so it must not be read before Init has supplied the tree's
    /// asset.
    /// </summary>
    private SharedVariables Variables => _opponent.BehaviorTree.Variables;

    [Fact]
    public void Init_feeds_the_tree_from_the_battle()
    {
        Init();

        Assert.Equal(80f, Variables.Get<float>("MaxHealth").Value);
        Assert.Equal(80f, Variables.Get<float>("Health").Value);
        Assert.Equal(PowerupService.InitialElixir, Variables.Get<float>("Elixir").Value);
        // The three powerups are split by type, and the defensive ones keep the order they have in
        // the user's list.
        Assert.Equal([GameConstants.POWERUP_WEAKEN], Variables.Get<List<Powerup>>("OffensivePowerups").Value.Select(p => p.id));
        Assert.Equal([GameConstants.POWERUP_HEAL, GameConstants.POWERUP_TIME_FREEZE], Variables.Get<List<Powerup>>("DefensivePowerups").Value.Select(p => p.id));

        // Changed after Init, so the variable must follow the game state and not just copy it
        // once.
        _gameState.GameSateRx.Value = GameConstants.GAME_STATE_PLAYING;
        Assert.Equal(GameConstants.GAME_STATE_PLAYING, Variables.Get<int>("GameState").Value);
    }

    [Fact]
    public void The_turn_calls_set_whose_turn_it_is_and_say_hmm()
    {
        Init();

        _opponent.OpponentTurnStarting();
        Assert.True(Variables.Get<bool>("IsOpponentsTurn").Value);
        var line = Assert.Single(_controller.Messages);
        // The line is due at once, unlike the filler after a miss, which carries a delay.
        Assert.Equal(("Hmm...", 1, 0f), (line.Message, line.Priority, line.DelayInSeconds));

        _opponent.OpponentTurnEnding();
        Assert.False(Variables.Get<bool>("IsOpponentsTurn").Value);
    }

    /// <summary>
    /// The id names who acted, so the hero's attack lowers the computer's health and the computer's
    /// own attack leaves it alone. From 70, the rows give 70 - 10 = 60, 70 + 5 = 75, no change for
    /// the computer's attack or the hero's heal, and 70 + 50 capped at 80.
    /// </summary>
    [Theory]
    [InlineData("hero", -10f, true, 60f)]
    [InlineData("Smudge", 5f, false, 75f)]
    [InlineData("Smudge", -10f, true, 70f)]
    [InlineData("hero", 5f, false, 70f)]
    [InlineData("Smudge", 50f, false, 80f)]
    public void Health_follows_the_players_attacks_and_the_computers_own_heals(string playerId, float delta, bool isAttack, float health)
    {
        Init();
        // Brings health from 80 to 60 and then to 70, so that the row under test has room to move
        // both ways.
        _health.Raise("hero", -20, true);
        _health.Raise("Smudge", 10, false);
        Assert.Equal(70f, Variables.Get<float>("Health").Value);

        _health.Raise(playerId, delta, isAttack);

        Assert.Equal(health, Variables.Get<float>("Health").Value);
    }

    [Fact]
    public void A_staged_miss_says_argh_and_counts_as_an_attempt()
    {
        Init(0.7);

        // The result is true although no word was found: it reports that an attempt was made, not
        // that it scored.
        Assert.True(_opponent.SearchForWord(isCorrect: false, anchorRetried: false));

        Assert.Equal(["Argh!!"], _controller.Misses);
        var filler = Assert.Single(_controller.Messages);
        Assert.Equal(("Hmm...", 0.85f), (filler.Message, filler.DelayInSeconds));
    }

    [Fact]
    public void A_found_word_is_scored_and_announced_and_never_found_again()
    {
        // Anchor (0, 0) on C, then the filler draw; the second search draws the same anchor.
        Init(0, 0, 0.2, 0, 0);

        Assert.True(_opponent.SearchForWord(isCorrect: true, anchorRetried: false));
        // The same anchor leads to CAT again, which is already in the found words, so the search
        // reports failure.
        Assert.False(_opponent.SearchForWord(isCorrect: true, anchorRetried: false));

        // One entry after two searches shows that the repeat was neither scored nor announced; the
        // single message below shows that it brought no filler line either.
        Assert.Equal([("CAT", 5, "Aha! \"CAT\"", "Smudge")], _controller.Words);
        Assert.Equal("Um...", Assert.Single(_controller.Messages).Message);
        Assert.Equal(["CAT"], _opponent.WordsFound);
    }

    /// <summary>
    /// The test framework calls this after each test, which releases the game state that the test's
    /// opponent was attached to.
    /// </summary>
    public void Dispose() => _gameState.Dispose();

    /// <summary>
    /// Keeps the arguments of each call in order and does nothing else, so a test can check both
    /// what was said and how often.
    /// </summary>
    private sealed class RecordingController : IOpponentAi
    {
        public List<(string Word, int Score, string Message, string PlayerId)> Words { get; } = [];

        public List<string> Misses { get; } = [];

        public List<MessageItem> Messages { get; } = [];

        public void CorrectWordFound(string word, int score, string message, string playerId) => Words.Add((word, score, message, playerId));

        public void IncorrectWordAttempted(string message) => Misses.Add(message);

        public void AddMessage(MessageItem messageItem) => Messages.Add(messageItem);

        /// <summary>
        /// There are no arguments to keep, so the calls are counted.
        /// </summary>
        public void OpponentTurnDone() => TurnsDone++;

        public int TurnsDone { get; private set; }
    }
}
