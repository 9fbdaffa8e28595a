/*
 * Checks when the tutorial manager announces screen views and first-time game events, and when it
 * must stay silent. Each test builds a TutorialWorld, which joins a speech world, a player's
 * tutorial record and a manager whose two channels feed plain lists. The test sets up the hero or
 * the record, calls the manager as the game would, and compares those lists and the saves with
 * what it expects. The record is published through the static CommonData.ftueEvents, so each new
 * world replaces the previous one's.
 */
using Quillrush.Database;
using Quillrush.Engine.Scene;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Story;
using Quillrush.Tests.Speeches;
using Quillrush.Tests.Story;
using Quillrush.Utilities;

namespace Quillrush.Tests.Tutorial;

public class FTUEManagerTests
{
    /// <summary>
    /// With three views required, Equals fires on the third view alone. GreaterThanOrEqual fires on
    /// views 1, 2 and 3 and then stops, so the required count is compared with the views so far,
    /// not the other way round.
    /// </summary>
    public static TheoryData<RequiredEquality, int[]> ScreenTriggerCases => new()
    {
        { RequiredEquality.Equals, [3] },
        { RequiredEquality.GreaterThanOrEqual, [1, 2, 3] },
    };

    /// <summary>
    /// Each row pairs a label for failure messages with the manager call that reports the event and
    /// the type it should raise. Two tests share the rows, so a new event added here is checked for
    /// both firing and silence.
    /// </summary>
    public static TheoryData<string, Action<FTUEManager>, FtueGameEventType> FirstTimeEvents => new()
    {
        { "life lost", m => m.GameLost(), FtueGameEventType.FirstTimeHeroLifeLost },
        { "map level", m => m.MapLevelLoaded(), FtueGameEventType.FirstTimeSeeingMapLevel },
        { "spell unlocked", m => m.PowerUpUnlocked("POWERUP_CONFUSE"), FtueGameEventType.FirstTimeHeroUnlockedSpell },
        { "level-up", m => m.HeroLevelUpAvailable(), FtueGameEventType.FirstTimeHeroLevelUpAvailable },
        { "skill point", m => m.HeroSkillPointAvailable(), FtueGameEventType.FirstTimeHeroSkillPoint },
        { "new card", m => m.HeroPowerUpIsNew(), FtueGameEventType.FirstTimeHeroEquipSpell },
    };

    [Theory]
    [MemberData(nameof(ScreenTriggerCases))]
    public void A_screen_trigger_fires_on_the_views_its_equality_says(RequiredEquality equality, int[] firingViews)
    {
        using var tutorial = new TutorialWorld(new ScreenViewedFtueTrigger { screenIdentifier = "CharacterMenu", viewsRequiredToTrigger = 3, requiredEquality = equality });
        var fired = new List<int>();
        for (var view = 1; view <= 6; view++)
        {
            // Comparing the count before and after one call ties each firing to its view number,
            // which the final list alone couldn't show.
            var before = tutorial.ScreensFired.Count;
            tutorial.Manager.ScreenViewed("CharacterMenu");
            if (tutorial.ScreensFired.Count > before)
            {
                fired.Add(view);
            }
        }

        Assert.Equal(firingViews, fired);
        // Views go on being counted and saved after the trigger has stopped firing: six showings
        // leave one entry with a count of 6 and six saves.
        Assert.Equal(6, tutorial.Record.data.screenViewEvents.Single().timesViewed);
        Assert.Equal(6, tutorial.RecordSaves.Saved.Count);
    }

    [Fact]
    public void The_main_menu_fires_on_every_showing_while_the_hero_is_unnamed()
    {
        using var tutorial = new TutorialWorld(new ScreenViewedFtueTrigger { screenIdentifier = StringConstants.TemplateMainMenu, viewsRequiredToTrigger = 1, requiredEquality = RequiredEquality.Equals });
        // The trigger asks for exactly one view, so showings two to four fire only because the
        // hero still has the default name.
        tutorial.World.Hero.name = StringConstants.DefaultUserName;
        for (var i = 0; i < 4; i++)
        {
            tutorial.Manager.ScreenViewed(StringConstants.TemplateMainMenu);
        }

        // The fifth showing comes after the hero is named and must add nothing, which keeps the
        // total at 4.
        tutorial.World.Hero.name = "Wren";
        tutorial.Manager.ScreenViewed(StringConstants.TemplateMainMenu);

        Assert.Equal(4, tutorial.ScreensFired.Count);
    }

    [Theory]
    [MemberData(nameof(FirstTimeEvents))]
    public void Each_first_time_event_fires_once(string what, Action<FTUEManager> happen, FtueGameEventType expected)
    {
        using var tutorial = new TutorialWorld();
        // Puts the hero far past the level-up threshold and gives a skill point, so those two rows
        // have something to announce.
        tutorial.World.Hero.xp = 10_000;
        tutorial.World.Hero.skillPoints = 1;

        happen(tutorial.Manager);
        happen(tutorial.Manager);
        // The repeated call proves that an event fires once; moving to another level then shows
        // which events may return. The map-level event fires once for each level, giving two in
        // all, while the others stay at one.
        tutorial.World.Story.CycleToNextLevel();
        happen(tutorial.Manager);

        Assert.True(expected == FtueGameEventType.FirstTimeSeeingMapLevel
            ? tutorial.GameEventsFired.SequenceEqual([expected, expected])
            : tutorial.GameEventsFired.SequenceEqual([expected]), what + " fired " + string.Join(", ", tutorial.GameEventsFired));
    }

