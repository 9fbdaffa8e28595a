using Quillrush.Protocol;

namespace Quillrush.Referee;

/// <summary>
/// A pause, for a host whose player can stop the game (an offline battle losing the focus): the battle is kept as
/// a snapshot and taken up from it on resume, so no turn, intermission, elixir or spell time passes meanwhile.
/// </summary>
public sealed partial class BattleReferee
{
    private BattleSnapshot? _pausedAs;
    private DateTimeOffset _pausedAt;

    public bool IsPaused => _pausedAs is not null;

    /// <summary>
    /// Stops the battle's clocks; nothing happens before the board is dealt, after the end or while already paused or held.
    /// While paused the loop handles no message and moves no clock.
    /// </summary>
    public void Pause(DateTimeOffset now)
    {
        if (_pausedAs is null && _resumeFrom is null)
        {
            _pausedAs = Snapshot(now);
            _pausedAt = now;
        }
    }

    /// <summary>Starts the clocks again where the pause stopped them and tells the players how the battle stands.</summary>
    public void Resume(DateTimeOffset now, IRefereeOutput output)
    {
        if (_pausedAs is not { } paused)
        {
            return;
        }

        Restore(paused, now);
        _pausedAs = null;
        output.Send(MatchOpCodes.GameStateUpdate, CurrentState(now));
    }
}
