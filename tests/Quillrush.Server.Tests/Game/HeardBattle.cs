/*
 * Queues the game states a match client reports, so that a test can wait for one that meets a
 * condition; the other callbacks are ignored.
 */
using System.Collections.Concurrent;
using Quillrush.Services.Online;
using OnlineGameStateInfo = Quillrush.Referee.GameStateInfo;

namespace Quillrush.Server.Tests.Game;

/// <summary>What the game's match client hands the battle scene, kept for a test to wait on.</summary>
internal sealed class HeardBattle : IRealTimeBattleDelegate
{
    private readonly BlockingCollection<OnlineGameStateInfo> _states = [];

    public void OpponentClientDataReceived(Quillrush.Referee.ClientData clientData)
    {
    }

    public void WordResultReceived(Quillrush.Referee.WordFound wordFound)
    {
    }

    public void GameStateUpdateReceived(OnlineGameStateInfo gameStateInfo) => _states.Add(gameStateInfo);

    public void BattleDidEnd(Quillrush.Referee.BattleResults battleResults)
    {
    }

    public void SpellRefused(SpellRefusal refusal)
    {
    }

    /// <summary>
    /// Consumes states in order and drops those that don't match. Patience covers the whole wait:
    /// with 20 seconds, a wrong state after 15 leaves 5 for the rest. The blocking take runs on a
    /// pool thread.
    /// </summary>
    public Task<OnlineGameStateInfo> WaitFor(Func<OnlineGameStateInfo, bool> wanted, TimeSpan patience) => Task.Run(() =>
    {
        var deadline = DateTime.UtcNow + patience;
        // Clamped to zero, since TryTake rejects most negative waits; at zero it still takes a
        // state already queued.
        while (_states.TryTake(out var next, deadline - DateTime.UtcNow > TimeSpan.Zero ? deadline - DateTime.UtcNow : TimeSpan.Zero))
        {
            if (wanted(next))
            {
                return next;
            }
        }

        throw new TimeoutException("no such state arrived");
    });
}
