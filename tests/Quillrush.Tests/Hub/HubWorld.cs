using Quillrush.Data;
using Quillrush.Database;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Tests.App;
using Quillrush.Tests.Story;
using Quillrush.Tests.Support;
using Quillrush.UI;
using Quillrush.UI.Menus;
using Quillrush.UI.Screens;

namespace Quillrush.Tests.Hub;

/// <summary>
/// The main menu over a small story (three levels of four games, meadow maps) in a headless scene, with a
/// hero whose saves are recorded and the message bar in place.
/// </summary>
internal sealed class HubWorld : IDisposable
{
    private readonly StoryWorld _story = new();
    private readonly string _dataFolder = DataFolder.PersistentDataPath;

    private readonly Func<GameInfo, BaseState> _storyBattle = MainMenu.StoryBattle;

    public HubWorld()
    {
        MainMenu.StoryBattle = info => new BattleStandIn(info);
        Game = new TestGame((StringConstants.TemplateMainMenu, MainMenuScreen.Build), (StringConstants.TemplateGameResultsMenu, GameResultsScreen.Build),
            TestScreens.ShopMenu, TestScreens.WheelOfFortuneMenu, TestScreens.SettingsMenu, (StringConstants.TemplateCharacterMenu, CharacterMenuScreen.Build), (StringConstants.TemplateSkillTreeMenu, SkillTreeMenuScreen.Build),
            (StringConstants.TemplateLeaderBoardMenu, LeaderBoardScreen.Build), (StringConstants.TemplateRewardsMenu, RewardScreen.Build),
            (StringConstants.TemplateMatchMakeMenu, MatchMakeScreen.Build), (StringConstants.TemplateDailyBoardMenu, DailyBoardScreen.Build));
        foreach (var item in GameScreens.Items())
        {
            CommonData.templates!.lookup[item.name] = item;
        }

        // The hero button looks at the found cards; they come from this test's own folder.
        DataFolder.Use(Game.Folder);
        Inventory.Reset();
        foreach (var level in _story.Levels)
        {
            level.miniMap = "MiniMap_meadows";
        }

        Main = new SceneObject("MainGame", Game.Host.Scene).AddComponent<MainGame>();
        Main.Enabled = false;
        Main.topMessageBar = HudWidgets.MessageBar(Game.Host.Scene);
        Main.playerXpManager = HeroCurves.LoadHero();
        Main.UnixNow = () => Now;
        CommonData.skillTrees = SkillTreeContent.Load();
        CommonData.mainGame = Main;
        // Every battle may bring an interstitial here: the pacing has tests of its own.
        CommonData.advertisementManager = new SceneObject("Adverts", Game.Host.Scene).AddComponent(
            new AdvertisementManager(Adverts, null, Game.Host.Context.Preferences, () => Now, new AdvertPacing(0, 0, 1, 0)));
        CommonData.storyLevels = _story.Story;
        _story.Story.StartLevel(null);
        ProfileSaves = new RecordingStore();
        CommonData.currentUser = new DBStruct<UserData>("DB_Users", "hero-id", ProfileSaves);
        CommonData.currentUser.Initialize(_story.Hero, false);
    }

    public TestGame Game { get; }

    public FakeAdvertNetwork Adverts { get; } = new();

    /// <summary>The Unix time the game sees; tests move it.</summary>
    public long Now { get; set; } = 1_800_000_000;

    public MainGame Main { get; }

    public StoryWorld Story => _story;

    public UserData Hero => _story.Hero;

    public RecordingStore ProfileSaves { get; }

    public MainMenu Menu { get; private set; } = null!;

    public MainMenuGUI Screen => Menu.menuComponent!;

    /// <summary>Pushes the menu and runs frames until its map has been drawn and its first travel is over.</summary>
    public MainMenu Open()
    {
        Menu = new MainMenu();
        Main.stateManager.PushState(Menu);
        Assert.True(RunUntilDrawn(() => Screen.miniMap?.isFinishedInit == true), "the map never finished its first travel");
        return Menu;
    }

    /// <summary>
    /// Runs frames until the condition holds, giving the map's pictures, drawn on a worker thread, real time
    /// to arrive: frames alone run far faster than a busy machine draws.
    /// </summary>
    public bool RunUntilDrawn(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Game.Host.RunFrame();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Wins the first <paramref name="count"/> games of the current level.</summary>
    public void WinGames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _story.Play(i, win: true);
        }
    }

    /// <summary>A frame of the scene and of the state stack (the game object itself stays switched off).</summary>
    public void Frame()
    {
        Game.Host.RunFrame();
        Main.stateManager.Update();
    }

    public void Press(SceneObject? button) => Main.stateManager.HandleUIEvent(button, null);

    public AlertDialog? Alert() => Game.Host.Scene.FindFirst<AlertDialog>();

    /// <summary>One second of the unlock timer, as the game runs it.</summary>
    public void UnlockTimerTick() =>
        new UnlockTimer(() => CommonData.currentUser, () => Now, (t, d) => Main.topMessageBar!.DisplayMessage(t, d), Main.heroSkillAddedEvent).Tick();

    public void Dispose()
    {
        MainMenu.StoryBattle = _storyBattle;
        Inventory.Reset();
        DataFolder.Use(_dataFolder);
        Game.Dispose();
        _story.Dispose();
    }

    /// <summary>Takes the battle's place: the battle screens are not what these tests look at.</summary>
    public sealed class BattleStandIn(GameInfo gameInfo) : BaseState
    {
        public GameInfo GameInfo { get; } = gameInfo;
    }
}
