/*
 * Checks the player profile: its starting values, its stored JSON form, and the setters that keep
 * plain fields and their observable twins in step. Profiles come from CreateNew, from JSON, or
 * from a helper that sets up chosen lives. The last two need InitRxValues before the observables
 * are used. Tests that count publications include the one made on subscribing. Time is passed in
 * as a fixed number, so no result depends on the clock.
 */
using System.Text.Json;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Tests.Support;
using R3;

namespace Quillrush.Tests.Model;

public class UserDataTests
{
    /// <summary>
    /// Unix time in seconds, used as the current moment throughout.
    /// </summary>
    private const long Now = 1_800_000_000;

    [Fact]
    public void A_new_profile_starts_with_the_documented_values()
    {
        var profile = UserData.CreateNew("uid-1");

        Assert.Equal(("uid-1", "Unnamed User", -1, 1, 0), (profile.id, profile.name, profile.avatarId, profile.level, profile.xp));
        Assert.Equal((0, 0, 0), (profile.coins, profile.gems, profile.skillPoints));
        Assert.Equal((40f, 1f, 0f, 1000, 1), (profile.healthPoints, profile.attack, profile.defense, profile.eloRank, profile.wheelOfFortuneSpins));
        Assert.Equal(3, profile.lives.Count(l => l.isAvailable));
        Assert.Equal(3, profile.lives.Select(l => l.id).Distinct().Count());
        // A GUID written with hyphens has 36 characters.
        Assert.All(profile.lives, l => Assert.Equal(36, l.id.Length));
        Assert.False(profile.levellingUp.IsUnderWay);
        Assert.False(profile.skillUnlocking.IsRunning);
        // The observable holds the same list object as the field, so a change to a life is seen
        // through both.
        Assert.Same(profile.lives, profile.livesRx.Value);
    }

    /// <summary>
    /// The rows cover an empty list, absent keys and explicit nulls, since a stored profile may
    /// have any of these and each must end up usable.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"a","lives":[]}""")]
    [InlineData("""{"id":"a"}""")]
    [InlineData("""{"id":"a","lives":null,"skills":null,"skillUnlocking":null,"levellingUp":null,"claimedRewardKeys":null}""")]
    public void A_stored_profile_without_lives_gets_three_and_no_missing_lists(string json)
    {
        var profile = JsonUtility.FromJson<UserData>(json);
        // Must follow deserialising, which fills the plain fields; this call brings the
        // observables in line with them.
        profile.InitRxValues();

        Assert.Equal(3, profile.lives.Count(l => l.isAvailable));
        Assert.Empty(profile.claimedRewardKeys);
        Assert.Equal(40f, profile.GetHealth());
        Assert.False(profile.skillUnlocking.IsRunning);
    }

    [Fact]
    public void A_profile_is_stored_key_for_key_in_field_order_and_reads_back_the_same()
    {
        var profile = UserData.CreateNew("uid-2", "Quill");
        profile.skills.Add(new Skill { id = "s1", name = "Sharp Nib", boost = 2.5f, skillType = SkillType.Attack });
        profile.SetCoins(120);
        profile.SetLifeUnavailable(Now);
        // Larger than an int can hold (2,147,483,647), so a field narrowed to 32 bits would fail
        // here.
        profile.wheelOfFortuneSpinUnixTS = 9_000_000_000;

        var json = JsonUtility.ToJson(profile);
        using var document = JsonDocument.Parse(json);
        string[] expected =
        [
            "id", "name", "avatarId", "level", "xp", "skillPoints", "coins", "gems", "lives", "skills", "healthPoints",
            "attack", "defense", "eloRank", "wheelOfFortuneSpins", "wheelOfFortuneSpinUnixTS", "skillUnlocking", "levellingUp",
            "claimedRewardKeys",
        ];
        // EnumerateObject keeps document order, so this fixes the names and the order together. It
        // also shows that the observables are not stored.
        Assert.Equal(expected, document.RootElement.EnumerateObject().Select(p => p.Name));
        // The enum is stored as its number, so renumbering the skill types would change the
        // meaning of stored profiles.
        Assert.Equal(1, document.RootElement.GetProperty("skills")[0].GetProperty("skillType").GetInt32());
        Assert.Equal(9_000_000_000, document.RootElement.GetProperty("wheelOfFortuneSpinUnixTS").GetInt64());

        var back = JsonUtility.FromJson<UserData>(json);
        // Comparing the two texts covers all stored fields without listing them.
        Assert.Equal(json, JsonUtility.ToJson(back));
    }

