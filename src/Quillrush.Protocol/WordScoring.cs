namespace Quillrush.Protocol;

/// <summary>
/// What a word is worth and what it does in a battle: the match server judges online words with these rules and
/// the game shows and applies them, so both must count alike.
/// </summary>
public static class WordScoring
{
    /// <summary>The value of each letter A to Z; length earns nothing by itself.</summary>
    public static readonly int[] LetterValues = [1, 3, 3, 2, 1, 4, 2, 4, 1, 8, 5, 1, 3, 1, 1, 3, 10, 1, 1, 1, 1, 4, 4, 8, 4, 10];

    /// <summary>An upper-case letter's value; anything else is worth nothing.</summary>
    public static int LetterValue(char letter) => letter is >= 'A' and <= 'Z' ? LetterValues[letter - 'A'] : 0;

    /// <summary>The sum of the word's upper-case letters.</summary>
    public static int Score(string word)
    {
        var score = 0;
        foreach (var letter in word)
        {
            score += LetterValue(letter);
        }

        return score;
    }

    /// <summary>
    /// Each point of attack above the defense adds 1 % to the word's score; a defense 100 or more above the attack
    /// cancels it. Single precision, as the damage shown while dragging must match.
    /// </summary>
    public static int Damage(int score, float attack, float defense) =>
        (int)MathF.Ceiling(MathF.Max(0f, ((attack - defense) * score / 100f) + score));
}
