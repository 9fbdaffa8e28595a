/*
 * Checks the rules that turn a finished game into its results: the winner, gold, experience, gems,
 * an unlocked card and a cut scene. The tests build a game that points into one shared five-game
 * level and pass both to the rules, with a seeded random source so that the outcome repeats.
 * Smaller rules, such as the position in the level, the gem draw and the ordering of words, are
 * called directly.
 */
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Tests.Model;

namespace Quillrush.Tests.Results;

public class GameResultsRulesTests
{
    /// <summary>
    /// Battle mode looks at the opponent's health and not at the scores: 40 to 10 is still a loss
    /// while the enemy has 3 left. Arcade mode compares the scores and ignores health.
    /// </summary>
    [Theory]
    [InlineData(GameConstants.GAME_MODE_BATTLE, 40, 10, 0f, true)] // killed in the last round
    [InlineData(GameConstants.GAME_MODE_BATTLE, 40, 10, 3f, false)] // rounds ran out, the enemy still stands
    [InlineData(GameConstants.GAME_MODE_ARCADE, 30, 30, 5f, true)] // a tie goes to the local side
    [InlineData(GameConstants.GAME_MODE_ARCADE, 29, 30, 0f, false)]
    public void The_winner_is_decided_by_the_mode(int mode, int userScore, int opponentScore, float opponentHealth, bool localWins)
    {
        var info = Game(mode, userScore, opponentScore, opponentHealth, gameIndex: 0);

        var results = Compute(info);

        Assert.Equal(localWins, results.IsLocalUserWinner);
        Assert.Same(localWins ? info.User : info.Opponent, results.Winner);
        if (!localWins)
        {
            Assert.Equal((0, 0, 0), (results.GoldReward, results.XpReward, results.GemReward));
            // The game at index 0 does have a card to unlock, so the null here shows that a loss
            // withholds it.
            Assert.Null(results.CardUnlocked);
            Assert.Null(results.CutScene);
        }
    }

    /// <summary>
    /// The position is the index over the last index, as in 2 / (5 - 1) = 0.5. A single game would
    /// divide by zero, so it has its own result.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0f)]
    [InlineData(2, 5, 0.5f)]
    [InlineData(4, 5, 1f)]
    [InlineData(0, 1, 1f)] // a level of one game: its only game is its last
    public void Position_in_the_level_runs_from_first_to_last_game(int index, int count, float expected) =>
        Assert.Equal(expected, GameResultsRules.Position(index, count));

    [Fact]
    public void The_third_of_five_games_earns_the_middle_of_the_ranges_rounded_up()
    {
        var results = Compute(Game(GameConstants.GAME_MODE_BATTLE, 50, 20, 0f, gameIndex: 2));

        Assert.Equal(22, results.GoldReward); // 10 + 23 × 0.5 = 21.5, rounded up
        // 30 + 50 × 0.5 = 55, already whole.
        Assert.Equal(55, results.XpReward);
        Assert.Same(TestLevel.games[2], results.LevelGame);
        // Two cut scenes are set for index 2, and the introduction comes first in the list, so it
        // has to be skipped to reach this one.
        Assert.Equal("after game 3", results.CutScene?.cutSceneName);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Gem_chance_zero_never_and_one_always_gives_one_to_four_gems(float probability)
    {
        var seen = new HashSet<int>();
        // Each seed gives one draw. The fixed seeds make the run repeatable, and 400 of them are
        // enough for every amount from 1 to 4 to turn up.
        for (var seed = 0; seed < 400; seed++)
        {
            seen.Add(GameResultsRules.Gems(probability, new Random(seed)));
        }

        Assert.Equal(probability == 0 ? [0] : [1, 2, 3, 4], seen.Order());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_card_is_unlocked_only_when_it_was_not_found_before(bool alreadyFound, bool unlocked)
    {
        ShippedCards.Install();
        // The found card has the same identifier but its own level, so a card counts as found by
        // identifier.
        var found = alreadyFound ? new List<Card> { new() { itemIdentifier = GameConstants.POWERUP_HEAL, level = 3 } } : [];

        var results = GameResultsRules.Compute(Game(GameConstants.GAME_MODE_BATTLE, 50, 20, 0f, gameIndex: 0), [TestLevel], found, new Random(1));

        Assert.Equal(unlocked, results.CardUnlocked != null);
    }

    [Fact]
    public void An_online_game_matches_no_story_game_and_earns_nothing_from_the_story()
    {
        var info = Game(GameConstants.GAME_MODE_BATTLE, 50, 20, 0f, gameIndex: 0);
        // Without a game id no story game can match. The win itself still stands, because it
        // depends on the mode alone.
        info.LevelGameId = null;

        var results = Compute(info);

        Assert.True(results.IsLocalUserWinner);
        Assert.Null(results.LevelGame);
        Assert.Equal((0, 0, 0), (results.GoldReward, results.XpReward, results.GemReward));
    }

    [Fact]
    public void Words_are_listed_by_score_and_damages_that_are_numbers_are_summed()
    {
        WordStat[] words = [new("QUILL", "12", "15"), new("INK", "7", ""), new("MEADOW", "25", "31"), new("BLOT", "lots", "x")];

        var ordered = GameResultsRules.OrderWords(words);

        // Scores are compared as numbers; as text, 7 would come before 25. A score that is not a
        // number goes last.
        Assert.Equal(["25", "12", "7", "lots"], ordered.Select(w => w.Score));
        // 15 + 31 = 46; the empty damage and the x add nothing.
        Assert.Equal(46, GameResultsRules.TotalDamage(words));
    }

    /// <summary>
    /// One instance is shared by the tests, so none of them may change it. The gold range of 23 is
    /// odd on purpose of the half: the middle game gets 11.5 above the minimum, which forces a
    /// rounding.
    /// </summary>
    internal static readonly Level TestLevel = new()
    {
        levelId = "test-level",
        minGold = 10,
        maxGold = 33,
        minXp = 30,
        maxXp = 80,
        games = [.. Enumerable.Range(0, 5).Select(i => new LevelGame
        {
            id = $"game-{i}",
            gemWinProbability = 0f,
            cardUnlocked = i == 0 ? new Card { itemIdentifier = GameConstants.POWERUP_HEAL } : null,
        })],
        cutScenes =
        [
            new CutSceneObject { cutSceneName = "intro", isIntroductionToLevel = true, playAfterBeatingGame = 2 },
            new CutSceneObject { cutSceneName = "after game 3", playAfterBeatingGame = 2 },
        ],
    };

    /// <summary>
    /// The index must be from 0 to 4, since it picks the game id out of the shared level.
    /// </summary>
    internal static GameInfo Game(int mode, int userScore, int opponentScore, float opponentHealth, int gameIndex) => new()
    {
        GameMode = mode,
        LevelId = TestLevel.levelId,
        LevelGameId = TestLevel.games[gameIndex].id,
        UserScore = userScore,
        OpponentScore = opponentScore,
        User = new User { UserId = "hero", Health = 10 },
        Opponent = new User { UserId = "Smudge", Health = opponentHealth },
        WordStats = [new("MEADOW", "25", "31")],
    };

    /// <summary>
    /// Uses no found cards and a fixed seed; tests that need found cards call the rules themselves.
    /// </summary>
    private static GameResults.Results Compute(GameInfo info) => GameResultsRules.Compute(info, [TestLevel], [], new Random(1));
}
