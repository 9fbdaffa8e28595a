using Quillrush.Board;
using Quillrush.Model;

namespace Quillrush.Battle;

/// <summary>
/// The computer opponent as the battle screen drives it: set up once per battle, told when its turns
/// start and end. The battle screen finds it as a component on its own object.
/// </summary>
public interface IComputerOpponent
{
    void Init(GameState gameState, GameInfo gameInfo, WordBoard wordBoard, IOpponentAi controller);

    void OpponentTurnStarting();

    void OpponentTurnEnding();
}
