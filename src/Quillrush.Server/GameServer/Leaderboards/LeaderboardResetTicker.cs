namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>
/// Looks once a minute for boards whose reset is due, so rewards arrive even when nobody plays; and once as the
/// backend starts, before it answers anyone, so a reset that fell due while it was down is rewarded before the
/// game first lists its rewards.
/// </summary>
internal sealed class LeaderboardResetTicker(ServerLeaderboards boards, BackendOptions options, ILogger<LeaderboardResetTicker> logger) : BackgroundService
{
    public override Task StartAsync(CancellationToken cancellationToken)
    {
        ResetBoards(options.ResetLeaderboardsAtStart);
        return base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(1), options.TimeProvider);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            ResetBoards(now: false);
        }
    }

    private void ResetBoards(bool now)
    {
        foreach (var board in boards.All)
        {
            try
            {
                if (now && board.Definition.Reset != null)
                {
                    board.ResetNow();
                    logger.LogInformation("Leaderboard {Board} reset at start as asked; its top ranks were rewarded", board.Definition.Id);
                }
                else if (board.ResetIfDue())
                {
                    logger.LogInformation("Leaderboard {Board} reset; its top ranks were rewarded", board.Definition.Id);
                }
            }
            catch (Exception e) when (e is System.Data.Common.DbException or IOException)
            {
                logger.LogError(e, "Leaderboard {Board} could not be reset; the next tick tries again", board.Definition.Id);
            }
        }
    }
}
