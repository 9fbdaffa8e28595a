/*
 * Runs the main menu against a real FTUEManager and checks which tutorial events it raises, in
 * what order and how often. The constructor puts an event record and the manager into the static
 * CommonData and attaches a listener that appends each event to _fired. Tests then open the menu
 * or signal dialogues, and compare _fired with the record of events and levels seen. Dispose must
 * clear the statics, as they outlive a single test.
 */
using Quillrush.Database;
using Quillrush.Engine.Scene;
using Quillrush.Events;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Story;
using Quillrush.Tests.Story;
using Quillrush.UI;

namespace Quillrush.Tests.Hub;

/// <summary>What the real main menu tells the tutorial, and how it points at a control a dialogue asks for.</summary>
public sealed class MainMenuTutorialTests : IDisposable
{
    private readonly HubWorld _hub = new();
    private readonly List<FtueGameEventType> _fired = [];
    private readonly DBStruct<FTUEUserEvents> _record;

    /// <summary>
    /// Runs before each test, as xUnit creates a new instance per test. The record and manager must
    /// be in CommonData before a test opens the menu, because opening it already raises events.
    /// </summary>
    public MainMenuTutorialTests()
    {
        _record = new DBStruct<FTUEUserEvents>(CommonData.DBFTUEUserEventTablePath, _hub.Hero.id, new RecordingStore());
        _record.Initialize(new FTUEUserEvents { userId = _hub.Hero.id }, false);
        CommonData.ftueEvents = _record;
        var tutorial = new SceneObject("Tutorial", _hub.Game.Host.Scene).AddComponent(new FTUEManager(FtueTriggerContent.Load()));
        CommonData.ftueManager = tutorial;
        new SceneObject("Listener", _hub.Game.Host.Scene).AddComponent(new FtueGameEventListener { Event = tutorial.GameEventChannel, Response = _fired.Add });
    }

    /// <summary>
    /// The string picks the setup in the test's switch; the event is what that setup must raise.
    /// </summary>
    public static TheoryData<string, FtueGameEventType> HeroButtonReasons => new()
    {
        { "level-up", FtueGameEventType.FirstTimeHeroLevelUpAvailable },
        { "skill point", FtueGameEventType.FirstTimeHeroSkillPoint },
        { "new card", FtueGameEventType.FirstTimeHeroEquipSpell },
    };

    [Fact]
    public void A_map_level_shown_for_the_first_time_tells_the_tutorial_once()
    {
        _hub.Open();
        // Leaving for the character screen and coming back shows the same level a second time,
        // which must not raise the event again.
        _hub.Press(_hub.Screen.CharacterGUIButton);
        _hub.Frame();
        _hub.Main.stateManager.PopState();

        Assert.Equal([FtueGameEventType.FirstTimeSeeingMapLevel], _fired);
        Assert.Equal([_hub.Story.Levels[0].levelId], _record.data.levelIdsSeen);
    }

    [Fact]
    public void A_hero_still_to_sign_the_register_meets_the_levels_greeting_only_after_the_dialogue_that_asks_the_name()
    {
        // The default name marks a hero who has not signed yet. Opening the menu then raises
        // nothing, though the level is new.
        _hub.Hero.name = StringConstants.DefaultUserName;
        _hub.Open();
        Assert.Empty(_fired);

        // A dialogue that closes with the name still unsigned (the game was left in it) holds the greeting back.
        _hub.Main.SpeechDialogueDidAppearTrigger(true);
        _hub.Main.SpeechDialogueDidAppearTrigger(false);
        Assert.Empty(_fired);
        Assert.Empty(_record.data.levelIdsSeen);

        _hub.Main.SpeechDialogueDidAppearTrigger(true);
        // Signing alone is not enough: the dialogue is still up, so the greeting waits for it to
        // close.
        _hub.Main.IntroductionStoryDisplayNameInputCompleted("Wren");
        Assert.Empty(_fired);
        _hub.Main.SpeechDialogueDidAppearTrigger(false);
        // A repeated close signal must not greet twice; the single event below proves it.
        _hub.Main.SpeechDialogueDidAppearTrigger(false);

        Assert.Equal([FtueGameEventType.FirstTimeSeeingMapLevel], _fired);
        Assert.Equal([_hub.Story.Levels[0].levelId], _record.data.levelIdsSeen);
    }

    [Theory]
    [MemberData(nameof(HeroButtonReasons))]
    public void The_hero_buttons_mark_tells_the_tutorial_why_it_is_lit(string reason, FtueGameEventType expected)
    {
        switch (reason)
        {
            case "level-up":
                _hub.Hero.xp = 150;
                break;
            case "skill point":
                _hub.Hero.SetSkillPoints(1);
                break;
            default:
                Inventory.Instance.inventoryState.cardsFound[0].isNew = true;
                break;
        }

        _hub.Open();

        Assert.True(_hub.Screen.CharacterNotification!.ActiveSelf);
        // The order counts: the reason for the lit mark is raised before the level's greeting.
        Assert.Equal([expected, FtueGameEventType.FirstTimeSeeingMapLevel], _fired);
        Assert.Contains(_record.data.gameEvents, e => e.eventType == expected);
    }

    [Fact]
    public void A_dialogue_paused_on_a_tap_makes_that_control_glow_and_the_only_one_that_answers()
    {
        _hub.Open();
        // The control is named by a string, and the menu has to find the button of that name on
        // its screen.
        var paused = new SpeechPaused { speechEvent = new SpeechUserTapEvent { objectNameToHighlight = "CharacterGUIButton" } };

        _hub.Menu.Resume(new StateExitValue(typeof(SpeechDialogue), paused));
        _hub.Frame();

        var button = _hub.Screen.CharacterGUIButton!;
        Assert.Same(button, _hub.Menu.HighlightedObject);
        Assert.True(button.GetComponent<UiGlow>()?.IsGlowing);
        // Another button is pressed while the highlight is on, and the menu must stay the current
        // state.
        _hub.Press(_hub.Screen.ShopGUIButton);
        _hub.Frame();
        Assert.IsType<MainMenu>(_hub.Main.stateManager.CurrentState());

        _hub.Press(button);
        _hub.Frame();
        // The tap that answers the dialogue also takes the glow component off, besides opening the
        // button's own screen.
        Assert.Null(button.GetComponent<UiGlow>());
        Assert.IsType<CharacterMenu>(_hub.Main.stateManager.CurrentState());
    }

    public void Dispose()
    {
        // Cleared before the hub goes, so that later tests do not meet this test's record or
        // manager.
        CommonData.ftueEvents = null;
        CommonData.ftueManager = null;
        _hub.Dispose();
    }
}
