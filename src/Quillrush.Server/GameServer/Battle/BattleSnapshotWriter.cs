using System.Threading.Channels;

namespace Quillrush.Server.GameServer.Battle;

/// <summary>
/// Stores the battles' snapshots on its own thread, so a match's tick only hands them over. What waits when it
/// comes round is written in one step, only the latest snapshot of each match; at a stop it writes everything left.
/// </summary>
public sealed class BattleSnapshotWriter(IBattleSnapshotStore store, ILogger<BattleSnapshotWriter> logger) : BackgroundService
{
    private readonly Channel<KeyValuePair<string, BattleSnapshot?>> _queue =
        Channel.CreateUnbounded<KeyValuePair<string, BattleSnapshot?>>(new UnboundedChannelOptions { SingleReader = true });

    /// <summary>The recorder of one match.</summary>
    public IBattleRecorder For(string matchId) => new MatchRecorder(matchId, _queue.Writer);

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        _queue.Writer.TryComplete();
        await base.StopAsync(cancellationToken);
    }

    // Not stopped by the host's token: the queue's completion ends it once everything waiting is written.
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (await _queue.Reader.WaitToReadAsync(CancellationToken.None))
        {
            var latest = new Dictionary<string, BattleSnapshot?>();
            while (_queue.Reader.TryRead(out var change))
            {
                latest[change.Key] = change.Value;
            }

            try
            {
                store.Write(latest);
            }
            catch (Exception e)
            {
                // A battle not saved only goes unresumed after a crash; it plays on either way.
                logger.LogError("Saving {Count} battles failed: {Reason}", latest.Count, e.Message);
            }
        }
    }

    private sealed class MatchRecorder(string matchId, ChannelWriter<KeyValuePair<string, BattleSnapshot?>> queue) : IBattleRecorder
    {
        public void Record(BattleSnapshot snapshot) => queue.TryWrite(KeyValuePair.Create(matchId, (BattleSnapshot?)snapshot));

        public void Ended() => queue.TryWrite(KeyValuePair.Create(matchId, (BattleSnapshot?)null));
    }
}
