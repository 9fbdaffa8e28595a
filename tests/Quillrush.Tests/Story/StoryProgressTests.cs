/*
 * Drives the story logic through a small StoryWorld with the levels alpha, beta and gamma, and
 * checks which game comes next, when a level is complete and what gets saved. Most tests call
 * StartLevel(null) first, since no level is current before that, then record results with
 * world.Play and read the progress back. A stay is the record of one level being played: it holds
 * the recorded games, lost or won, and completeness and rank are worked out from it.
 */
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Story;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Story;

public class StoryProgressTests
{
    [Fact]
    public void Without_progress_nothing_is_current_until_the_first_level_starts()
    {
        using var world = new StoryWorld();
        using var log = new LogCapture();

        Assert.Null(world.Story.GetCurrentLevelConfigPlaying());
        Assert.Equal(-1, world.Story.GetNextStoryGameIndex());
        Assert.True(log.Has(LogLevel.Error, "Current level playing is null..."));
        Assert.False(world.Story.IsGamePlayableAtIndex(0));
        Assert.Null(world.Story.GetGameAtIndex(0));

        var stay = world.Story.StartLevel(world.Story.GetCurrentLevelBeingPlayed());

        Assert.Equal("alpha", stay.levelId);
        Assert.Equal(0, world.Story.GetNextStoryGameIndex());
        // Starting a level writes no progress file; recording a game does.
        Assert.False(File.Exists(world.ProgressPath));
    }

