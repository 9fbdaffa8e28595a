/*
 * Checks the story leader board service against a fake database, a temporary cache folder and a
 * clock that moves only when a test advances it. Tests store entries as JSON under the board's
 * path, build a service through the shared helper, then fetch or add scores and look at three
 * places: the completion calls gathered in one list, the service's cached data, and the database
 * itself. Services built within one test share the database, folder, clock and list, which is how
 * a second run of the game is played out. The player counter is covered too, both as it is
 * listened to and as it is raised.
 */
using Microsoft.Extensions.Time.Testing;
using Quillrush.Database;
using Quillrush.Engine.Core;
using Quillrush.Model;
using Quillrush.Services;
using Quillrush.Services.Firebase;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Online;

public sealed class StoryLeaderBoardTests : IDisposable
{
    private const string Board = "game-1";
    private const string Entries = "leaderboards/saga/game-1/entries";

    private readonly TempFolder _folder = new();
    private readonly FakeLeaderBoardDatabase _database = new();
    /// <summary>
    /// A fixed start keeps the cool-down tests exact: no time passes between two fetches unless a
    /// test advances it.
    /// </summary>
    private readonly FakeTimeProvider _time = new(DateTimeOffset.FromUnixTimeSeconds(1_800_000_000));
    private readonly UserData _player = UserData.CreateNew("me", "Quill");
    /// <summary>
    /// Receives one item per finished fetch from every service the test builds, so the newest
    /// result is the last item.
    /// </summary>
    private readonly List<(bool Ok, string Id, LeaderBoard? Board)> _told = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A tie ranks after its equals: 80 against 100, 80, 80, 60 is 4th. A tie with the lowest
    /// listed score takes that last place, so 60 is 3rd of 100, 80, 60. Below the list the player
    /// count matters: 50 gives 163 among 1000 players, but 3 when the count is only 2, smaller than
    /// the list itself. A score of -5 under a lowest score of 0 gets the full count, 50.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 90, 1, 1)]
    [InlineData(new[] { 100, 80, 60 }, 90, 1, 2)]
    [InlineData(new[] { 60, 100, 80 }, 90, 1, 2)]
    [InlineData(new[] { 100, 80, 60 }, 50, 1000, 163)]
    [InlineData(new[] { 100, 80, 60 }, 120, 1000, 1)]
    [InlineData(new[] { 100, 80, 80, 60 }, 80, 1, 4)]
    [InlineData(new[] { 100, 80, 60 }, 60, 1000, 3)]
    [InlineData(new[] { 100, 80, 60 }, 50, 2, 3)]
    [InlineData(new[] { 10, 0 }, 0, 50, 2)]
    [InlineData(new[] { 10, 0 }, -5, 50, 50)]
    public void A_rank_is_exact_among_the_listed_scores_ties_rank_after_and_below_them_it_is_estimated(int[] scores, int score, int players, long rank)
    {
        // Stored before the service is built, so the listener started by the helper finds the
        // count.
        _database[LeaderBoardService.TotalUserCountPath] = players.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var service = Service();
        var board = new LeaderBoard { entries = scores.Select((s, i) => Entry("p" + i, s)).ToList() };

        Assert.Equal(rank, service.GetRank(board, Entry("me", score)));
    }

    [Fact]
    public async Task A_board_of_fourteen_lists_its_ten_highest_best_first_with_ties_in_the_database_order()
    {
        for (var i = 0; i < 14; i++)
        {
            // p00 and p01 tie at 500 and the rest score ten times their number, so the ten highest
            // end with p06 at 60. The two-digit padding makes the ids sort as text in the same
            // order as their numbers.
            Store(Entry("p" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), i < 2 ? 500 : i * 10));
        }

        var service = Service();
        await service.FetchLeaderBoardAsync(Board);

