namespace Quillrush.Server.GameServer.Realtime;

/// <summary>Drives the matches' loops fifty times a second of wall time; the matches read the time from the backend's clock.</summary>
internal sealed class MatchTicker(RealtimeHub hub, ILogger<MatchTicker> logger) : BackgroundService
{
    private static readonly TimeSpan Resolution = TimeSpan.FromMilliseconds(20);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Resolution);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    hub.Tick();
                }
                catch (Exception e)
                {
                    // One faulty tick must not stop every other match.
                    logger.LogError(e, "Match tick failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            hub.TerminateAll();
        }
    }
}
