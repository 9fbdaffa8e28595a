using Quillrush.AI;
using Quillrush.Model;

namespace Quillrush.Tests.AI;

/// <summary>An opponent for task tests: its searches find a word when the script says so, and it records every call.</summary>
internal sealed class FakeOpponent(float difficulty = 0f) : IOpponentPlayer
{
    public GameInfo GameInfo { get; } = new()
    {
        User = new User { UserId = "hero", UserLevel = new UserLevel { DifficultyMultiplier = difficulty } },
        Opponent = new User { UserId = "Inkblot", UserLevel = new UserLevel() },
    };

    public bool HoldsTurn { get; set; } = true;

    /// <summary>What the next searches return; when empty, every search finds a word.</summary>
    public Queue<bool> Finds { get; } = new();

    public List<bool> Attempts { get; } = [];

    public List<Powerup> Enqueued { get; } = [];

    public bool SearchForWord(bool isCorrect, bool anchorRetried)
    {
        Attempts.Add(isCorrect);
        return !isCorrect || Finds.Count == 0 || Finds.Dequeue();
    }

    public void EnqueuePowerup(Powerup powerup) => Enqueued.Add(powerup);
}
