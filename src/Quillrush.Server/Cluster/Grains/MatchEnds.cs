using Quillrush.Server.GameServer.Matches;

namespace Quillrush.Server.Cluster.Grains;

/// <summary>
/// A match grain's ends: kept while its handler runs, then applied by the grain on the thread pool (the ratings are
/// stored there), so no tick waits on the store. The grain awaits them before anything else reaches it.
/// </summary>
internal sealed class MatchEnds(ILogger logger) : IMatchOutcomes
{
    private readonly Queue<Action> _waiting = [];

    public void Apply(Action outcome) => _waiting.Enqueue(outcome);

    public async Task ApplyAsync()
    {
        while (_waiting.TryDequeue(out var outcome))
        {
            try
            {
                await Task.Run(outcome);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                logger.LogError("Applying a match's end failed: {Reason}", e.Message);
            }
        }
    }
}
