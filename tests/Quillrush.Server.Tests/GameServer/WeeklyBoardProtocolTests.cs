/*
 * Plays the weekly board through the Nakama client: submitting scores, paging, listing around an
 * owner, and the reset that turns ranks into reward objects. xUnit builds a new instance for each
 * test, so each gets its own backend, whose clock and restarts it can drive without disturbing
 * others. InitializeAsync puts the clock shortly before a reset and only then starts the backend,
 * so a test crosses the reset by advancing a few minutes. Ranked and Submit fill the board, and
 * reward objects are read back through the storage calls.
 */
using Nakama;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>The weekly board and its rewards over loopback with the real game-server client, on a driven clock.</summary>
public sealed class WeeklyBoardProtocolTests : IAsyncLifetime
{
    /// <summary>
    /// The board's id, which is also the start of the key of each reward it gives out.
    /// </summary>
    private const string Weekly = "weekly_reward";
    private readonly BackendFixture _backend = new();

    public async Task InitializeAsync()
    {
        // Ten minutes before a Monday's reset, so the sessions signed in now still hold after it.
        var now = _backend.Clock.GetUtcNow();
        // Days until Monday, modulo a week: Wednesday gives (1 - 3 + 7) % 7 = 5 and Sunday gives
        // 1. A Monday gives 0, which the next line turns into 7, because that day's midnight has
        // already been reached.
        var daysToMonday = ((int)DayOfWeek.Monday - (int)now.DayOfWeek + 7) % 7;
        var monday = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).AddDays(daysToMonday == 0 ? 7 : daysToMonday);
        // Set before the backend starts, so the server comes up in the week that is about to end.
        _backend.Clock.SetUtcNow(monday.AddMinutes(-10));
        await _backend.InitializeAsync();
    }

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task Players_write_their_own_best_of_the_week_and_read_the_board_in_rank_order()
    {
        await using var wren = await OnlinePlayer.JoinAsync(_backend);
        await using var ash = await OnlinePlayer.JoinAsync(_backend);

        await Submit(wren, 40);
        await Submit(ash, 70);
        // Of 40, 90 and 10 the best counts, so wren passes ash's 70 and the later 10 changes
        // nothing.
        await Submit(wren, 90);
        await Submit(wren, 10);
        var records = await wren.Client.ListLeaderboardRecordsAsync(wren.Session, Weekly, null, null, 50);

        Assert.Equal([(wren.Session.UserId, "90", "1"), (ash.Session.UserId, "70", "2")], records.Records.Select(r => (r.OwnerId, r.Score, r.Rank)));
        Assert.Contains(wren.User.UserId, records.Records.First().Metadata, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_listing_pages_by_cursor_gives_owners_their_records_at_any_rank_and_tells_when_the_week_expires()
    {
        var players = await Ranked(5);
        var last = players[^1];
        var pages = new List<IApiLeaderboardRecordList>();
        string? cursor = null;
        do
        {
            // Asks for the last player's own record along with each page of two; it must come with
            // the first page although its rank, 5, falls on the third.
            pages.Add(await last.Client.ListLeaderboardRecordsAsync(last.Session, Weekly, [last.Session.UserId], null, 2, cursor));
            cursor = pages[^1].NextCursor;
        }
        while (cursor is not null && pages.Count < 10);

        Assert.Equal([2, 2, 1], pages.Select(p => p.Records.Count()));
        Assert.Equal(players.Select((p, i) => (p.Session.UserId, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))),
            pages.SelectMany(p => p.Records).Select(r => (r.OwnerId, r.Rank)));
        Assert.Null(pages[0].PrevCursor);
        Assert.NotNull(pages[1].PrevCursor);
        var owned = Assert.Single(pages[0].OwnerRecords);
        Assert.Equal((last.Session.UserId, "5"), (owned.OwnerId, owned.Rank));
        // The clock still stands ten minutes before the reset, as this test does not move it.
        var reset = _backend.Clock.GetUtcNow().AddMinutes(10);
        Assert.All(pages.SelectMany(p => p.Records), r => Assert.Equal(reset, DateTimeOffset.Parse(r.ExpiryTime, System.Globalization.CultureInfo.InvariantCulture)));
        // An unreadable cursor is refused, not taken as a request for the first page.
        await Assert.ThrowsAsync<ApiResponseException>(() =>
            last.Client.ListLeaderboardRecordsAsync(last.Session, Weekly, null, null, 2, "not-a-cursor", new RetryConfiguration(1, 0)));
    }

    /// <summary>
    /// With a limit of 3 the window starts one rank above the owner: rank 4 gives 3 to 5. At the
    /// top it starts at rank 1 and is still filled to three, but at the bottom it is not moved up,
    /// so rank 7 of 7 gives only 6 and 7. A limit above the record count gives the whole board.
    /// </summary>
    [Theory]
    // records on the board, the owner's rank, the limit, the ranks listed around it
    [InlineData(7, 4, 3, new[] { 3, 4, 5 })]
    [InlineData(7, 1, 3, new[] { 1, 2, 3 })]
    [InlineData(7, 7, 3, new[] { 6, 7 })]
    [InlineData(3, 2, 10, new[] { 1, 2, 3 })]
    public async Task The_listing_around_an_owner_gives_its_neighbours(int count, int ownerRank, int limit, int[] ranks)
    {
        var players = await Ranked(count);
        // The reader is the leader and, except in the row for rank 1, not the owner asked about,
        // so the listing must work for another player's id.
        var reader = players[0];
        var owner = players[ownerRank - 1];

        var around = await reader.Client.ListLeaderboardRecordsAroundOwnerAsync(reader.Session, Weekly, owner.Session.UserId, null, limit);

        Assert.Equal(ranks.Select(r => (players[r - 1].Session.UserId, r.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            around.Records.Select(r => (r.OwnerId, r.Rank)));
        Assert.Equal(owner.Session.UserId, Assert.Single(around.OwnerRecords).OwnerId);
    }

    /// <summary>
    /// A score of 120 is in range, so the first two rows fail on the operator alone; the other two
    /// use an accepted operator and fail on the score alone.
    /// </summary>
    [Theory]
    [InlineData(120, ApiOperator.SET)]
    [InlineData(120, ApiOperator.INCREMENT)]
    [InlineData(-5, ApiOperator.NO_OVERRIDE)]
    [InlineData(1_000_000, ApiOperator.NO_OVERRIDE)]
    public async Task A_score_with_another_operator_or_out_of_range_is_refused(long score, ApiOperator op)
    {
        await using var wren = await OnlinePlayer.JoinAsync(_backend);

        var refusal = await Assert.ThrowsAsync<ApiResponseException>(() =>
            wren.Client.WriteLeaderboardRecordAsync(wren.Session, Weekly, score, 0, "{}", op, new RetryConfiguration(1, 0)));

        Assert.Equal(400, refusal.StatusCode);
        // The refusal must also leave no record behind.
        Assert.Empty((await wren.Client.ListLeaderboardRecordsAsync(wren.Session, Weekly, null, null, 50)).Records);
    }

    [Fact]
    public async Task At_the_reset_the_top_ranks_find_rewards_they_may_delete_but_never_write()
    {
        await using var wren = await OnlinePlayer.JoinAsync(_backend);
        await using var ash = await OnlinePlayer.JoinAsync(_backend);
        await Submit(wren, 90);
        await Submit(ash, 70);

        // Eleven minutes from ten before the reset lands one minute into the new week, whose board
        // starts empty.
        _backend.Clock.Advance(TimeSpan.FromMinutes(11));
        Assert.Empty((await wren.Client.ListLeaderboardRecordsAsync(wren.Session, Weekly, null, null, 50)).Records);
        var first = (await wren.Client.ListUsersStorageObjectsAsync(wren.Session, StorageRewardGrants.Collection, wren.Session.UserId, 100)).Objects.Single();
        var second = (await ash.Client.ListUsersStorageObjectsAsync(ash.Session, StorageRewardGrants.Collection, ash.Session.UserId, 100)).Objects.Single();

        Assert.Contains("\"rewardType\":\"GEMS\"", first.Value, StringComparison.Ordinal);
        Assert.Contains("\"amount\":50", first.Value, StringComparison.Ordinal);
        Assert.Contains("\"amount\":25", second.Value, StringComparison.Ordinal);
        // A player who could write to this collection could grant themselves gems, so the server
        // has to refuse it while still allowing the delete below.
        await Assert.ThrowsAsync<ApiResponseException>(() => wren.Client.WriteStorageObjectsAsync(wren.Session,
            [new WriteStorageObject { Collection = StorageRewardGrants.Collection, Key = "more", Value = """{"rewardType":"GEMS","amount":9999}""" }],
            new RetryConfiguration(1, 0)));
        await wren.Client.DeleteStorageObjectsAsync(wren.Session,
            [new StorageObjectId { Collection = first.Collection, Key = first.Key, UserId = first.UserId, Version = first.Version }]);
        Assert.Empty((await wren.Client.ListUsersStorageObjectsAsync(wren.Session, StorageRewardGrants.Collection, wren.Session.UserId, 100)).Objects);
    }

    /// <summary>
    /// In the first row the reset falls due while the server is stopped. In the second no time
    /// passes, so the start flag alone has to bring the reset about.
    /// </summary>
    [Theory]
    [InlineData(11, false)]
    [InlineData(0, true)]
    public async Task A_reset_due_while_the_server_was_down_or_asked_for_at_start_is_rewarded_before_it_answers(int minutesStopped, bool resetAtStart)
    {
        await using var wren = await OnlinePlayer.JoinAsync(_backend);
        await Submit(wren, 90);

        // Set before the restart, so that it is in place when the server starts again.
        _backend.ResetLeaderboardsAtStart = resetAtStart;
        // The callback moves the clock while the server is down, so no running server sees the
        // reset moment pass.
        await _backend.RestartAsync(() => _backend.Clock.Advance(TimeSpan.FromMinutes(minutesStopped)));
        // A new client is used with the session from before the restart, which must still be
        // accepted.
        var client = OnlinePlayer.GameServerClient(_backend);
        var rewards = await client.ListUsersStorageObjectsAsync(wren.Session, StorageRewardGrants.Collection, wren.Session.UserId, 100);

        var reward = Assert.Single(rewards.Objects);
        Assert.StartsWith(Weekly + "-", reward.Key, StringComparison.Ordinal);
        Assert.Contains("\"amount\":50", reward.Value, StringComparison.Ordinal);
        Assert.Empty((await client.ListLeaderboardRecordsAsync(wren.Session, Weekly, null, null, 50)).Records);
    }

    /// <summary>Players with records of falling scores, so their list order is their rank order.</summary>
    private async Task<List<OnlinePlayer>> Ranked(int count)
    {
        var players = new List<OnlinePlayer>();
        for (var i = 0; i < count; i++)
        {
            players.Add(await OnlinePlayer.JoinAsync(_backend));
            // Scores fall by ten, 1000, 990, 980 and so on, so there are no ties and index i holds
            // rank i + 1.
            await Submit(players[^1], 1000 - (i * 10));
        }

        return players;
    }

    /// <summary>
    /// Names no operator, so the board's own rule decides which score is kept.
    /// </summary>
    private static Task Submit(OnlinePlayer player, long score) =>
        player.Client.WriteLeaderboardRecordAsync(player.Session, Weekly, score, 0,
            $$"""{"displayName":"Hero","firebaseId":"{{player.User.UserId}}","avatarId":102}""");
}
