using Quillrush.Model;

namespace Quillrush.Battle;

/// <summary>What the computer opponent tells the battle screen: its words, its misses and its chat lines.</summary>
public interface IOpponentAi
{
    void CorrectWordFound(string word, int score, string message, string playerId);

    void IncorrectWordAttempted(string message);

    void AddMessage(MessageItem messageItem);

    /// <summary>The computer has played the words it meant to this turn: the turn ends soon, not when its clock runs out.</summary>
    void OpponentTurnDone();
}
