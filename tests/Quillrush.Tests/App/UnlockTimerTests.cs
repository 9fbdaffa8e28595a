/*
 * Tests UnlockTimer.Tick, which completes a skill unlock, a level-up or the wait for a daily wheel
 * spin once its time has come. The timer gets its profile, clock and message sink as delegates, so
 * its effects land in this class: texts in _messages, saves in _saves, raised events in
 * _skillAddedCount and the rest in the hero. A test sets times relative to Now, ticks, and
 * compares those records. xUnit builds a new instance for each test case, so nothing carries over
 * between them.
 */
using Quillrush.Database;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Tests.Story;
using R3;

namespace Quillrush.Tests.App;

public class UnlockTimerTests
{
    /// <summary>
    /// A fixed moment in Unix seconds. It is a constant so that attribute rows such as Now + 1 can
    /// use it.
    /// </summary>
    private const long Now = 1_800_000_000;

    private readonly RecordingStore _saves = new();
    private readonly DBStruct<UserData> _profile;
    private readonly List<(string Title, string Detail)> _messages = [];
    private readonly HeroSkillAddedEvent _skillAdded = new();
    private readonly SkillAddedCounter _skillAddedCount = new();
    private long _now = Now;

    public UnlockTimerTests()
    {
        _profile = new DBStruct<UserData>("DB_Users", "hero", _saves);
        _profile.Initialize(UserData.CreateNew("hero"), false);
        _skillAdded.RegisterListener(_skillAddedCount);
    }

    private UserData Hero => _profile.data;

    private UnlockTimer Timer(DBStruct<UserData>? profile) => new(() => profile, () => _now, (t, d) => _messages.Add((t, d)), _skillAdded);

    [Fact]
    public void A_skill_and_a_level_up_due_in_the_same_tick_are_both_completed_skill_first()
    {
        var skill = new Skill { id = "health-1", name = "Thick Parchment", boost = 5, skillType = SkillType.Health };
        // The unlock ends exactly at Now, so this also checks that a finish time equal to the
        // clock counts as due; the level-up below is five seconds late.
        Hero.skillUnlocking = new SkillUnlocking { skill = skill, unlockStartTimeUnixTs = Now - 60, unlockFinishTimeUnixTs = Now };
        Hero.levellingUp = new LevelUp { currentLevel = 1, nextLevel = 2, skillPointsGained = 2, cost = 100, finishUnixTimeStampInSeconds = Now - 5 };
        Hero.SetSkillPoints(1);
        var published = new List<int>();
        // Subscribed before the tick so that the new total is seen as it is published: 1 point
        // held plus 2 gained makes 3.
        using var _ = Hero.skillPointsRx.Subscribe(published.Add);

        Timer(_profile).Tick();

        Assert.Equal(
            [
                ("Skill Unlocked", "Your hero has finished upgrading: \"Health Thick Parchment\""),
                ("Hero Level-Up Complete!", "Your hero has finished levelling up to Level 2"),
            ],
            _messages);
        var owned = Assert.Single(Hero.skills);
        Assert.Equal(skill, owned);
        // The owned skill is equal but a separate object, so later changes to the unlocking record
        // cannot reach it.
        Assert.NotSame(skill, owned);
        Assert.False(Hero.skillUnlocking.IsRunning);
        Assert.Equal(1, _skillAddedCount.Count);
        // A finish time of -1 marks that no level-up is running, which stops the next tick from
        // completing it again.
        Assert.Equal((2, 3, -1L), (Hero.level, Hero.skillPoints, Hero.levellingUp.finishUnixTimeStampInSeconds));
        Assert.Equal(3, published[^1]);
        // One save for the skill and one for the level-up.
        Assert.Equal(2, _saves.Saved.Count);
        Assert.Equal((1, 2, 100), (Hero.levellingUp.currentLevel, Hero.levellingUp.nextLevel, Hero.levellingUp.cost));
    }

    /// <summary>
    /// Both -1 and 0 stand for no level-up running; Now + 1 is a running one that is a second
    /// early.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(0L)]
    [InlineData(Now + 1)]
    public void A_level_up_not_running_or_not_yet_due_is_left_alone(long finish)
    {
        Hero.levellingUp = new LevelUp { currentLevel = 1, nextLevel = 2, skillPointsGained = 1, finishUnixTimeStampInSeconds = finish };

        Timer(_profile).Tick();

        Assert.Equal((1, 0), (Hero.level, Hero.skillPoints));
        Assert.Empty(_messages);
        Assert.Empty(_saves.Saved);
    }

    /// <summary>
    /// The wait is over at exactly DailyPrizeWaitSeconds, and being two hours late still gives a
    /// single spin.
    /// </summary>
    [Theory]
    [InlineData(UnlockTimer.DailyPrizeWaitSeconds - 1, false)]
    [InlineData(UnlockTimer.DailyPrizeWaitSeconds, true)]
    [InlineData(UnlockTimer.DailyPrizeWaitSeconds + 7200, true)]
    public void The_wheel_gives_a_spin_at_the_first_tick_a_day_after_the_last_spin(long sinceSpin, bool spinGiven)
    {
        Hero.DecrementWheelOfFortuneSpins();
        Hero.wheelOfFortuneSpinUnixTS = Now - sinceSpin;

        Timer(_profile).Tick();

        Assert.Equal(spinGiven ? 1 : 0, Hero.wheelOfFortuneSpins);
        // Giving the spin sets the time of the last spin back to 0; before that it must stay as it
        // was, or the wait would start over.
        Assert.Equal(spinGiven ? 0 : Now - sinceSpin, Hero.wheelOfFortuneSpinUnixTS);
        Assert.Equal(spinGiven ? [("Daily Prize Available!", UnlockTimer.DailyPrizeDetail)] : [], _messages);
        Assert.Equal(spinGiven ? 1 : 0, _saves.Saved.Count);
    }

    [Fact]
    public void Before_a_profile_is_loaded_the_timer_only_waits_and_a_skill_finished_meanwhile_completes_once_it_is()
    {
        DBStruct<UserData>? loaded = null;
        // The lambda reads the variable at each tick, so the same timer picks up the profile once
        // it is assigned below.
        var timer = new UnlockTimer(() => loaded, () => _now, (t, d) => _messages.Add((t, d)), _skillAdded);
        Hero.skillUnlocking = new SkillUnlocking { skill = new Skill { id = "a", name = "Sharp Nib", skillType = SkillType.Attack, boost = 1 }, unlockFinishTimeUnixTs = Now - 3600 };

        timer.Tick();
        Assert.Empty(_messages);

        loaded = _profile;
        timer.Tick();
        // The second tick must find nothing left to do; one skill and one message below show that
        // the unlock completed only once.
        timer.Tick();

        Assert.Single(Hero.skills);
        Assert.Equal([("Skill Unlocked", "Your hero has finished upgrading: \"Attack Sharp Nib\"")], _messages);
    }

    private sealed class SkillAddedCounter : IEventListener<Unit>
    {
        public int Count { get; private set; }

        public void OnEventRaised(Unit payload) => Count++;
    }
}
