using System.Threading.Channels;

namespace Quillrush.Server.GameServer.Matches;

/// <summary>Where a match hands what its end changes outside it (ratings and the results they give), so no tick waits on a store.</summary>
public interface IMatchOutcomes
{
    void Apply(Action outcome);
}

/// <summary>Applies the ends of matches one after another on their own thread; at a stop it applies everything left.</summary>
public sealed class MatchOutcomes(ILogger<MatchOutcomes> logger) : BackgroundService, IMatchOutcomes
{
    private readonly Channel<Action> _queue = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });

    /// <summary>Applies each outcome at once, on the caller's thread: for hosts and tests that need no queue.</summary>
    public static IMatchOutcomes Inline { get; } = new InlineOutcomes();

    public void Apply(Action outcome) => _queue.Writer.TryWrite(outcome);

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        _queue.Writer.TryComplete();
        await base.StopAsync(cancellationToken);
    }

    // Not stopped by the host's token: the queue's completion ends it once every outcome waiting is applied.
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        await foreach (var outcome in _queue.Reader.ReadAllAsync(CancellationToken.None))
        {
            try
            {
                outcome();
            }
            catch (Exception e)
            {
                logger.LogError("Applying a match's end failed: {Reason}", e.Message);
            }
        }
    }

    private sealed class InlineOutcomes : IMatchOutcomes
    {
        public void Apply(Action outcome) => outcome();
    }
}
