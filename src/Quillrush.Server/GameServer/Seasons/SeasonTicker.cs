using System.Data.Common;

namespace Quillrush.Server.GameServer.Seasons;

/// <summary>
/// Looks once a minute whether the ranked season is over, and once as the backend starts, so a month that ended
/// while it was down is closed before anyone plays in the next.
/// </summary>
internal sealed class SeasonTicker(SeasonLadder ladder, BackendOptions options, ILogger<SeasonTicker> logger) : BackgroundService
{
    public override Task StartAsync(CancellationToken cancellationToken)
    {
        EndIfDue();
        return base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(1), options.TimeProvider);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            EndIfDue();
        }
    }

    private void EndIfDue()
    {
        try
        {
            if (ladder.EndIfDue() is { } season)
            {
                logger.LogInformation("Ranked season {Season} ended: best tiers recorded and rewarded, ratings moved halfway back to the start", season);
            }
        }
        catch (DbException e)
        {
            logger.LogError(e, "The ranked season could not be ended; the next tick tries again");
        }
    }
}
