using Quillrush.Database;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Story;
using Quillrush.Tests.App;
using Quillrush.Tests.Story;

namespace Quillrush.Tests.Speeches;

/// <summary>
/// A headless scene with the dialogue screens, a disabled main game (no start-up), a named hero whose saves are
/// recorded, a small story, a speech manager and a screen state at the bottom that records what it got back.
/// </summary>
internal sealed class SpeechWorld : IDisposable
{
    private readonly StoryWorld _story = new();

    public SpeechWorld(params SpeechObject[] speeches)
    {
        Game = new TestGame(TestScreens.SpeechDialogueWindow, TestScreens.DialogueCharacterContainer, TestScreens.ShopMenu, TestScreens.WheelOfFortuneMenu, TestScreens.SettingsMenu);
        Main = new SceneObject("MainGame", Game.Host.Scene).AddComponent<MainGame>();
        Main.Enabled = false;
        CommonData.mainGame = Main;
        CommonData.storyLevels = _story.Story;
        _story.Story.StartLevel(null);
        ProfileSaves = new RecordingStore();
        CommonData.currentUser = new DBStruct<UserData>(CommonData.DBUserTablePath, "hero-id", ProfileSaves);
        CommonData.currentUser.Initialize(_story.Hero, false);
        Speeches = new SceneObject("Speeches", Game.Host.Scene).AddComponent(new SpeechManager(speeches));
        CommonData.speechManager = Speeches;
        Screen = new ScreenState();
        Main.stateManager.PushState(Screen);
        new SceneObject("Stack", Game.Host.Scene).AddComponent(new StackDriver(Main.stateManager));
    }

    public TestGame Game { get; }

    public MainGame Main { get; }

    public StateManager States => Main.stateManager;

    public RecordingStore ProfileSaves { get; }

    public UserData Hero => _story.Hero;

    public StoryLevels Story => _story.Story;

    public string EnemyName => _story.Story.GetCurrentLevelConfigPlaying()!.mainEnemy.enemyName;

    public SpeechManager Speeches { get; }

    public ScreenState Screen { get; }

    public SpeechDialogue Dialogue => Assert.IsType<SpeechDialogue>(States.CurrentState());

    public static Quillrush.Model.Speech Line(string text, BaseSpeechEvent? speechEvent = null) =>
        new() { speechText = text, leftAvatarId = -1, rightAvatarId = -1, speechEvent = speechEvent };

    /// <summary>Queues the speeches as one cut scene and runs frames until its dialogue is on top.</summary>
    public SpeechDialogue Open(params Quillrush.Model.Speech[] speeches)
    {
        Speeches.ShowSpeech(new CutScene { speeches = speeches });
        Assert.True(Game.Host.RunUntil(() => States.CurrentState() is SpeechDialogue, maxFrames: 10), "the dialogue never opened");
        return Dialogue;
    }

    /// <summary>Runs frames until the current line has been typed out and its event (if any) handed on.</summary>
    public void FinishTyping() =>
        Assert.True(Game.Host.RunUntil(() => States.CurrentState() is not SpeechDialogue d || !d.isSpeechProcessing || d.Window?.SingleInput.SceneObject.ActiveSelf == true, maxFrames: 2000));

    public void PressNext() => States.HandleUIEvent(Dialogue.Window!.NextButton, null);

    public void Dispose()
    {
        Game.Dispose();
        _story.Dispose();
    }

    /// <summary>Drives the state stack each frame, as the (disabled) main game would.</summary>
    private sealed class StackDriver(StateManager states) : Component
    {
        protected override void Update() => states.Update();
    }

    /// <summary>The screen under the dialogues: keeps what each resume handed it.</summary>
    internal sealed class ScreenState : BaseState
    {
        public List<StateExitValue?> Resumed { get; } = [];

        public override void Resume(StateExitValue? results) => Resumed.Add(results);
    }
}
