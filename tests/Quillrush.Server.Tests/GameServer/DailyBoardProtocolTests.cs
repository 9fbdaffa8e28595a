/*
 * Follows a daily board from the deal, through one score per player, to its removal a week later.
 * xUnit builds a new instance for each test, so each starts its own backend, set to a noon, and
 * can move the clock or write scores without touching the others. Limits works out the highest
 * submission a day's letters allow, Refused expects a rejected write, and GameWords loads the
 * words through the game's own configuration code for comparison with the server's list.
 */
using Microsoft.Extensions.DependencyInjection;
using Nakama;
using Quillrush.Data;
using Quillrush.Protocol;
using Quillrush.Server.GameServer.Battle;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Server.Persistence;
using Quillrush.Server.Tests.Support;
using Quillrush.Utilities;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>The daily boards over loopback with the real game-server client, on a driven clock.</summary>
public sealed class DailyBoardProtocolTests : IAsyncLifetime
{
    private static readonly string Bundle = Path.Combine(AppContext.BaseDirectory, "content", "config", "bundle");
    private readonly BackendFixture _backend = new();

    public async Task InitializeAsync()
    {
        // The next noon, so a day forward or back never crosses midnight by accident; the clock may only move forward.
        var now = _backend.Clock.GetUtcNow();
        // Noon of the current UTC date. From 09:00 the clock goes to 12:00 the same day; from
        // 15:00, or from 12:00 exactly, that noon is not ahead, so the next day's is taken.
        var noon = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).AddHours(12);
        _backend.Clock.SetUtcNow(noon > now ? noon : noon.AddDays(1));
        await _backend.InitializeAsync();
    }

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Read from the clock at each use, so it names the new day once a test has advanced the clock.
    /// </summary>
    private DateOnly Today => DailyBoard.Today(_backend.Clock);

    [Fact]
    public void The_game_and_the_server_deal_the_same_board_for_a_date_and_a_new_one_the_next_day()
    {
        var server = WordLists.Load(Bundle).BoardWords;
        var game = GameWords();
        var day = new DateOnly(2027, 1, 3);

        var onServer = DailyBoard.Deal(day, server);
        // Reversed on purpose: the deal must depend on the date and the set of words, not on the
        // order in which either side loads them.
        var inGame = DailyBoard.Deal(day, game.AsEnumerable().Reverse());

        Assert.Equal(onServer.RowTexts(), inGame.RowTexts());
        Assert.Equal(onServer.HiddenWords, inGame.HiddenWords);
        Assert.NotEmpty(onServer.HiddenWords);
        Assert.NotEqual(onServer.RowTexts(), DailyBoard.Deal(day.AddDays(1), server).RowTexts());
        // The seed is the date's day number, counted from 0 at 1 January of year 1: 739981 for 1
        // January 2027, plus 2. Both deals above run the same code, so comparing them would not
        // reveal a changed seed; this number does.
        Assert.Equal(739983, DailyBoard.Seed(day));
    }

    [Fact]
    public async Task A_day_takes_one_score_each_player_within_what_its_letters_can_give()
    {
        var (words, points) = Limits(Today);
        await using var wren = await OnlinePlayer.JoinAsync(_backend);
        await using var ash = await OnlinePlayer.JoinAsync(_backend);
        var id = DailyBoard.LeaderboardId(Today);

        // Each write breaks one limit, first by a point, then by a word. Neither may use up wren's
        // score for the day, because the next write, exactly at both limits, has to succeed.
        await Refused(wren, id, points + 1, 1);
        await Refused(wren, id, 10, words + 1);
        await wren.Client.WriteLeaderboardRecordAsync(wren.Session, id, points, words, "{}");
        await ash.Client.WriteLeaderboardRecordAsync(ash.Session, id, 12, 2, "{}");
        // Well within both limits, so the score already stored is what gets it refused.
        var second = await Refused(wren, id, 1, 1);

        Assert.Contains("already", second.Message, StringComparison.Ordinal);
        var board = await ash.Client.ListLeaderboardRecordsAroundOwnerAsync(ash.Session, id, ash.Session.UserId, null, 5);
        Assert.Equal([(wren.Session.UserId, points.ToString(System.Globalization.CultureInfo.InvariantCulture)), (ash.Session.UserId, "12")],
            board.Records.Select(r => (r.OwnerId, r.Score)));
        Assert.Equal("2", Assert.Single(board.OwnerRecords).Rank);
    }

    [Fact]
    public async Task A_round_played_offline_counts_for_its_day_while_the_week_keeps_it()
    {
        await using var wren = await OnlinePlayer.JoinAsync(_backend);
        // Kept as a string because Today moves with the clock, and this same board is looked up
        // again after the advance.
        var sixDaysAgo = DailyBoard.LeaderboardId(Today.AddDays(-6));
        await wren.Client.WriteLeaderboardRecordAsync(wren.Session, sixDaysAgo, 5, 1, "{}");

        // Six days back is still open; seven days back and tomorrow lie just outside and answer
        // 404, as boards that do not exist, rather than the 400 of a bad score.
        await Refused(wren, DailyBoard.LeaderboardId(Today.AddDays(-7)), 5, 1, 404);
        await Refused(wren, DailyBoard.LeaderboardId(Today.AddDays(1)), 5, 1, 404);
        Assert.Single((await wren.Client.ListLeaderboardRecordsAsync(wren.Session, sixDaysAgo, null, null, 20)).Records);

        // A day on, that day has gone and its records with it.
        _backend.Clock.Advance(TimeSpan.FromDays(1));
        var boards = _backend.Host.Services.GetRequiredService<ServerLeaderboards>();
        Assert.NotNull(boards.Find(DailyBoard.LeaderboardId(Today)));
        Assert.Null(boards.Find(sixDaysAgo));
        // Reads the table directly, since a missing board alone would not show that its records
        // were deleted.
        Assert.Null(new LeaderboardTables(_backend.Host.Services.GetRequiredService<RecordDatabase>()).Get(sixDaysAgo, wren.Session.UserId));
    }

    /// <summary>The board words as the game reads them, from an installed copy of the bundle.</summary>
    private static List<string> GameWords()
    {
        var data = Directory.CreateTempSubdirectory("daily-words").FullName;
        try
        {
            // The folder name 1 matches the version given to ConfigurationManager below.
            var installed = Directory.CreateDirectory(Path.Combine(data, "Config", "1")).FullName;
            foreach (var file in Directory.GetFiles(Bundle, "*.txt"))
            {
                File.Copy(file, Path.Combine(installed, Path.GetFileName(file)));
            }

            // The list is loaded before the finally block deletes the folder.
            return new ConfigurationManager(1, new FileFolder(data)).LoadAllWords();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Counts the words traceable on the day's board and adds up their scores, using the running
    /// server's own lists. Three traceable words scoring 2, 3 and 5 would give limits of 3 words
    /// and 10 points.
    /// </summary>
    private (int Words, int Points) Limits(DateOnly day)
    {
        var lists = _backend.Host.Services.GetRequiredService<WordLists>();
        var traceable = DailyBoard.TraceableWords(DailyBoard.Deal(day, lists.BoardWords), lists.Contains);
        return (traceable.Count, traceable.Sum(WordScoring.Score));
    }

    /// <summary>
    /// Points travel as the score and the word count as the subscore. The retry configuration
    /// allows no retries, so the first refusal reaches the assertion.
    /// </summary>
    private static async Task<ApiResponseException> Refused(OnlinePlayer player, string id, long score, long words, int status = 400)
    {
        var refusal = await Assert.ThrowsAsync<ApiResponseException>(() =>
            player.Client.WriteLeaderboardRecordAsync(player.Session, id, score, words, "{}", ApiOperator.NO_OVERRIDE, new RetryConfiguration(1, 0)));
        Assert.Equal(status, refusal.StatusCode);
        return refusal;
    }
}
