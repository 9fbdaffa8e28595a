/*
 * Sets up real story logic over three generated levels, with progress kept on disk in a temporary
 * folder and remote saves kept in a list. The constructor loads the manager from a template, gives
 * it the recording host and then builds the story around both. A test drives it through Play,
 * which turns scores into a finished game and hands it to the story, then inspects the result,
 * ShownSpeeches or the host's store. Disposing the world deletes its folder.
 */
using Quillrush.Database;
using Quillrush.Model;
using Quillrush.Story;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Story;

/// <summary>A small story of three levels of four games each, with its progress in a temporary folder.</summary>
public sealed class StoryWorld : IDisposable
{
    private readonly TempFolder _folder = new();

    public StoryWorld()
    {
        Levels = [MakeLevel("alpha"), MakeLevel("beta"), MakeLevel("gamma")];
        Host = new RecordingHost();
        Manager = LevelManager.Load(ProgressPath, _folder.WriteFile("template.json", """{"levelState":{"levelsPlayed":[],"currentLevelPlaying":{"levelId":""}}}"""));
        Manager.ContextHost = Host;
        // Overrides and Hero go in as lambdas, so a test can replace either after construction and
        // the story reads the new value on its next call.
        Story = new StoryLevels(Levels, Manager, () => Overrides, () => Hero, ShownSpeeches.Add);
    }

    public List<Level> Levels { get; }

    public LevelManager Manager { get; }

    public StoryLevels Story { get; }

    public RecordingHost Host { get; }

    public LevelGameConfigurations? Overrides { get; set; }

    public UserData Hero { get; set; } = UserData.CreateNew("hero-id", "Quill");

    public List<CutScene> ShownSpeeches { get; } = [];

    public string ProgressPath => _folder.Combine(LevelManager.FileName);

    public Level Current => Story.GetCurrentLevelConfigPlaying()!;

    /// <summary>Plays game <paramref name="index"/> of the current level to the given scores.</summary>
    public GamePlayed Play(int index, bool win, int userScore = 50, int opponentScore = 20, CutSceneObject? cutScene = null)
    {
        // Scores don't decide the winner: Play(0, false) reports a loss at 50 to 20, so a test
        // that needs matching scores must pass them.
        var level = Current;
        var game = level.games[index];
        var info = StoryLevels.GetGameInfo(level, game, Hero);
        info.UserScore = userScore;
        info.OpponentScore = opponentScore;
        return Story.GamePlayed(new Finished(info, win, game, cutScene));
    }

    public void Dispose() => _folder.Dispose();

    public static Level MakeLevel(string id) => new()
    {
        levelId = id,
        displayName = id,
        mainEnemy = new LevelEnemy { enemyName = "Enemy " + id, avatarId = 111, baseHealth = 50, baseAttack = 80, baseDefense = 70 },
        games = [.. Enumerable.Range(0, 4).Select(_ => new LevelGame())],
    };

    public sealed record Finished(GameInfo GameInfo, bool IsLocalUserWinner, LevelGame? LevelGame, CutSceneObject? CutScene) : IFinishedStoryGame;
}

/// <summary>The registry's game record and a store that remembers what was saved.</summary>
public sealed class RecordingHost : IGameContextHost
{
    public DBStruct<GameContext>? CurrentGame { get; set; }

    public string UserId => "account-7";

    public IStore RemoteStore => Store;

    public RecordingStore Store { get; } = new();
}

public sealed class RecordingStore : IStore
{
    /// <summary>
    /// Keeps each save in call order, repeats included, so its count equals the number of Save
    /// calls.
    /// </summary>
    public List<(string Directory, string FileName, string Json)> Saved { get; } = [];

    public OnFetchComplete? CompletionHandler { get; set; }

    public string GetUniqueKey(string path) => Guid.NewGuid().ToString();

    public void Save(string directory, string fileName, string json) => Saved.Add((directory, fileName, json));

    /// <summary>
    /// Completes at once without calling CompletionHandler; a test that needs a fetch result must
    /// invoke the handler itself.
    /// </summary>
    public Task Fetch(string path) => Task.CompletedTask;
}