    [Theory]
    [MemberData(nameof(FirstTimeEvents))]
    public void Nothing_fires_or_is_counted_with_the_record_of_another_player(string what, Action<FTUEManager> happen, FtueGameEventType expected)
    {
        using var tutorial = new TutorialWorld(new ScreenViewedFtueTrigger { screenIdentifier = "CharacterMenu" });
        // The record now belongs to a different id than the hero. The hero still qualifies for the
        // events, so silence and the lack of saves can come only from that mismatch.
        tutorial.Record.data.userId = "someone-else";
        tutorial.World.Hero.xp = 10_000;
        tutorial.World.Hero.skillPoints = 1;

        happen(tutorial.Manager);
        tutorial.Manager.ScreenViewed("CharacterMenu");

        Assert.True(tutorial.GameEventsFired.Count == 0, what + " fired " + expected);
        Assert.Empty(tutorial.ScreensFired);
        Assert.Empty(tutorial.RecordSaves.Saved);
    }

    [Theory]
    [InlineData(1, 99, false, false)]
    [InlineData(1, 100, false, true)]
    [InlineData(1, 100, true, false)]
    [InlineData(2, 10_000, false, false)]
    public void Level_up_fires_only_for_a_level_one_hero_at_the_rounded_threshold_with_nothing_running(int level, int xp, bool levelUpRunning, bool fires)
    {
        // The experience curve's second value is 120, yet the cases put the threshold at 100
        // because it is rounded: 99 stays silent and 100 fires. A level-two hero stays silent even
        // with 10,000.
        using var tutorial = new TutorialWorld();
        tutorial.World.Hero.level = level;
        tutorial.World.Hero.xp = xp;
        // A finish time a minute ahead counts as a level-up in progress, and -1 means none is
        // running.
        tutorial.World.Hero.levellingUp.finishUnixTimeStampInSeconds = levelUpRunning ? UnixTime.Now() + 60 : -1;

        tutorial.Manager.HeroLevelUpAvailable();

        Assert.Equal(fires, tutorial.GameEventsFired.Count == 1);
    }

    [Fact]
    public void The_shipped_triggers_cover_every_first_time_event_and_the_main_menu()
    {
        var triggers = FtueTriggerContent.Load();

        // Counting distinct types means two triggers for one event can't hide a missing one.
        Assert.Equal(6, triggers.GameEventTriggers().Select(t => t.ftueGameEventType).Distinct().Count());
        Assert.Contains(triggers.screenViewedFtues, t => t.screenIdentifier == StringConstants.TemplateMainMenu);
    }

    /// <summary>The dialogue world plus a tutorial record and a manager whose channels are heard.</summary>
    private sealed class TutorialWorld : IDisposable
    {
        public TutorialWorld(params ScreenViewedFtueTrigger[] screens)
        {
            World = new SpeechWorld();
            RecordSaves = new RecordingStore();
            Record = new DBStruct<FTUEUserEvents>(CommonData.DBFTUEUserEventTablePath, World.Hero.id, RecordSaves);
            // The initial record must not be saved, since the tests count saves from zero.
            Record.Initialize(new FTUEUserEvents { userId = World.Hero.id }, false);
            CommonData.ftueEvents = Record;
            var triggers = new FtueTriggers { screenViewedFtues = [.. screens] };
            triggers.firstTimeHeroLifeLostTrigger = Trigger(FtueGameEventType.FirstTimeHeroLifeLost);
            triggers.firstTimeMapLevelTrigger = Trigger(FtueGameEventType.FirstTimeSeeingMapLevel);
            triggers.firstTimePowerUpUnlockedTrigger = Trigger(FtueGameEventType.FirstTimeHeroUnlockedSpell);
            triggers.firstTimeHeroLevelUpAvailableTrigger = Trigger(FtueGameEventType.FirstTimeHeroLevelUpAvailable);
            triggers.firstTimeHeroSkillPointTrigger = Trigger(FtueGameEventType.FirstTimeHeroSkillPoint);
            triggers.firstTimeHeroSpellEquip = Trigger(FtueGameEventType.FirstTimeHeroEquipSpell);
            Manager = new SceneObject("Tutorial", World.Game.Host.Scene).AddComponent(new FTUEManager(triggers));
            Manager.HeroCurveTable = new LevelCurveTable { curves = [new LevelCurve { name = HeroCurves.Xp, values = [0, 120, 400] }] };
            // The listeners take their channels from the manager, so it has to exist first. Each
            // sits on its own scene object and appends what it hears to a list.
            new SceneObject("Listeners", World.Game.Host.Scene).AddComponent(new ScreenViewedFtueEventListener { Event = Manager.ScreenViewedChannel, Response = ScreensFired.Add });
            new SceneObject("Listeners", World.Game.Host.Scene).AddComponent(new FtueGameEventListener { Event = Manager.GameEventChannel, Response = GameEventsFired.Add });
        }

        public SpeechWorld World { get; }

        public FTUEManager Manager { get; }

        public DBStruct<FTUEUserEvents> Record { get; }

        public RecordingStore RecordSaves { get; }

        public List<string> ScreensFired { get; } = [];

        public List<FtueGameEventType> GameEventsFired { get; } = [];

        public void Dispose() => World.Dispose();

        private static GameEventFtueTrigger Trigger(FtueGameEventType type) => new() { ftueGameEventType = type };
    }
}
