using Nakama;
using Npgsql;
using Quillrush.Server.GameServer.Leaderboards;
using Quillrush.Server.Tests.GameServer;

namespace Quillrush.Server.Tests.Cluster;

/// <summary>The weekly reset on three running nodes: the cluster's one reminder runs it, and its rewards are granted once.</summary>
[Collection(ClusterNodes.Collection)]
public sealed class ClusterRewardTests() : ClusterTests(3)
{
    [Fact]
    public async Task A_reset_falling_due_while_three_nodes_run_is_run_by_the_reminder_and_rewards_the_top_rank_once()
    {
        await using var wren = await OnlinePlayer.JoinAsync(Cluster.Nodes[0].Address, BackendOptions.DefaultApiKey);
        await wren.Client.WriteLeaderboardRecordAsync(wren.Session, LeaderboardDefinition.Weekly.Id, 500, 0, "{}", ApiOperator.BEST);
        var lastReset = LastMondayMidnight(DateTimeOffset.UtcNow);
        // The running week began just after the Monday before: the one reset due now is last Monday's.
        StartPeriod(lastReset.AddDays(-7).AddMinutes(1));

        // Nothing but the reminder looks now: storage listings never run a reset.
        IApiStorageObject[] rewards = [];
        for (var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90); rewards.Length == 0 && DateTime.UtcNow < deadline; await Task.Delay(500))
        {
            var client = OnlinePlayer.GameServerClient(Cluster.Nodes[2].Address);
            rewards = [.. (await client.ListUsersStorageObjectsAsync(wren.Session, StorageRewardGrants.Collection, wren.Session.UserId, 100)).Objects];
        }

        var reward = Assert.Single(rewards);
        Assert.Equal($"{LeaderboardDefinition.Weekly.Id}-{lastReset:yyyyMMdd'T'HHmm}", reward.Key);
        // The next looks (any node's) find nothing more due.
        await Task.Delay(TimeSpan.FromSeconds(2));
        Assert.Single((await wren.Client.ListUsersStorageObjectsAsync(wren.Session, StorageRewardGrants.Collection, wren.Session.UserId, 100)).Objects);
    }

    private void StartPeriod(DateTimeOffset start)
    {
        using var connection = new NpgsqlConnection(Cluster.Postgres);
        connection.Open();
        using var update = new NpgsqlCommand("UPDATE leaderboard_periods SET start_ms = $1 WHERE board = $2", connection);
        update.Parameters.AddWithValue(start.ToUnixTimeMilliseconds());
        update.Parameters.AddWithValue(LeaderboardDefinition.Weekly.Id);
        Assert.Equal(1, update.ExecuteNonQuery());
    }

    private static DateTimeOffset LastMondayMidnight(DateTimeOffset now)
    {
        var day = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        return day.AddDays(-(((int)day.DayOfWeek + 6) % 7));
    }
}
