using R3;

namespace Quillrush.Model;

/// <summary>
/// The observable state of one battle, shared by the controller, the board, the powerup service and
/// the computer opponent.
/// </summary>
public sealed class GameState : IDisposable
{
    /// <summary>How the board is drawn.</summary>
    public enum State
    {
        /// <summary>The local participant's turn: letters in the normal family.</summary>
        Active = 0,

        /// <summary>The other side's turn: grey letters.</summary>
        Disabled = 1,

        /// <summary>Before the first drawing.</summary>
        Initializing = 2,
    }

    /// <summary>One of the game states of <see cref="GameConstants"/>.</summary>
    public ReactiveProperty<int> GameSateRx { get; } = new(GameConstants.GAME_STATE_STARTING);

    public ReactiveProperty<string> ActiveTurnPlayerIdRx { get; } = new(string.Empty);

    public ReactiveProperty<int> RoundRx { get; } = new(1);

    /// <summary>Whole Unix seconds at which the current turn (or intermission) ends.</summary>
    public long TurnEndTimeUnixTimeStamp { get; set; }

    public void Dispose()
    {
        GameSateRx.Dispose();
        ActiveTurnPlayerIdRx.Dispose();
        RoundRx.Dispose();
    }
}
