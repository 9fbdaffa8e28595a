/*
 * Tests the price, conditions and completion of hero level-ups against a small hand-made curve
 * table. Time is passed in as a number, so no test waits on a clock. Request plays two parts: the
 * first call starts a level-up, and a call while one is running offers to finish it for gems.
 * UnlockTimer then raises the level once the finish time has come.
 */
using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Tests.Heroes;

public class HeroLevellingTests
{
    private const long Now = 1_800_000_000;

    // Level 1's numbers sit just above multiples of 50, so every rounding rule shows.
    private static readonly HeroLevelling Rules = new(new LevelCurveTable
    {
        curves =
        [
            new LevelCurve { name = HeroCurves.Xp, values = [0, 1530, 3000] },
            new LevelCurve { name = HeroCurves.Cost, values = [1020, 2000] },
            new LevelCurve { name = HeroCurves.Time, values = [3620, 7200] },
            new LevelCurve { name = HeroCurves.SkillPoints, values = [2.7f, 3] },
        ],
    });

    /// <summary>
    /// Level 1 reads the second xp value but the first of the other curves. Rounding down to a
    /// multiple of 50 turns 1530 into 1500, 1020 into 1000 and 3620 into 3600; 2.7 skill points
    /// become 2.
    /// </summary>
    [Theory]
    [InlineData("threshold", 1500)]
    [InlineData("charge", 1000)]
    [InlineData("duration", 3600)]
    [InlineData("skill points granted", 2)]
    public void Level_one_reads_its_curves_rounded_down(string rule, int expected)
    {
        var actual = rule switch
        {
            "threshold" => Rules.Threshold(1),
            "charge" => Rules.Charge(1),
            "duration" => (int)Rules.Duration(1),
            _ => Rules.SkillPointsGranted(1),
        };

        Assert.Equal(expected, actual);
        // The figure shown to the player keeps its fraction, although only 2 points are granted.
        Assert.Equal(2.7f, Rules.SkillPointsShown(1));
        Assert.Equal("1h", TimeStrings.GetFormattedTimeStringForSeconds(Rules.Duration(1)));
    }

    /// <summary>
    /// With 1010 coins the hero could pay the rounded charge of 1000 but is refused, because the
    /// check uses the raw 1020. With 1020 the level-up starts and takes 1000, leaving 20.
    /// </summary>
    [Theory]
    [InlineData(1499, 5000, LevelUpOutcome.InsufficientXp, 5000)]
    [InlineData(1500, 1010, LevelUpOutcome.InsufficientCoins, 1010)]
    [InlineData(1500, 1020, LevelUpOutcome.Started, 20)]
    public void Starting_a_level_up_needs_the_rounded_xp_and_the_unrounded_coins_and_charges_the_rounded_cost(int xp, int coins, LevelUpOutcome outcome, int coinsLeft)
    {
        var hero = Hero(xp, coins);

        Assert.Equal(outcome, Rules.Request(hero, Now));

        Assert.Equal(coinsLeft, hero.coins);
        if (outcome == LevelUpOutcome.Started)
        {
            // Cost, finish time and skill points are fixed when the level-up starts.
            Assert.Equal((1, 2, 1000, Now + 3600, 2), (hero.levellingUp.currentLevel, hero.levellingUp.nextLevel, hero.levellingUp.cost, hero.levellingUp.finishUnixTimeStampInSeconds, hero.levellingUp.skillPointsGained));
            Assert.Equal(("Success!", "Your hero is on their way to becoming a level 2 hero!"), HeroLevelling.MessageFor(outcome, hero));
        }
        else
        {
            Assert.False(hero.levellingUp.IsUnderWay);
        }
    }

    /// <summary>
    /// 300 seconds are one block of five minutes, so 1 + 1 = 2 gems; 301 seconds begin a second
    /// block and cost 3, and 601 begin a third and cost 4.
    /// </summary>
    [Theory]
    [InlineData(299, 2)]
    [InlineData(300, 2)]
    [InlineData(301, 3)]
    [InlineData(600, 3)]
    [InlineData(601, 4)]
    public void Finishing_early_costs_a_gem_per_started_five_minutes_plus_one(long remaining, int gems) =>
        Assert.Equal(gems, HeroLevelling.FinishNowPrice(Now + remaining, Now));

    [Theory]
    [InlineData(3, LevelUpOutcome.InsufficientGems, 3, false)]
    [InlineData(4, LevelUpOutcome.FinishedNow, 0, true)]
    public void Gems_finish_a_running_level_up_at_once_and_the_unlock_timer_completes_it(int gems, LevelUpOutcome outcome, int gemsLeft, bool completed)
    {
        var hero = Hero(1500, 1020);
        hero.SetGems(gems);
        Rules.Request(hero, Now);
        var profile = new Database.DBStruct<UserData>("DB_Users", "hero", new Story.RecordingStore());
        profile.Initialize(hero, false);

        // With 601 seconds left the price is 4 gems, so 3 are refused and stay with the hero.
        Assert.Equal(outcome, Rules.Request(hero, Now + 3600 - 601));
        // The timer runs at the same moment as the request. It completes the level-up only if the
        // gems brought the finish forward; otherwise 601 seconds remain and the hero stays at
        // level 1.
        new UnlockTimer(() => profile, () => Now + 3600 - 601, (_, _) => { }, new Events.HeroSkillAddedEvent()).Tick();

        Assert.Equal(gemsLeft, hero.gems);
        Assert.Equal(completed ? (2, 2) : (1, 0), (hero.level, hero.skillPoints));
    }

    [Fact]
    public void Too_little_experience_refuses_before_the_gem_offer_while_a_level_up_runs()
    {
        var hero = Hero(1500, 1020);
        Rules.Request(hero, Now);
        // Experience falls below the 1500 threshold after the start. The gems would cover an early
        // finish, so the refusal shows that experience is checked first.
        hero.xp = 1000;
        hero.SetGems(100);

        Assert.Equal(LevelUpOutcome.InsufficientXp, Rules.Request(hero, Now + 10));
        Assert.Equal(100, hero.gems);
    }

    [Fact]
    public void The_highest_level_offers_no_level_up()
    {
        // Experience and coins are plentiful, leaving the level as the only reason to refuse.
        var hero = Hero(10_000, 10_000);
        hero.level = Rules.HighestLevel;

        Assert.False(Rules.CanLevelUp(hero));
        Assert.Equal(LevelUpOutcome.HighestLevel, Rules.Request(hero, Now));
    }

    private static UserData Hero(int xp, int coins)
    {
        var hero = UserData.CreateNew("hero");
        hero.xp = xp;
        hero.SetCoins(coins);
        return hero;
    }
}
