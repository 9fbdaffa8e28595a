namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>Looks once a minute for boards whose reset is due, so rewards arrive even when nobody plays.</summary>
internal sealed class LeaderboardResetTicker(ServerLeaderboards boards, BackendOptions options, ILogger<LeaderboardResetTicker> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(1), options.TimeProvider);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            foreach (var board in boards.All)
            {
                try
                {
                    if (board.ResetIfDue())
                    {
                        logger.LogInformation("Leaderboard {Board} reset; its top ranks were rewarded", board.Definition.Id);
                    }
                }
                catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
                {
                    logger.LogError(e, "Leaderboard {Board} could not be reset; the next tick tries again", board.Definition.Id);
                }
            }
        }
    }
}
