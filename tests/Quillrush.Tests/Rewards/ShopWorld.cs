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

namespace Quillrush.Tests.Rewards;

/// <summary>
/// The shop, the prize wheel and the settings over a bare state in a headless scene: a hero whose saves are
/// recorded, the message bar, and a Unix clock the test drives.
/// </summary>
internal sealed class ShopWorld : IDisposable
{
    public const long Start = 1_800_000_000;

    public ShopWorld()
    {
        Game = new TestGame(TestScreens.ShopMenu, TestScreens.WheelOfFortuneMenu, TestScreens.SettingsMenu);
        Main = new SceneObject("MainGame", Game.Host.Scene).AddComponent<MainGame>();
        Main.Enabled = false;
        Main.topMessageBar = HudWidgets.MessageBar(Game.Host.Scene);
        Main.UnixNow = () => UnixNow;
        CommonData.mainGame = Main;
        CommonData.advertisementManager = new SceneObject("Adverts", Game.Host.Scene).AddComponent(new AdvertisementManager(new FakeAdvertNetwork(), null, Game.Host.Context.Preferences, () => UnixNow));
        Saves = new RecordingStore();
        Record = new DBStruct<UserData>("DB_Users", "hero-id", Saves);
        Record.Initialize(Hero, false);
        CommonData.currentUser = Record;
        Main.stateManager.PushState(new BaseState());
    }

    public TestGame Game { get; }

    public MainGame Main { get; }

    public UserData Hero { get; } = UserData.CreateNew("hero-id", "Quill");

    public DBStruct<UserData> Record { get; }

    public RecordingStore Saves { get; }

    public long UnixNow { get; set; } = Start;

    public StateManager States => Main.stateManager;

    public IEnumerable<(string Title, string Detail)> Messages => Main.topMessageBar!.Queued.Select(m => (m.Title, m.Detail));

    /// <summary>Pushes the state and runs frames until its screen has started.</summary>
    public T Open<T>(T state)
        where T : BaseState
    {
        States.PushState(state);
        Frames(2);
        return state;
    }

    public void Frames(int count) => Game.Host.RunFrames(count);

    /// <summary>Real seconds of frames, with the Unix clock moving along.</summary>
    public void Seconds(int seconds)
    {
        for (var i = 0; i < seconds; i++)
        {
            UnixNow++;
            Game.Host.RunFor(1f);
        }
    }

    public void Press(SceneObject? source) => States.HandleUIEvent(source, null);

    public AlertDialog? Alert() => Game.Host.Scene.FindFirst<AlertDialog>();

    public void Dispose() => Game.Dispose();
}
