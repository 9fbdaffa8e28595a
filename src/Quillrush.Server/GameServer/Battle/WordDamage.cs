namespace Quillrush.Server.GameServer.Battle;

/// <summary>What a word is worth and what it does to the other hero, by the battle's own rules.</summary>
public static class WordDamage
{
    private static readonly int[] LetterValues = [1, 3, 3, 2, 1, 4, 2, 4, 1, 8, 5, 1, 3, 1, 1, 3, 10, 1, 1, 1, 1, 4, 4, 8, 4, 10];

    public static int Score(string word) =>
        word.ToUpperInvariant().Where(c => c is >= 'A' and <= 'Z').Sum(c => LetterValues[c - 'A']);

    /// <summary>Each point of attack above the defence adds 1 % to the score; single precision, as the game shows it.</summary>
    public static int Damage(int score, Hero attacker, Hero defender) =>
        (int)MathF.Ceiling(MathF.Max(0f, ((attacker.Strength - defender.Defence) * score / 100f) + score));
}
