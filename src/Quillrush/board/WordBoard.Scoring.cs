namespace Quillrush.Board;

/// <summary>Word scoring: a word is worth the sum of its letters' values; length earns nothing by itself.</summary>
public partial class WordBoard
{
    public static readonly string[] Alphabet =
        ["A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L", "M", "N", "O", "P", "Q", "R", "S", "T", "U", "V", "W", "X", "Y", "Z"];

    public static readonly int[] LetterValues =
        [1, 3, 3, 2, 1, 4, 2, 4, 1, 8, 5, 1, 3, 1, 1, 3, 10, 1, 1, 1, 1, 4, 4, 8, 4, 10];

    /// <summary>The score of a selection, given as the letters of its cells in any order.</summary>
    public static int GetScore(IEnumerable<string> highlightedLetters)
    {
        var score = 0;
        foreach (var letter in highlightedLetters)
        {
            score += letter.Length == 1 ? ValueOf(letter[0]) : 0;
        }

        return score;
    }

    public static int GetScore(string word)
    {
        var score = 0;
        foreach (var c in word)
        {
            score += ValueOf(c);
        }

        return score;
    }

    /// <summary>Board cells hold upper-case letters only; anything else is worth nothing.</summary>
    private static int ValueOf(char letter) => letter is >= 'A' and <= 'Z' ? LetterValues[letter - 'A'] : 0;
}
