using Quillrush.Model;

namespace Quillrush.AI;

/// <summary>The computer opponent as the tasks of its tree see it.</summary>
public interface IOpponentPlayer
{
    GameInfo GameInfo { get; }

    /// <summary>True while the turn holder is the computer's participant.</summary>
    bool HoldsTurn { get; }

    /// <summary>One word attempt; a staged miss (<paramref name="isCorrect"/> false) counts as made.</summary>
    bool SearchForWord(bool isCorrect, bool anchorRetried);

    /// <summary>Queues a powerup for the computer's participant with the battle's powerup service.</summary>
    void EnqueuePowerup(Powerup powerup);
}