        var (ok, id, board) = Assert.Single(_told);
        Assert.True(ok);
        Assert.Equal(Board, id);
        Assert.Equal(["p00", "p01", "p13", "p12", "p11", "p10", "p09", "p08", "p07", "p06"], board!.entries.Select(e => e.userId));
    }

    [Fact]
    public async Task Within_the_cool_down_the_cached_board_is_handed_over_without_a_read_and_after_it_the_database_is_read_again()
    {
        Store(Entry("rival", 40));
        var service = Service();
        await service.FetchLeaderBoardAsync(Board);
        // One fetch may take several reads, so later checks compare with this count and not with a
        // fixed number.
        var reads = _database.Reads.Count;

        // Exactly 60 seconds still counts as within the cool-down, so the entry stored next stays
        // unseen; one more second ends it.
        _time.Advance(TimeSpan.FromSeconds(60));
        Store(Entry("late", 90));
        await service.FetchLeaderBoardAsync(Board);
        Assert.Equal(reads, _database.Reads.Count);
        Assert.Equal(["rival"], _told[^1].Board!.entries.Select(e => e.userId));

        _time.Advance(TimeSpan.FromSeconds(1));
        await service.FetchLeaderBoardAsync(Board);
        Assert.True(_database.Reads.Count > reads);
        Assert.Equal(["late", "rival"], _told[^1].Board!.entries.Select(e => e.userId));
    }

    [Fact]
    public async Task The_cache_file_serves_the_next_run_within_the_cool_down()
    {
        Store(Entry("rival", 40));
        await Service().FetchLeaderBoardAsync(Board);
        _database.Reads.Clear();

        // A second service on the same folder has only the cache file to go by. The clock has not
        // moved, so the cached board is still fresh, and the cleared read list must stay empty.
        var nextRun = await LoadedService();
        await nextRun.FetchLeaderBoardAsync(Board);

        Assert.Empty(_database.Reads);
        Assert.Equal(["rival"], _told[^1].Board!.entries.Select(e => e.userId));
    }

    [Fact]
    public async Task A_player_beating_the_tenth_total_but_not_listed_is_put_before_the_first_lower_entry()
    {
        for (var i = 1; i <= 10; i++)
        {
            Store(Entry("p" + i, i * 100));
        }

        var service = Service();
        // The entry is put only into the service's own data, not into the database, so the listed
        // ten cannot contain it. With totals from 1000 down to 100, a score of 550 belongs after
        // 600 and before 500, at index 5, and the board grows to 11.
        service.Data.localUserLeaderBoardEntries[Board] = Entry("me", 550);
        await service.FetchLeaderBoardAsync(Board);

        var entries = _told[^1].Board!.entries;
        Assert.Equal(11, entries.Count);
        Assert.Equal("me", entries[5].userId);
        Assert.Equal(entries.Select(e => e.score).OrderByDescending(s => s), entries.Select(e => e.score));
    }

    [Fact]
    public async Task A_missing_board_is_told_as_a_failure()
    {
        await Service().FetchLeaderBoardAsync(Board);

        Assert.Equal((false, Board, (LeaderBoard?)null), Assert.Single(_told));
    }

    [Fact]
    public async Task A_first_win_writes_the_battle_score_as_total_a_second_adds_to_it_and_a_fetched_board_shows_it()
    {
        Store(Entry("rival", 100));
        var service = Service();
        await service.FetchLeaderBoardAsync(Board);

        await service.IncrementScore(Board, "me", 70);
        // Read between the two wins, because the second one overwrites the same database entry.
        var first = JsonUtility.FromJson<LeaderBoardEntry>(_database[Entries + "/me"]!);
        await service.IncrementScore(Board, "me", 45);
        var second = JsonUtility.FromJson<LeaderBoardEntry>(_database[Entries + "/me"]!);

        Assert.Equal((70, "me", "Quill"), (first.score, first.userId, first.displayName));
        Assert.Equal(115, second.score);
        // No second fetch happens here: the win itself updates the cached board, where 70 + 45 =
        // 115 moves the player above the rival's 100.
        Assert.Equal(["me", "rival"], service.Data.leaderBoards[Board].entries.Select(e => e.userId));
        Assert.Equal(115, service.Data.leaderBoardTopEntries[Board][0].score);
    }

    [Fact]
    public async Task A_renamed_player_s_next_win_carries_the_new_name()
    {
        var service = Service();
        await service.IncrementScore(Board, "me", 10);
        // The service asks for the player through a delegate at each win, so the new name is used
        // although the stored entry still has the old one.
        _player.name = "Quill the Second";

        await service.IncrementScore(Board, "me", 5);

        Assert.Equal("Quill the Second", JsonUtility.FromJson<LeaderBoardEntry>(_database[Entries + "/me"]!).displayName);
    }

    [Fact]
    public async Task A_refused_score_is_logged_and_leaves_both_the_database_and_the_cache_as_they_were()
    {
        Store(Entry("me", 30));
        var service = Service();
        // Set after the entry of 30 is stored. An accepted write would have made the total 100, so
        // 30 in both places shows that the cache does not run ahead of the database.
        _database.RefuseWrites = true;
        using var log = new LogCapture();

        await service.IncrementScore(Board, "me", 70);

        Assert.True(log.Has(LogLevel.Error, "Error saving score for leader board: " + Board + " ERROR: "));
        Assert.Equal(30, JsonUtility.FromJson<LeaderBoardEntry>(_database[Entries + "/me"]!).score);
        Assert.Equal(30, service.Data.localUserLeaderBoardEntries[Board].score);
    }

    [Fact]
    public async Task Another_player_without_an_entry_is_absent_and_nothing_is_cached()
    {
        var service = Service();

        Assert.Null(await service.GetLeaderBoardEntry(Board, "stranger", true));
        Assert.Empty(service.Data.localUserLeaderBoardEntries);
    }

    /// <summary>
    /// An absent count and one that is not a number both give 1.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1)]
    [InlineData("1000", null, 1000)]
    [InlineData("\"many\"", null, 1)]
    [InlineData("12", "permission denied", 12)]
    public void The_player_count_follows_the_database_and_keeps_its_value_on_an_error(string? first, string? error, int count)
    {
        _database[LeaderBoardService.TotalUserCountPath] = first;
        var service = Service();
        if (error != null)
        {
            // The error arrives with a null value, which must not be taken for an absent count: 12
            // stays and does not fall back to 1.
            _database.Tell(new ValueChange(null, error));
        }

        Assert.Equal(count, service.TotalUserCount);
    }

    /// <summary>
    /// An absent counter starts at 1. A stored string is left exactly as it was, so a damaged value
    /// is not overwritten with a fresh count.
    /// </summary>
    [Theory]
    [InlineData(null, "1")]
    [InlineData("41", "42")]
    [InlineData("\"many\"", "\"many\"")]
    public void A_new_player_is_counted_by_a_transaction_that_leaves_a_counter_of_another_type_alone(string? stored, string after)
    {
        _database[LeaderBoardService.TotalUserCountPath] = stored;
        var service = Service();

        service.IncrementTotalUserCount();

        Assert.Equal(after, _database[LeaderBoardService.TotalUserCountPath]);
    }

    private LeaderBoardService Service()
    {
        var service = new LeaderBoardService(_database, new FileStore(_folder.Path), _time, () => _player);
        // The listener is started and the handler attached before the service is handed out, so a
        // test misses no completion.
        service.StartTotalUserCountListener();
        service.LeaderBoardFetchCompletionHandler += (ok, id, board) => _told.Add((ok, id, board));
        return service;
    }

    /// <summary>A service whose cache file has been read (the read finishes on a worker thread).</summary>
    private async Task<LeaderBoardService> LoadedService()
    {
        var service = Service();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        // Waits on the real clock, since the worker thread does not follow the fake one. It needs
        // a cache file with at least one board; otherwise it gives up after five seconds and
        // returns the service as it is, leaving the caller's checks to fail.
        while (service.Data.leaderBoards.Count == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }

        return service;
    }

    /// <summary>
    /// Keyed by user id, so storing the same user again replaces the earlier entry.
    /// </summary>
    private void Store(LeaderBoardEntry entry) => _database[Entries + "/" + entry.userId] = JsonUtility.ToJson(entry);

    private static LeaderBoardEntry Entry(string user, int score) =>
        new() { userId = user, score = score, displayName = user.ToUpperInvariant(), avatarId = 101 };
}
