using Quillrush.Model;

namespace Quillrush.State;

/// <summary>
/// The results of a finished game. Until the results screen with its rewards is built it names the
/// outcome and the scores, and closes back to the screen below.
/// </summary>
public sealed class GameResults(GameInfo gameInfo) : PlaceholderState
{
    public GameInfo GameInfo => gameInfo;

    protected override string Title =>
        gameInfo.User.Health <= 0 ? "Defeat" : gameInfo.Opponent.Health <= 0 || gameInfo.UserScore > gameInfo.OpponentScore ? "Victory!" : "Game over";

    protected override string Detail =>
        string.Format("Your score {0} · {1} {2}", gameInfo.UserScore, gameInfo.Opponent.DisplayName, gameInfo.OpponentScore);
}
