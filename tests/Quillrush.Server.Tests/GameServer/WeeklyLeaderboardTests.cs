/*
 * Tests the weekly board's rules directly on ServerLeaderboard, with a fake clock and a real
 * database but no network. The cases run on SQLite and on Postgres through two sealed classes that
 * hand their store to the abstract base. Board() builds a new leaderboard over the same database,
 * clock and grants, so calling it twice stands for a server restart. At a reset the rewards are
 * granted before the records are cleared, and the tests rely on reward keys that name the user and
 * the reset, so a repeated grant replaces the first.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Server.Persistence;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

/// <summary>
/// xUnit makes a new instance for each test, so each case starts on its own store, which the base
/// class disposes.
/// </summary>
public sealed class WeeklyLeaderboardTests() : WeeklyLeaderboardCases(new SqliteTestStore());

public sealed class PostgresWeeklyLeaderboardTests() : WeeklyLeaderboardCases(new PostgresTestStore());

public abstract class WeeklyLeaderboardCases : IDisposable
{
    /// <summary>A Wednesday; the next weekly reset is Monday 28 December 00:00 UTC.</summary>
    private static readonly DateTimeOffset Wednesday = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Rewards of the first reset carry this moment in their key, as 20261228T0000.
    /// </summary>
    private static readonly DateTimeOffset NextMonday = new(2026, 12, 28, 0, 0, 0, TimeSpan.Zero);

    private readonly string _folder = Directory.CreateTempSubdirectory("quillrush-weekly-").FullName;
    private readonly TestStore _records;
    private readonly RecordDatabase _database;
    private readonly FakeTimeProvider _time = new(Wednesday);
    private readonly RecordingGrants _grants = new();
    /// <summary>
    /// Rank 1 earns gems, ranks 2 and 3 coins, and rank 4 onwards nothing, so a test needs four
    /// players to see all three outcomes.
    /// </summary>
    private readonly RankRewards _rewards = new([
        new RankReward(1, 1, "GEMS", 50, "First on last week's board"),
        new RankReward(2, 3, "COINS", 300, "Top three last week"),
    ]);

    /// <summary>
    /// Takes over the store: Dispose releases it, so a subclass must pass one that nobody else
    /// uses.
    /// </summary>
    protected WeeklyLeaderboardCases(TestStore records)
    {
        _records = records;
        _database = records.Database;
    }

    public void Dispose()
    {
        _records.Dispose();
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The next reset lies strictly after the given time: exactly Monday 00:00 gives the Monday a
    /// week later. The 29 February row has to pass over 2027, which is no leap year, and lands in
    /// 2028.
    /// </summary>
    [Theory]
    [InlineData("0 0 * * 1", "2026-12-23T10:00", "2026-12-28T00:00")]
    [InlineData("0 0 * * 1", "2026-12-28T00:00", "2027-01-04T00:00")]
    [InlineData("0 0 * * 1", "2026-12-27T23:59", "2026-12-28T00:00")]
    [InlineData("30 6 * * *", "2026-12-23T06:30", "2026-12-24T06:30")]
    [InlineData("0 12 29 2 *", "2026-03-01T00:00", "2028-02-29T12:00")]
    public void A_schedule_names_the_first_reset_after_a_time(string expression, string after, string next)
    {
        // The added Z makes the text UTC; without it the machine's time zone would shift the
        // result.
        var at = DateTimeOffset.Parse(after + "Z", System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(DateTimeOffset.Parse(next + "Z", System.Globalization.CultureInfo.InvariantCulture), ResetSchedule.Parse(expression).Next(at));
    }

    /// <summary>
    /// In turn: four fields where five are needed, minute 60, weekday 7, and a step. Weekdays
    /// therefore end at 6, and 7 is not taken as Sunday.
    /// </summary>
    [Theory]
    [InlineData("0 0 * *")]
    [InlineData("60 0 * * 1")]
    [InlineData("0 0 * * 7")]
    [InlineData("0 0 */2 * 1")]
    public void A_malformed_schedule_is_refused(string expression) =>
        Assert.Throws<FormatException>(() => ResetSchedule.Parse(expression));

    /// <summary>
    /// A null operator means the board's own rule. The last two rows keep it and fail only on the
    /// score.
    /// </summary>
    [Theory]
    [InlineData(null, 120, true)]
    [InlineData("NO_OVERRIDE", 120, true)]
    [InlineData("BEST", 120, true)]
    [InlineData("SET", 120, false)]
    [InlineData("INCREMENT", 120, false)]
    [InlineData("BOGUS", 120, false)]
    [InlineData(null, -1, false)]
    [InlineData(null, 100_001, false)]
    public void The_weekly_board_takes_only_its_own_operator_and_scores_in_its_range(string? operatorName, long score, bool taken)
    {
        var outcome = Board().Submit("u1", "wren", score, 0, Metadata("wren"), operatorName);

        // One of Record and Refusal is set and the other is null, whichever way the submission
        // goes.
        Assert.Equal(taken, outcome.Record is not null);
        Assert.Equal(taken, outcome.Refusal is null);
    }

    [Fact]
    public void A_player_keeps_the_best_score_of_the_week_and_ties_rank_the_first_to_reach_it_higher()
    {
        var board = Board();
        board.Submit("u1", "wren", 80, 0, Metadata("wren"), null);
        _time.Advance(TimeSpan.FromMinutes(1));
        board.Submit("u2", "ash", 80, 0, Metadata("ash"), null);
        // The lower score must neither replace the 80 nor renew the time it was reached, or wren
        // would drop behind ash in the tie.
        board.Submit("u1", "wren", 40, 0, Metadata("wren"), null);
        board.Submit("u3", "oak", 95, 0, Metadata("oak"), null);

        Assert.Equal([("u3", 95L, 1L), ("u1", 80L, 2L), ("u2", 80L, 3L)], board.List(50).Select(r => (r.OwnerId, r.Score, r.Rank)));
    }

    [Fact]
    public void At_the_weekly_reset_the_top_ranks_are_rewarded_and_the_records_cleared()
    {
        var board = Board();
        // Ranks come out as u2, u1, u4, u3, so the first three are rewarded and u3, in fourth
        // place, gets nothing.
        var scores = new[] { ("u1", 70), ("u2", 90), ("u3", 50), ("u4", 60) };
        foreach (var (user, score) in scores)
        {
            board.Submit(user, user, score, 0, Metadata("fb-" + user), null);
        }

        // One second early nothing is due; at the exact moment of the reset it is.
        _time.SetUtcNow(NextMonday.AddSeconds(-1));
        Assert.False(board.ResetIfDue());
        _time.SetUtcNow(NextMonday);
        Assert.True(board.ResetIfDue());

        Assert.Empty(board.List(50));
        Assert.Equal(["u1", "u2", "u4"], _grants.Objects.Keys.Select(k => k.User).Order());
        // The key is built from the board id and the reset that ended the week, and the firebaseId
        // is carried over from the record's metadata.
        var first = JsonNode.Parse(_grants.Objects[("u2", "weekly_reward-20261228T0000")])!;
        Assert.Equal(("GEMS", 50L, "fb-u2"), ((string)first["rewardType"]!, (long)first["amount"]!, (string)first["firebaseId"]!));
        Assert.Equal(300L, (long)JsonNode.Parse(_grants.Objects[("u4", "weekly_reward-20261228T0000")])!["amount"]!);
    }

    [Fact]
    public void A_reset_cut_short_between_reward_and_clear_runs_again_without_rewarding_twice()
    {
        var store = new FailingOnceStore(new LeaderboardTables(_database));
        var board = new ServerLeaderboard(LeaderboardDefinition.Weekly, store, _rewards, _grants, _time);
        board.Submit("u1", "wren", 70, 0, Metadata("wren"), null);
        _time.SetUtcNow(NextMonday);

        // The rewards are already granted when the store throws, but the period is unchanged, so
        // the next call finds the reset still due.
        Assert.Throws<IOException>(() => board.ResetIfDue());
        Assert.True(board.ResetIfDue());

        // Two grants under the same key leave one object, which is what keeps the second run from
        // paying twice.
        Assert.Equal(2, _grants.Writes);
        Assert.Single(_grants.Objects);
        Assert.Empty(board.List(50));
    }

    [Fact]
    public void After_weeks_without_a_look_only_the_week_that_had_records_is_rewarded()
    {
        var board = Board();
        board.Submit("u1", "wren", 70, 0, Metadata("wren"), null);

        // Four resets have passed by now. The submission itself must carry out the overdue one
        // before storing u2, as the test does not call ResetIfDue.
        _time.SetUtcNow(NextMonday.AddDays(21).AddHours(5));
        board.Submit("u2", "ash", 30, 0, Metadata("ash"), null);

        // The key names the first missed reset, the one that closed u1's week, and not the latest.
        Assert.Equal([("u1", "weekly_reward-20261228T0000")], _grants.Objects.Keys);
        Assert.Equal(["u2"], board.List(50).Select(r => r.OwnerId));
    }

    [Fact]
    public void Records_and_the_week_survive_a_restart_of_the_server()
    {
        Board().Submit("u1", "wren", 70, 0, Metadata("wren"), null);

        // A second board shares nothing with the first but the database, clock and grants, so the
        // record and the running week must come from storage.
        var again = Board();

        Assert.Equal([70L], again.List(50).Select(r => r.Score));
        _time.SetUtcNow(NextMonday);
        Assert.True(again.ResetIfDue());
    }

    [Fact]
    public void The_shipped_weekly_rewards_give_every_one_of_the_top_ten_something()
    {
        var shipped = RankRewards.Load(RankRewards.PackagedWeeklyFile);

        Assert.All(Enumerable.Range(1, 10), rank => Assert.Contains(shipped.For(rank)!.RewardType, new[] { "GEMS", "COINS" }));
        // Past the last rewarded rank the lookup gives null and does not throw.
        Assert.Null(shipped.For(11));
    }

    /// <summary>
    /// In turn: a rank below 1, a range that runs backwards, an amount of zero, and an object where
    /// a list is expected. All must end in the same exception type.
    /// </summary>
    [Theory]
    [InlineData("""[{"fromRank":0,"toRank":1,"rewardType":"GEMS","amount":5,"details":""}]""")]
    [InlineData("""[{"fromRank":3,"toRank":2,"rewardType":"GEMS","amount":5,"details":""}]""")]
    [InlineData("""[{"fromRank":1,"toRank":1,"rewardType":"GEMS","amount":0,"details":""}]""")]
    [InlineData("""{"fromRank":1}""")]
    public void Rewards_content_that_makes_no_sense_is_refused(string json)
    {
        var file = Path.Combine(_folder, "rewards.json");
        File.WriteAllText(file, json);

        Assert.Throws<InvalidDataException>(() => RankRewards.Load(file));
    }

    /// <summary>
    /// Builds the board on each call and keeps none, so state held only in memory does not pass
    /// from one call to the next.
    /// </summary>
    private ServerLeaderboard Board() =>
        new(LeaderboardDefinition.Weekly, new LeaderboardTables(_database), _rewards, _grants, _time);

    private static string Metadata(string firebaseId) => $$"""{"displayName":"{{firebaseId}}","firebaseId":"{{firebaseId}}","avatarId":101}""";

    /// <summary>
    /// Keeps the last reward per user and key, and counts the calls apart from that, so a repeated
    /// grant shows in Writes but not in Objects.
    /// </summary>
    private sealed class RecordingGrants : IRewardGrants
    {
        public Dictionary<(string User, string Key), string> Objects { get; } = [];

        public int Writes { get; private set; }

        public void Grant(string userId, string key, string rewardJson)
        {
            Writes++;
            Objects[(userId, key)] = rewardJson;
        }
    }

    /// <summary>Fails the first new period, as a server killed after rewarding and before clearing.</summary>
    private sealed class FailingOnceStore(ILeaderboardStore inner) : ILeaderboardStore
    {
        /// <summary>
        /// Set just before the throw, so only one attempt fails and the retry reaches the real
        /// store.
        /// </summary>
        private bool _failed;

        public LeaderboardRecord? Get(string boardId, string ownerId) => inner.Get(boardId, ownerId);

        public void Put(string boardId, LeaderboardRecord record) => inner.Put(boardId, record);

        public void DeleteBoardsBefore(string prefix, string boardId) => inner.DeleteBoardsBefore(prefix, boardId);

        public IReadOnlyList<LeaderboardRecord> Top(string boardId, int limit, int offset = 0) => inner.Top(boardId, limit, offset);

        public long? RankOf(string boardId, string ownerId) => inner.RankOf(boardId, ownerId);

        public DateTimeOffset? PeriodStart(string boardId) => inner.PeriodStart(boardId);

        public void StartPeriod(string boardId, DateTimeOffset start)
        {
            // The board's very first period has no earlier start and goes through, which lets the
            // test submit a score. The failure waits for the start that would replace an existing
            // period.
            if (!_failed && inner.PeriodStart(boardId) is not null)
            {
                _failed = true;
                throw new IOException("killed");
            }

            inner.StartPeriod(boardId, start);
        }
    }
}
