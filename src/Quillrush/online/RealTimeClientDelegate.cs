using Quillrush.Referee;

namespace Quillrush.Services.Online;

/// <summary>
/// The shared receiver of match messages: turns each call into an event for the screen that follows it
/// (the matchmaking screen hears handshakes, the online battle the rest). An event with no subscriber is not raised.
/// </summary>
public sealed class RealTimeClientDelegate : AutoInstanceComponent<RealTimeClientDelegate>, IRealTimeBattleDelegate
{
    public event Action<ClientData>? OpponentClientDataReceivedEvent;

    public event Action<GameStateInfo>? GameStateUpdateReceivedEvent;

    public event Action<WordFound>? WordResultReceivedEvent;

    public event Action<BattleResults>? BattleDidEndEvent;

    public event Action<SpellRefusal>? SpellRefusedEvent;

    public void OpponentClientDataReceived(ClientData clientData) => OpponentClientDataReceivedEvent?.Invoke(clientData);

    public void WordResultReceived(WordFound wordFound) => WordResultReceivedEvent?.Invoke(wordFound);

    public void GameStateUpdateReceived(GameStateInfo gameStateInfo) => GameStateUpdateReceivedEvent?.Invoke(gameStateInfo);

    public void BattleDidEnd(BattleResults battleResults) => BattleDidEndEvent?.Invoke(battleResults);

    public void SpellRefused(SpellRefusal refusal) => SpellRefusedEvent?.Invoke(refusal);
}
