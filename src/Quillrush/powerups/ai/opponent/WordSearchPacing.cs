namespace Quillrush.AI;

/// <summary>
/// When the computer's next word attempt is a real one rather than a staged miss: a roll against how
/// ready it is (time since its last word against its cooldown), helped by difficulty, and helped more
/// when the player has at least twice its score.
/// </summary>
public sealed class WordSearchPacing(float difficulty)
{
    private readonly float _d = Math.Clamp(difficulty, 0f, 1f);

    public const float MAiCorrectDecisionMax = 100f;

    private const int CatchUpPercent = -41;
    private const float CatchUpBonus = 30f;

    /// <summary>The lowest roll; at full difficulty it is 100, so every attempt is a real one.</summary>
    public float CorrectDecisionMin { get; } = Difficulty.Lerp(10f, 100f, difficulty);

    /// <summary>Words the computer plays in one turn before it ends the turn: three, one more for each third of difficulty.</summary>
    public int WordsPerTurn { get; } = 3 + (int)(Math.Clamp(difficulty, 0f, 1f) * 3f);

    /// <summary>Seconds between words.</summary>
    public float MaxWordSearchCooldown { get; } = Difficulty.Lerp(4f, 1f, difficulty);

    public float Roll(Random random) => CorrectDecisionMin + ((MAiCorrectDecisionMax - CorrectDecisionMin) * (float)random.NextDouble());

    public bool IsCorrect(float roll, float secondsSinceLastWord, int opponentScore, int userScore) =>
        roll >= MAiCorrectDecisionMax - Readiness(secondsSinceLastWord, opponentScore, userScore);

    internal float Readiness(float secondsSinceLastWord, int opponentScore, int userScore)
    {
        var readiness = secondsSinceLastWord / MaxWordSearchCooldown * 100f;
        if (readiness < 100f)
        {
            var bonus = readiness * _d;
            if (opponentScore > 0 && (opponentScore - userScore) / opponentScore * 100 <= CatchUpPercent)
            {
                bonus += _d + CatchUpBonus;
            }

            readiness += bonus;
        }

        return readiness;
    }
}
