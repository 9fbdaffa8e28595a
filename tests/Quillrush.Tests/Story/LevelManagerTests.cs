/*
 * Follows story progress through the local JSON file and checks which remote progress may replace
 * it. LevelManager.Load takes the progress file when it can be read and otherwise starts from the
 * template. SetLevelState accepts or refuses a remote state and writes an accepted one to the
 * file, while GameContextWrapper.TakeUsable filters a fetched context before use.
 */
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Story;

public class LevelManagerTests
{
    [Fact]
    public void The_shipped_template_holds_empty_progress()
    {
        using var folder = new TempFolder();

        // The temporary folder is empty, so there is no progress file and the template supplies
        // the state.
        var manager = LevelManager.Load(folder.Combine(LevelManager.FileName), LevelManager.TemplatePath());

        Assert.False(manager.levelState.HasCurrentLevel);
        Assert.Empty(manager.levelState.levelsPlayed);
    }

    [Fact]
    public void Progress_saved_to_the_local_file_is_read_back_as_indented_json()
    {
        using var world = new StoryWorld();
        world.Story.StartLevel(null);
        world.Play(0, true);

        var text = File.ReadAllText(world.ProgressPath);
        // The template named here does not exist, so the progress that comes back must have been
        // read from the saved file.
        var reloaded = LevelManager.Load(world.ProgressPath, "no-template.json");

        // Line endings are normalised first, so the check of the indentation holds on any
        // platform.
        Assert.StartsWith("{\n  \"levelState\": {", text.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Equal(world.Manager.levelState.currentLevelPlaying.userLevelStoryId, reloaded.levelState.currentLevelPlaying.userLevelStoryId);
        Assert.Single(reloaded.levelState.currentLevelPlaying.storyGamesPlayed);
    }

    [Fact]
    public void A_damaged_progress_file_is_kept_aside_and_reported_and_the_template_takes_over()
    {
        using var folder = new TempFolder();
        // The JSON breaks off in the middle of a string, as after an interrupted write.
        var path = folder.WriteFile(LevelManager.FileName, """{"levelState": {"currentLevelPlaying": {"levelId": "alp""");
        using var log = new LogCapture();

        var manager = LevelManager.Load(path, LevelManager.TemplatePath());

        Assert.False(manager.levelState.HasCurrentLevel);
        // The unreadable content is kept under the same name with .damaged added, so falling back
        // to the template does not lose it.
        Assert.True(File.Exists(path + ".damaged"));
        Assert.True(log.Has(LogLevel.Error, "is unreadable"));
    }

    [Fact]
    public void Remote_progress_without_a_current_stay_is_refused()
    {
        using var world = new StoryWorld();
        world.Story.StartLevel(null);
        using var log = new LogCapture();

        Assert.False(world.Manager.SetLevelState(null));
        Assert.False(world.Manager.SetLevelState(new UserLevelState { currentLevelPlaying = null! }));
        Assert.True(log.Has(LogLevel.Error, "USER LEVEL STATE IS NULL !!!!"));
        // Neither refused state, null or without a current stay, has disturbed the level already
        // being played.
        Assert.Equal("alpha", world.Manager.GetCurrentLevelPlaying()!.levelId);

        Assert.True(world.Manager.SetLevelState(new UserLevelState { currentLevelPlaying = new UserLevelStory { levelId = "beta" } }));
        // An accepted state is on disk as soon as SetLevelState returns, with no separate save.
        Assert.Contains("\"beta\"", File.ReadAllText(world.ProgressPath), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row is the one accepted case. The others break one condition at a time: the fetch
    /// failed, the user id is still the text in angle brackets, the level id is empty, or the state
    /// is null.
    /// </summary>
    [Theory]
    [InlineData(true, """{"userLevelState":{"userId":"u1","userLevelState":{"levelsPlayed":[],"currentLevelPlaying":{"levelId":"alpha"}}}}""", true)]
    [InlineData(false, """{"userLevelState":{"userId":"u1","userLevelState":{"levelsPlayed":[],"currentLevelPlaying":{"levelId":"alpha"}}}}""", false)]
    [InlineData(true, """{"userLevelState":{"userId":"<<userId>>","userLevelState":{"currentLevelPlaying":{"levelId":"alpha"}}}}""", false)]
    [InlineData(true, """{"userLevelState":{"userId":"u1","userLevelState":{"currentLevelPlaying":{"levelId":""}}}}""", false)]
    [InlineData(true, """{"userLevelState":null}""", false)]
    public void A_stored_remote_context_is_taken_only_with_a_user_and_a_current_level(bool fetched, string json, bool taken) =>
        Assert.Equal(taken, GameContextWrapper.TakeUsable(fetched, JsonUtility.FromJson<GameContextWrapper>(json)) != null);
}
