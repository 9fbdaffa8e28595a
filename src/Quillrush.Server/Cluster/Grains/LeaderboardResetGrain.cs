using Quillrush.Server.GameServer.Leaderboards;

namespace Quillrush.Server.Cluster.Grains;

/// <summary>
/// The weekly reset and its rewards for the whole cluster: one grain, woken by one reminder kept in PostgreSQL, so the
/// looks run one at a time on one node whichever nodes are up, and go on on another when that one dies.
/// </summary>
internal sealed class LeaderboardResetGrain(LeaderboardResets resets, BackendOptions options) : Grain, ILeaderboardResetGrain, IRemindable
{
    public const string Reminder = "leaderboard-reset";

    public async Task Start()
    {
        resets.Run(now: false);
        await this.RegisterOrUpdateReminder(Reminder, options.Cluster!.ResetLookPeriod, options.Cluster.ResetLookPeriod);
    }

    public Task ReceiveReminder(string reminderName, TickStatus status)
    {
        resets.Run(now: false);
        return Task.CompletedTask;
    }
}
