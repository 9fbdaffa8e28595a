/*
 * Tests the battle's pure rules: damage from a word's score, health changes with their limits, and
 * the verdict on a submitted word. The Game factory at the end also supplies the battle loop and
 * battle screen tests, so changing its health limits or timings shifts their expected numbers.
 */
using Quillrush.Battle;
using Quillrush.Model;

namespace Quillrush.Tests.Battle;

public sealed class BattleRulesTests
{
    [Theory]
    [InlineData(120, 100, 7, 9)]
    [InlineData(10, 50, 10, 6)]
    [InlineData(10, 200, 10, 0)]
    [InlineData(100, 100, 5, 5)]
    [InlineData(0, 0, 0, 0)]
    public void Damage_adds_one_percent_per_point_of_attack_above_defense(float attack, float defense, int score, int damage)
    {
        Assert.Equal(damage, BattleRules.GetDamageForScore(score, new User { Attack = attack }, new User { Defense = defense }));
    }

    [Theory]
    [InlineData("hero", -30.5f, true, 100, 39)]
    [InlineData("enemy", -30f, true, 70, 70)]
    [InlineData("hero", 50f, false, 125, 70)]
    [InlineData("enemy", 10.9f, false, 100, 80)]
    [InlineData("hero", -500f, true, 100, 0)]
    public void Attacks_hit_the_other_side_and_heals_the_healer_within_zero_and_the_maximum(
        string playerId, float delta, bool isAttack, float expectedHero, float expectedEnemy)
    {
        var game = Game(heroHealth: 100, enemyHealth: 100);
        game.User.Health = 100;
        game.Opponent.Health = 70;
        game.Opponent.MaxHealth = 100;

        BattleRules.ApplyHealthChange(game, GameConstants.GAME_STATE_PLAYING, playerId, delta, isAttack);

        Assert.Equal(expectedHero, game.User.Health);
        Assert.Equal(expectedEnemy, game.Opponent.Health);
    }

    [Fact]
    public void Health_changes_after_the_end_are_ignored()
    {
        var game = Game(heroHealth: 100, enemyHealth: 100);

        // Null tells the caller that nothing was applied.
        Assert.Null(BattleRules.ApplyHealthChange(game, GameConstants.GAME_STATE_ENDING, "hero", -10, true));
        Assert.Equal(100, game.Opponent.Health);
    }

    [Theory]
    [InlineData("CAT", false, false, WordVerdict.None)]
    [InlineData("", true, false, WordVerdict.None)]
    [InlineData("A", true, false, WordVerdict.None)]
    [InlineData("AT", true, false, WordVerdict.TooShort)]
    [InlineData("TAC", true, false, WordVerdict.NotAWord)]
    [InlineData("TAC", true, true, WordVerdict.ReadBackwards)]
    [InlineData("XYZ", true, true, WordVerdict.NotAWord)]
    [InlineData("CAT", true, false, WordVerdict.Correct)]
    public void A_submission_is_judged_with_the_reason_it_fails(string word, bool isTouchEnd, bool isReadBackwards, WordVerdict verdict)
    {
        var judge = new FoundWords(w => w is "CAT" or "AT" or "A");

        Assert.Equal(verdict, judge.Judge(word, isTouchEnd, isReadBackwards));
    }

    [Fact]
    public void A_word_played_again_is_already_found()
    {
        var judge = new FoundWords(w => w is "CAT");

        // The elements are evaluated left to right on one judge, which remembers CAT after the
        // first call.
        Assert.Equal([WordVerdict.Correct, WordVerdict.AlreadyFound], [judge.Judge("CAT", true), judge.Judge("CAT", true)]);
        Assert.Equal(["CAT"], judge.Words);
    }

    /// <summary>
    /// The hero's maximum is fixed at 125 to leave room for healing above a start of 100; the enemy
    /// starts at its maximum.
    /// </summary>
    internal static GameInfo Game(float heroHealth, float enemyHealth) => new()
    {
        User = new User { UserId = "hero", DisplayName = "Hero", Health = heroHealth, MaxHealth = 125 },
        Opponent = new User { UserId = "enemy", DisplayName = "Grumble", Health = enemyHealth, MaxHealth = enemyHealth },
        IsBattleGame = true,
        IsAiOpponent = true,
        NumberOfRounds = 3,
        RoundLengthInSeconds = 10,
        IntermissionInSeconds = 3,
    };
}