    /// <summary>
    /// Each row gives the setter call, the field, its observable and the error to expect; null
    /// means that no log entry is checked.
    /// </summary>
    public static TheoryData<Action<UserData>, Func<UserData, int>, Func<UserData, ReactiveProperty<int>>, string?> Setters => new()
    {
        { p => p.SetCoins(-5), p => p.coins, p => p.coinsRx, "YOU ARE SETTING COINS TOA NEGATIVE VALUE" },
        { p => p.SetGems(-5), p => p.gems, p => p.gemsRx, "YOU ARE SETTING GEMS TOA NEGATIVE VALUE" },
        { p => p.SetSkillPoints(-5), p => p.skillPoints, p => p.skillPointsRx, null },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void A_negative_currency_is_stored_and_published_as_zero(
        Action<UserData> set, Func<UserData, int> stored, Func<UserData, ReactiveProperty<int>> observable, string? message)
    {
        var profile = UserData.CreateNew("uid");
        var published = new List<int>();
        using var subscription = observable(profile).Subscribe(published.Add);
        using var log = new LogCapture();

        set(profile);

        Assert.Equal(0, stored(profile));
        // The first zero arrives on subscribing and the second comes from the setter, so a value
        // equal to the current one is still published.
        Assert.Equal([0, 0], published);
        if (message != null)
        {
            Assert.True(log.Has(LogLevel.Error, message));
        }
    }

    [Fact]
    public void Lives_are_spent_from_the_end_and_the_last_spent_one_returns_first()
    {
        var profile = ProfileWithLives(true, true, false);
        var publications = 0;
        using var subscription = profile.livesRx.Subscribe(_ => publications++);

        // The search runs from the end: index 2 is already spent, so index 1 is taken and stamped
        // with the time.
        profile.SetLifeUnavailable(Now);
        Assert.Equal([true, false, false], profile.lives.Select(l => l.isAvailable));
        Assert.Equal(Now, profile.lives[1].timeLifeLostUnixTsInSeconds);

        // A blank id means no particular life. The one nearest the end, index 2, returns, although
        // index 1 was lost later.
        profile.SetLifeAvailable(" ");
        Assert.Equal([true, false, true], profile.lives.Select(l => l.isAvailable));

        profile.SetLifeAvailable(profile.lives[1].id);
        Assert.True(profile.HasLifeAvailable());
        // Giving a life back leaves its old loss time in place, so the time alone does not tell
        // whether a life is spent.
        Assert.Equal(Now, profile.lives[1].timeLifeLostUnixTsInSeconds);
        // One on subscribing and one for each of the three calls.
        Assert.Equal(4, publications);
    }

    [Fact]
    public void Spending_with_no_life_left_changes_nothing_but_still_publishes_and_an_unknown_id_publishes_nothing()
    {
        var profile = ProfileWithLives(false, false, false);
        var publications = 0;
        using var subscription = profile.livesRx.Subscribe(_ => publications++);

        profile.SetLifeUnavailable(Now);
        profile.SetLifeAvailable("no-such-life");

        Assert.False(profile.HasLifeAvailable());
        Assert.All(profile.lives, l => Assert.Equal(Now - 100, l.timeLifeLostUnixTsInSeconds));
        // One on subscribing and one from the failed spend; the unknown id adds none.
        Assert.Equal(2, publications);
    }

    /// <summary>
    /// Half is rounded down before it is taken off: 3599 loses 1799 and leaves 1800, while 1 loses
    /// 0. A life already due, at -50, is left alone.
    /// </summary>
    [Theory]
    [InlineData(3599, 1800)]
    [InlineData(3600, 1800)]
    [InlineData(1, 1)]
    [InlineData(-50, -50)]
    public void Halving_the_wait_leaves_half_of_what_was_left(long remainingBefore, long remainingAfter)
    {
        var profile = ProfileWithLives(true, false, true);
        var life = profile.lives[1];
        // A life returns at its loss time plus its full duration, so this places the return
        // exactly remainingBefore seconds after Now.
        life.timeLifeLostUnixTsInSeconds = Now + remainingBefore - life.totalRejuvenateDurationInSeconds;

        profile.CutLifeRejuvenateTimeInHalf(Now);

        Assert.Equal(remainingAfter, life.ReturnUnixTimeInSeconds - Now);
    }

    /// <summary>
    /// A new profile already has its one spin, so both increments change nothing. The first
    /// decrement reaches 0 and the second must not go below it.
    /// </summary>
    [Fact]
    public void The_wheel_holds_at_most_one_spin()
    {
        var profile = UserData.CreateNew("uid");
        profile.IncrementWheelOfFortuneSpins();
        profile.IncrementWheelOfFortuneSpins();
        Assert.Equal(1, profile.wheelOfFortuneSpinsRx.Value);
        profile.DecrementWheelOfFortuneSpins();
        profile.DecrementWheelOfFortuneSpins();
        Assert.Equal((0, 0), (profile.wheelOfFortuneSpins, profile.wheelOfFortuneSpinsRx.Value));
    }

    [Fact]
    public void Derived_stats_add_the_boosts_of_their_own_skill_type()
    {
        var profile = UserData.CreateNew("uid");
        profile.attack = 3;
        profile.skills = [Skill("a", 2, SkillType.Attack), Skill("h", 5, SkillType.Health), Skill("b", 1, SkillType.Attack)];

        // Attack is 3 + 2 + 1 = 6 and health is the starting 40 + 5 = 45; defense has no matching
        // skill and stays 0.
        Assert.Equal((6f, 45f, 0f), (profile.GetAttack(), profile.GetHealth(), profile.GetDefense()));
    }

    [Fact]
    public void Skills_are_equal_by_id_alone()
    {
        Assert.Equal(Skill("x", 1, SkillType.Attack), Skill("x", 9, SkillType.Health));
        Assert.NotEqual(Skill("x", 1, SkillType.Attack), Skill("y", 1, SkillType.Attack));
        // A skill without an id can still be hashed, and gives 0.
        Assert.Equal(0, new Skill().GetHashCode());
    }

    private static Skill Skill(string id, float boost, SkillType type) => new() { id = id, boost = boost, skillType = type };

    /// <summary>
    /// Builds one life per flag, in order. Spent lives were lost 100 seconds before Now, which lets
    /// a test tell an old loss from one made at Now.
    /// </summary>
    private static UserData ProfileWithLives(params bool[] available)
    {
        var profile = new UserData
        {
            lives = [.. available.Select(a => new Life { isAvailable = a, timeLifeLostUnixTsInSeconds = a ? 0 : Now - 100 })],
        };
        profile.InitRxValues();
        return profile;
    }
}