    [Fact]
    public void Won_games_and_the_next_one_are_playable_and_the_rest_are_not()
    {
        using var world = new StoryWorld();
        world.Story.StartLevel(null);
        world.Play(0, win: true);
        world.Play(1, win: true);

        Assert.Equal(2, world.Story.GetNextStoryGameIndex());
        // Games 0 and 1 are won and 2 is next. Game 3 is still locked, and 4 lies past the end of
        // alpha's four games, which must give false and not throw.
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(world.Story.IsGamePlayableAtIndex));
        Assert.False(world.Story.IsGamePlayableAtIndex(-1));
    }

    /// <summary>
    /// The next index counts from the game just played, not from the first unwon one: a win at 1
    /// gives 2 although game 0 was never won, and a win at 3, the last, gives -1. A loss returns
    /// the same index for another try.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1, 2)]
    [InlineData(1, false, 1, 1)]
    [InlineData(3, true, 3, -1)]
    [InlineData(3, false, 3, 3)]
    public void Recording_a_game_returns_the_played_and_the_next_index(int index, bool win, int played, int next)
    {
        using var world = new StoryWorld();
        world.Story.StartLevel(null);

        Assert.Equal(new GamePlayed(played, next), world.Play(index, win));
    }

    /// <summary>
    /// The enemy starts at 50 health and loses 20 percent of that for each loss since the last win:
    /// one loss gives 50 × 0.8 = 40. Four would take off 80 percent, but the ease stops at 75,
    /// leaving 12.5. A win clears the count, so loss, win, loss is again 40.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], 50f)]
    [InlineData(new[] { false }, 40f)]
    [InlineData(new[] { false, false, false, false }, 12.5f)]
    [InlineData(new[] { false, false, true }, 50f)]
    [InlineData(new[] { false, true, false }, 40f)]
    public void A_game_lost_in_a_row_comes_back_with_a_weaker_enemy_down_to_the_limit(bool[] earlier, float enemyHealth)
    {
        using var world = new StoryWorld();
        world.Story.StartLevel(null);
        world.Current.retryHealthEase = 0.2f;
        foreach (var win in earlier)
        {
            world.Play(0, win);
        }

        var info = world.Story.GetGameAtIndex(0)!;

        // Maximum health drops along with health, so the weaker enemy still enters at full health.
        Assert.Equal(enemyHealth, info.Opponent.Health, 3);
        Assert.Equal(enemyHealth, info.Opponent.MaxHealth, 3);
    }

    [Fact]
    public void A_game_from_outside_the_current_level_moves_the_map_nowhere()
    {
        using var world = new StoryWorld();
        world.Story.StartLevel(null);
        var stranger = world.Levels[2];
        var info = StoryLevels.GetGameInfo(stranger, stranger.games[0], world.Hero);

        // The stranger is gamma's first game while alpha is being played, so it has no position in
        // alpha to report.
        var played = world.Story.GamePlayed(new StoryWorld.Finished(info, true, stranger.games[0], null));

        Assert.Equal(new GamePlayed(-1, -1), played);
        Assert.Equal(0, world.Story.GetNextStoryGameIndex());
    }

    [Fact]
    public void A_level_is_complete_only_when_every_game_has_been_won_however_often_one_was_lost()
    {
        using var world = new StoryWorld();
        world.Story.StartLevel(null);
        world.Play(0, true);
        world.Play(1, true);
        world.Play(2, false);
        world.Play(2, false);
        world.Play(2, true);
        world.Play(2, true);

        var stay = world.Story.GetCurrentLevelBeingPlayed()!;
        Assert.Equal(4, stay.storyGamesPlayed.Count(g => g.levelGameId == world.Current.games[2].id));
        // Six results are on record for a level of four games, yet game 3 has no win: completeness
        // looks for a win per game and not at the number of records.
        Assert.False(world.Story.IsStoryLevelComplete(stay));

        world.Play(3, true);

        Assert.True(world.Story.IsStoryLevelComplete(stay));
        Assert.Equal(-1, world.Story.GetNextStoryGameIndex());
        Assert.False(world.Story.IsStoryLevelComplete(null));
    }

    [Fact]
    public void Recording_a_game_saves_it_locally_and_remotely_and_shows_the_wins_dialogue()
    {
        using var world = new StoryWorld();
        world.Story.StartLevel(null);
        var scene = new CutSceneObject { cutSceneContent = new CutScene() };

        world.Play(0, win: true, userScore: 70, opponentScore: 10, cutScene: scene);

        var record = world.Manager.GetCurrentLevelPlaying()!.storyGamesPlayed.Single();
        Assert.Equal((70, 10, true, 0L, "alpha"), (record.userScore, record.opponentScore, record.isLocalWinner, record.gameFinishUnixTs, record.levelId));
        Assert.Same(scene.cutSceneContent, Assert.Single(world.ShownSpeeches));

        var local = JsonUtility.FromJson<LevelManager>(File.ReadAllText(world.ProgressPath));
        Assert.Equal(record.gameId, local.levelState.currentLevelPlaying.storyGamesPlayed.Single().gameId);

        // Single also proves that one recorded game causes exactly one remote save.
        var (directory, fileName, json) = Assert.Single(world.Host.Store.Saved);
        Assert.Equal(("DB_Games/account-7", "userLevelState"), (directory, fileName));
        var remote = JsonUtility.FromJson<GameContext>(json);
        Assert.Equal("account-7", remote.userId);
        Assert.Equal(record.levelGameId, remote.userLevelState.currentLevelPlaying.storyGamesPlayed.Single().levelGameId);
        // The online game must hold the manager's own state object; with a copy, later progress
        // could be missing from it.
        Assert.Same(world.Manager.levelState, world.Host.CurrentGame!.data.userLevelState);
    }

    [Fact]
    public void Cycling_forward_wraps_to_the_first_level_and_backward_stops_at_it()
    {
        using var world = new StoryWorld();
        world.Story.StartLevel(null);

        Assert.Equal("beta", world.Story.CycleToNextLevel().levelId);
        Assert.Equal("gamma", world.Story.CycleToNextLevel().levelId);
        Assert.Equal("alpha", world.Story.CycleToNextLevel().levelId);
        var firstStay = world.Story.GetCurrentLevelBeingPlayed()!;
        var again = world.Story.CycleToPreviousLevel();

        Assert.Equal("alpha", again.levelId);
        // Stepping back from the first level stays on alpha but opens a new stay with an id of its
        // own.
        Assert.NotEqual(firstStay.userLevelStoryId, again.userLevelStoryId);
        // Alpha was left twice but is listed once, after beta and gamma.
        Assert.Equal(["beta", "gamma", "alpha"], world.Manager.levelState.levelsPlayed.Select(s => s.levelId));
    }

    [Fact]
    public void Returning_to_a_level_keeps_its_earlier_wins()
    {
        using var world = new StoryWorld();
        world.Story.StartLevel(null);
        world.Play(0, true);
        world.Play(1, false);

        world.Story.CycleToNextLevel();
        world.Play(0, true);
        world.Story.CycleToPreviousLevel();

        var stay = world.Story.GetCurrentLevelBeingPlayed()!;
        Assert.Equal("alpha", stay.levelId);
        // Two records, not three: the win in beta belongs to beta's stay. Game 0 is won and game 1
        // lost, so 1 is next.
        Assert.Equal(2, stay.storyGamesPlayed.Count);
        Assert.Equal(1, world.Story.GetNextStoryGameIndex());
    }

    /// <summary>
    /// The lookup by id falls back to alpha, but the next index and the completeness check do not:
    /// they log, then answer -1 or false, so a stay with an unknown id is not measured against
    /// alpha's games.
    /// </summary>
    [Fact]
    public void Unknown_level_ids_fall_back_to_the_first_level()
    {
        using var world = new StoryWorld();
        world.Manager.levelState.currentLevelPlaying = new UserLevelStory { levelId = "vanished" };
        using var log = new LogCapture();

        Assert.Same(world.Levels[0], world.Story.GetLevelConfigurationForLevelId("vanished"));
        Assert.Same(world.Levels[0], world.Story.GetLevelConfigurationForLevelId(""));
        Assert.Equal(-1, world.Story.GetNextStoryGameIndex());
        Assert.True(log.Has(LogLevel.Error, "levelConfig is null... for vanished"));
        Assert.False(world.Story.IsStoryLevelComplete(world.Story.GetCurrentLevelBeingPlayed()));
        Assert.True(log.Has(LogLevel.Warning, "level config is null"));
        Assert.Equal("alpha", world.Story.CycleToNextLevel().levelId);
    }

    /// <summary>
    /// Each row first records the same win of 100 to 0, so differing ranks can only come from the
    /// second. Win and scores are passed separately, which is how 40 to 120 can count as a win.
    /// </summary>
    [Theory]
    [InlineData(120, 0, 3)]
    [InlineData(120, 40, 1)]
    [InlineData(40, 120, 3)]
    public void A_game_ranks_by_its_last_win(int userScore, int opponentScore, int rank)
    {
        using var world = new StoryWorld();
        world.Story.StartLevel(null);
        world.Play(0, true, 100, 0);
        world.Play(0, true, userScore, opponentScore);

        Assert.Equal(rank, world.Story.GetCurrentLevelBeingPlayed()!.GetRankForGamePlayed(world.Current.games[0]));
    }
}
