/*
 * Tests rating tiers and the monthly season end on a database, with the cases in an abstract class
 * that runs once on SQLite and once on Postgres. Store and NewLadder build new objects over the
 * same database, so calling them again plays a server restart. A fake clock decides which month it
 * is, and CountingGrants catches the rewards handed out. In both season tests the ladder is called
 * once in January before any battle, and later calls end that season or pay what is still owed.
 */
using Microsoft.Extensions.Time.Testing;
using Quillrush.Protocol;
using Quillrush.Server.GameServer.Accounts;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Server.GameServer.Seasons;
using Quillrush.Server.Persistence;
using Quillrush.Server.Tests.Support;

namespace Quillrush.Server.Tests.GameServer;

public sealed class SeasonLadderTests() : SeasonLadderCases(new SqliteTestStore());

public sealed class PostgresSeasonLadderTests() : SeasonLadderCases(new PostgresTestStore());

public abstract class SeasonLadderCases : IDisposable
{
    private static readonly DateTimeOffset MidJanuary = new(2027, 1, 14, 9, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset FebruaryFirst = new(2027, 2, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly TestStore _records;
    private readonly RecordDatabase _database;
    private readonly GameAccounts _accounts;
    private readonly FakeTimeProvider _time = new(MidJanuary);
    private readonly CountingGrants _grants = new();
    /// <summary>
    /// Ink and Bronze have no entry, so a player whose best tier is one of those gets no grant.
    /// </summary>
    private readonly SeasonRewards _rewards = new([
        new SeasonReward("Silver", "COINS", 500, "Silver last season"),
        new SeasonReward("Gold", "GEMS", 25, "Gold last season"),
    ]);

    protected SeasonLadderCases(TestStore records)
    {
        _records = records;
        _database = records.Database;
        _accounts = new GameAccounts(_database, _time);
    }

    public void Dispose()
    {
        _records.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Bronze, Silver and Gold are 200 points wide, so 1100 is 100 / 200 = 0.5 of the way to
    /// Silver. Progress stops at 0 below zero, while the points to the next tier still count in
    /// full: -40 needs 1040. Quill is the top tier, with progress 1 and nothing left to reach.
    /// </summary>
    [Theory]
    [InlineData(-40, "Ink", 0f, 1040)]
    [InlineData(0, "Ink", 0f, 1000)]
    [InlineData(999, "Ink", 0.999f, 1)]
    [InlineData(1000, "Bronze", 0f, 200)]
    [InlineData(1100, "Bronze", 0.5f, 100)]
    [InlineData(1199, "Bronze", 0.995f, 1)]
    [InlineData(1200, "Silver", 0f, 200)]
    [InlineData(1399, "Silver", 0.995f, 1)]
    [InlineData(1400, "Gold", 0f, 200)]
    [InlineData(1599, "Gold", 0.995f, 1)]
    [InlineData(1600, "Quill", 1f, 0)]
    [InlineData(2400, "Quill", 1f, 0)]
    public void A_rating_stands_in_one_tier_with_its_way_to_the_next(int rating, string tier, float progress, int toNext)
    {
        var standing = RatingTiers.Standing(rating);

        Assert.Equal(tier, standing.Tier.Name);
        Assert.Equal(progress, standing.Progress, 3);
        Assert.Equal(toNext, standing.ToNext);
    }

    [Fact]
    public void A_season_ends_once_at_the_month_keeping_each_players_best_tier_rewarding_it_once_and_halving_ratings_toward_the_start()
    {
        var ladder = NewLadder();
        // The first call finds nothing to end; the season running from here on is 2027-01.
        Assert.Null(ladder.EndIfDue());
        var (gold, silver, idle, ink) = (Account("gold"), Account("silver"), Account("idle"), Account("ink"));
        _database.Rate(gold.UserId, 1460);
        _database.Rate(silver.UserId, 1200);
        _database.Rate(ink.UserId, 900);
        _accounts.Record(gold.UserId, silver.UserId, 0); // the Gold player falls below 1460 but keeps its peak
        // Gives the Ink player a battle, which puts it in the season's results; the idle account
        // plays none and is missing from them.
        _accounts.Record(ink.UserId, silver.UserId, 0);
        // Taken after the battles, since the halving starts from the ratings as they stand at the
        // season's end.
        var before = new[] { gold, silver, idle, ink }.ToDictionary(a => a.UserId, a => _accounts.Rating(a.UserId));

        // One second before the month turns the season must still be running; on the first of
        // February it is due.
        _time.SetUtcNow(FebruaryFirst.AddSeconds(-1));
        Assert.Null(ladder.EndIfDue());
        _time.SetUtcNow(FebruaryFirst);
        Assert.Equal("2027-01", ladder.EndIfDue());
        Assert.Null(ladder.EndIfDue());
        Assert.Null(NewLadder().EndIfDue()); // a restarted server does not end it again

        var results = Store().Results("2027-01").ToDictionary(r => r.UserId, r => r.BestTier);
        Assert.Equal(new Dictionary<string, string> { [gold.UserId] = "Gold", [silver.UserId] = "Silver", [ink.UserId] = "Ink" }, results);
        // Three players have a result but only Gold and Silver carry a reward, so two grants are
        // written, even after the repeated calls above.
        Assert.Equal(2, _grants.Writes);
        Assert.Contains("\"amount\":25", _grants.Objects[(gold.UserId, "season-2027-01")], StringComparison.Ordinal);
        // The reward names the player by the custom id it signed in with, while the grant itself
        // is filed under the user id.
        Assert.Contains("\"firebaseId\":\"gold\"", _grants.Objects[(gold.UserId, "season-2027-01")], StringComparison.Ordinal);
        Assert.Contains("\"amount\":500", _grants.Objects[(silver.UserId, "season-2027-01")], StringComparison.Ordinal);
        foreach (var (userId, rating) in before)
        {
            // The distance from 1000 is halved on both sides: 1400 would fall to 1200, 900 would
            // rise to 950, and the idle player stays at 1000.
            Assert.Equal(1000 + ((rating - 1000) / 2), _accounts.Rating(userId), 6);
        }
    }

    [Fact]
    public void A_season_cut_short_before_its_rewards_hands_them_out_after_the_restart_and_the_next_season_starts_from_its_own_peaks()
    {
        // Lets the ladder see January before any battle, so that these peaks count for 2027-01.
        NewLadder().EndIfDue();
        var (first, second) = (Account("first"), Account("second"));
        _database.Rate(first.UserId, 1500);
        _accounts.Record(first.UserId, second.UserId, 1);

        // The season's end committed, then the server stopped before the rewards went out.
        Assert.True(Store().End("2027-01", "2027-02"));
        Assert.False(Store().End("2027-01", "2027-02"));
        // Ending a season in the store only records the results; handing out the rewards is the
        // ladder's step.
        Assert.Equal(0, _grants.Writes);

        _time.SetUtcNow(FebruaryFirst.AddHours(1));
        // No season is due, as February already runs, so the call gives null, yet it pays the
        // January reward left open.
        Assert.Null(NewLadder().EndIfDue());
        Assert.Equal(1, _grants.Writes);
        // The other player's result earned nothing, but it must not stay listed as ungranted
        // either.
        Assert.Empty(Store().Ungranted());

        // A battle in February gives both players a result for that month.
        _accounts.Record(second.UserId, first.UserId, 1);
        _time.SetUtcNow(new DateTimeOffset(2027, 3, 1, 0, 0, 0, TimeSpan.Zero));
        Assert.Equal("2027-02", NewLadder().EndIfDue());
        var february = Store().Results("2027-02");
        Assert.Equal(2, february.Count);
        Assert.Equal("Silver", february.Single(r => r.UserId == first.UserId).BestTier); // about 1250 after the halving, not January's Gold
    }

    private SeasonLadder NewLadder() => new(Store(), _rewards, _grants, _time);

    private SeasonStore Store() => new(_database, _accounts);

    private GameAccount Account(string customId) => _accounts.SignIn(customId, create: true)!;

    /// <summary>
    /// Counts each call as well as keeping the object, because a second grant under the same key
    /// would replace the first in the dictionary and go unseen.
    /// </summary>
    private sealed class CountingGrants : IRewardGrants
    {
        public Dictionary<(string User, string Key), string> Objects { get; } = [];

        public int Writes { get; private set; }

        public void Grant(string userId, string key, string rewardJson)
        {
            Writes++;
            Objects[(userId, key)] = rewardJson;
        }
    }
}
