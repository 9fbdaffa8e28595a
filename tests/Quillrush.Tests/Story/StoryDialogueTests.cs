/*
 * Plays wins of the shipped story through the game's scene and checks that each win's dialogue
 * reaches the screen on top. The constructor points the data folder, level progress and user
 * record at a temporary folder, and Dispose puts the folder and progress back. WinsWithADialogue
 * supplies level and game positions; the test moves the story to that level, records a Win and
 * reads what DialogueListener was handed.
 */
using Quillrush.Data;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Story;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Story;

/// <summary>The game's own scene, as the desktop builds it, showing the shipped story's dialogues after wins.</summary>
public sealed class StoryDialogueTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Read before the constructor body redirects DataFolder, so that Dispose can restore it; read
    /// later, it would be the temporary path.
    /// </summary>
    private readonly string _dataFolder = DataFolder.PersistentDataPath;
    private readonly HeadlessHost _host = new();
    private readonly MainGame _main;

    public StoryDialogueTests()
    {
        DataFolder.Use(_folder.Path);
        LevelManager.Install(LevelManager.Load(_folder.Combine(LevelManager.FileName), LevelManager.TemplatePath()));
        _main = GameScene.Build(_host.Scene);

        // Start-up (sign-in, records) is not what these tests look at; the states and the speech manager are.
        _main.Enabled = false;
        CommonData.mainGame = _main;
        CommonData.currentUser = new Quillrush.Database.DBStruct<UserData>(CommonData.DBUserTablePath, "hero", new Quillrush.Database.FileStore(_folder.Path));
        CommonData.currentUser.Initialize(UserData.CreateNew("hero"), pushData: false);
    }

    /// <summary>
    /// Cases come from the shipped cut scenes, so a dialogue added to the story is tested with no
    /// change here. Introductions are left out, since they do not follow a win.
    /// </summary>
    public static TheoryData<int, int> WinsWithADialogue()
    {
        var cases = new TheoryData<int, int>();
        var levels = GameContent.Load().Levels;
        for (var l = 0; l < levels.Count; l++)
        {
            foreach (var dialogue in levels[l].cutScenes.Where(c => !c.isIntroductionToLevel))
            {
                cases.Add(l, dialogue.playAfterBeatingGame);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(WinsWithADialogue))]
    public void A_win_recorded_by_the_scenes_story_opens_that_wins_dialogue_over_the_current_screen(int levelIndex, int gameIndex)
    {
        var story = CommonData.storyLevels!;
        var level = story.levels[levelIndex];
        story.StartLevel(null);
        // Cycling wraps from the last level to the first, so the loop gets to the wanted level
        // wherever it starts.
        while (story.GetCurrentLevelConfigPlaying() != level)
        {
            story.CycleToNextLevel();
        }

        var screen = new DialogueListener();
        // The listener must be on top before the win is recorded, as the dialogue is handed to the
        // current screen.
        _main.stateManager.PushState(screen);
        var game = level.games[gameIndex];
        var info = StoryLevels.GetGameInfo(level, game, CommonData.currentUser!.data);
        var played = story.GamePlayed(new Win(info, game, level.CutSceneAfterBeatingGame(gameIndex)));
        _host.RunFrames(2);

        var shown = Assert.Single(screen.CutScenes);
        Assert.Equal(level.CutSceneAfterBeatingGame(gameIndex)!.cutSceneContent.speeches, shown.speeches);
        Assert.True(played.DialogueShown);
        // After game 2 the next is 3; after the last game there is none, given as -1.
        Assert.Equal(gameIndex == level.games.Count - 1 ? -1 : gameIndex + 1, played.NextIndex);
    }

    /// <summary>
    /// The temporary folder goes last, once DataFolder and LevelManager have been pointed back to
    /// the earlier one.
    /// </summary>
    public void Dispose()
    {
        CommonData.Reset();
        LevelManager.Install(LevelManager.Load(Path.Combine(_dataFolder, LevelManager.FileName), LevelManager.TemplatePath()));
        DataFolder.Use(_dataFolder);
        _folder.Dispose();
    }

    private sealed record Win(GameInfo GameInfo, LevelGame LevelGame, CutSceneObject? CutScene) : IFinishedStoryGame
    {
        public bool IsLocalUserWinner => true;
    }

    /// <summary>The screen a dialogue opens over; it only notes the cut scenes handed to it.</summary>
    private sealed class DialogueListener : BaseState
    {
        public List<CutScene> CutScenes { get; } = [];

        public override bool HandleUIEvent(SceneObject? source, object? eventData)
        {
            if (eventData is CutScene cutScene)
            {
                CutScenes.Add(cutScene);
                return true;
            }

            return false;
        }
    }
}
