/*
 * Hands over a match's messages as typed callbacks, one per kind.
 */
using Quillrush.Referee;

namespace Quillrush.Services.Online;

/// <summary>Receives the decoded messages of one match.</summary>
public interface IRealTimeBattleDelegate
{
    void OpponentClientDataReceived(ClientData clientData);

    void WordResultReceived(WordFound wordFound);

    /// <summary>
    /// An end state can come before any opponent; matchmaking then searches again or closes.
    /// </summary>
    void GameStateUpdateReceived(GameStateInfo gameStateInfo);

    void BattleDidEnd(BattleResults battleResults);

    void SpellRefused(SpellRefusal refusal);
}
