/*
 * Tests which tutorial dialogue FtueSpeeches chooses for a screen view or game event. Each test
 * builds a world through WorldWithAllSpeeches, which loads the shipped speeches and sets the
 * number of main menu views, then calls the handler. A chosen dialogue waits in a queue, so frames
 * have to run before it can be seen: ShownIds runs them until the queue is empty and turns what
 * was shown into speech ids.
 */
using Quillrush.Database;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.Story;
using Quillrush.Tests.Speeches;
using Quillrush.Tests.Story;
using static Quillrush.Tests.Speeches.SpeechWorld;

namespace Quillrush.Tests.Tutorial;

public class FtueSpeechesTests
{
    /// <summary>
    /// With a chosen name, 1 view brings the introduction, 3 nothing and 5 the wheel. The default
    /// name still brings the introduction at 3. The wheel also needs an earlier session and no
    /// pending wait, so the last three rows show nothing.
    /// </summary>
    [Theory]
    [InlineData(1, "Wren", 0, true, StringConstants.IntroductionSpeech)]
    [InlineData(3, StringConstants.DefaultUserName, 0, true, StringConstants.IntroductionSpeech)]
    [InlineData(3, "Wren", 0, true, null)]
    [InlineData(5, "Wren", 0, true, StringConstants.WheelOfFortuneIntroSpeech)]
    [InlineData(5, "Wren", 0, false, null)]
    [InlineData(9, "Wren", 0, false, null)]
    [InlineData(5, "Wren", 1_900_000_000, true, null)]
    public void The_main_menu_handler_picks_the_introduction_or_the_wheel_by_views_name_wheel_wait_and_session(int views, string name, long wheelWait, bool laterSession, string? shown)
    {
        using var world = WorldWithAllSpeeches(views, name);
        world.Hero.wheelOfFortuneSpinUnixTS = wheelWait;

        // "You keep coming back" is for a player who has come back: never in the first run of the game.
        if (laterSession)
        {
            world.Game.Host.Context.Preferences.SetString(FtueSpeeches.FirstSessionKey, "an earlier run");
        }

        // Called twice to tell the dialogues apart: the introduction repeats, while the wheel is
        // shown once and leaves a stored preference behind.
        FtueSpeeches.ScreenViewed(world.Game.Host.Context.Preferences, StringConstants.TemplateMainMenu);
        FtueSpeeches.ScreenViewed(world.Game.Host.Context.Preferences, StringConstants.TemplateMainMenu);

        var expected = shown == null ? [] : shown == StringConstants.WheelOfFortuneIntroSpeech ? [shown] : new[] { shown, shown };
        Assert.Equal(expected, ShownIds(world));
        Assert.Equal(shown == StringConstants.WheelOfFortuneIntroSpeech, world.Game.Host.Context.Preferences.GetString(StringConstants.WheelOfFortuneIntroSpeech).Length > 0);
    }

    [Theory]
    [InlineData(FtueGameEventType.FirstTimeHeroLifeLost, StringConstants.FirstTimeHeroLostLifeSpeech)]
    [InlineData(FtueGameEventType.FirstTimeHeroUnlockedSpell, StringConstants.FirstTimeHeroUnlockSpellSpeech)]
    [InlineData(FtueGameEventType.FirstTimeHeroLevelUpAvailable, StringConstants.FirstTimeHeroLevelUpAvailable)]
    [InlineData(FtueGameEventType.FirstTimeHeroSkillPoint, null)]
    public void The_game_event_handler_shows_the_dialogue_of_each_event(FtueGameEventType eventType, string? shown)
    {
        using var world = WorldWithAllSpeeches(0, "Wren");

        FtueSpeeches.GameEvent(eventType);

        Assert.Equal(shown == null ? [] : new[] { shown }, ShownIds(world));
    }

    [Fact]
    public void A_first_map_level_shows_that_levels_introduction()
    {
        using var world = WorldWithAllSpeeches(0, "Wren");
        var introduction = new CutScene { speeches = [Line("Welcome to alpha.")] };
        world.Story.GetCurrentLevelConfigPlaying()!.cutScenes.Add(new CutSceneObject { isIntroductionToLevel = true, cutSceneContent = introduction });

        FtueSpeeches.GameEvent(FtueGameEventType.FirstTimeSeeingMapLevel);
        world.Game.Host.RunFrames(2);

        Assert.Same(introduction, world.Dialogue.CutScene);
    }

    private static SpeechWorld WorldWithAllSpeeches(int mainMenuViews, string name)
    {
        var world = new SpeechWorld([.. SpeechContent.Load()]);
        world.Hero.name = name;
        var record = new DBStruct<FTUEUserEvents>(CommonData.DBFTUEUserEventTablePath, world.Hero.id, new RecordingStore());
        record.Initialize(new FTUEUserEvents { userId = world.Hero.id, screenViewEvents = [new ScreenViewEvent { screenIdentifier = StringConstants.TemplateMainMenu, timesViewed = mainMenuViews }] }, false);
        // ScreenViewed is given only the preferences and the screen, so the view count has to
        // reach it through CommonData.
        CommonData.ftueEvents = record;
        return world;
    }

    // Each queued cut scene is matched back to the shipped dialogue it wraps.
    private static List<string> ShownIds(SpeechWorld world)
    {
        var shown = new List<string>();
        // The count is read before the frame runs, so the last queued dialogue still gets the
        // frame that opens it.
        while (world.Speeches.QueuedCount > 0)
        {
            world.Game.Host.RunFrame();
            if (world.States.CurrentState() is State.SpeechDialogue dialogue)
            {
                // First throws if the dialogue shown is not one of the shipped speeches.
                shown.Add(world.Speeches.speeches.First(s => s.speeches == dialogue.CutScene.speeches).speechId);
            }
        }

        return shown;
    }
}
