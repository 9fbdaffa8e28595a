namespace Quillrush.Server.GameServer.Realtime;

/// <summary>
/// Ends the hub's matches when the server stops, before the snapshot writer stops, so the battles' last snapshots
/// are stored. The matches themselves run on their own timers from the backend's clock, which the hub starts.
/// </summary>
internal sealed class MatchShutdown(RealtimeHub hub) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken)
    {
        hub.TerminateAll();
        return Task.CompletedTask;
    }
}
