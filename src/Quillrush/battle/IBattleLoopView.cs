namespace Quillrush.Battle;

/// <summary>What the battle screen shows as the rounds go by; the loop decides when.</summary>
public interface IBattleLoopView
{
    /// <summary>A round began: show its label, fill the turn bar, clear the chat queue and pop up the intermission for whoever plays next ("Your" for the local player).</summary>
    void RoundStarted(string roundText, string turnDisplayName);

    /// <summary>The countdown before a turn: "3", "2", "1", then "GO!".</summary>
    void IntermissionCountdown(string text);

    /// <summary>The share of the turn left (0..1); the computer's chat lines run here too while it holds the turn.</summary>
    void TurnTimeLeft(float fill, bool opponentHoldsTurn);

    /// <summary>The countdown ended and play started.</summary>
    void TurnStarted(bool opponentHoldsTurn);

    void ParticipantDied(bool isLocal);

    /// <summary>The game is over; the screen hands the game description on to the results.</summary>
    void GameEnded();
}
