namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>
/// Looks once a minute for boards whose reset is due, so rewards arrive even when nobody plays; and once as the
/// backend starts, before it answers anyone, so a reset that fell due while it was down is rewarded before the
/// game first lists its rewards. (A cluster's nodes leave this to one reminder instead.)
/// </summary>
internal sealed class LeaderboardResetTicker(LeaderboardResets resets, BackendOptions options) : BackgroundService
{
    public override Task StartAsync(CancellationToken cancellationToken)
    {
        resets.Run(options.ResetLeaderboardsAtStart);
        return base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(1), options.TimeProvider);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            resets.Run(now: false);
        }
    }
}
