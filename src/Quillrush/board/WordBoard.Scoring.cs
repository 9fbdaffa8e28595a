using Quillrush.Protocol;

namespace Quillrush.Board;

/// <summary>Word scoring: a word is worth the sum of its letters' values (the rules the match server counts by too).</summary>
public partial class WordBoard
{
    public static readonly string[] Alphabet = BoardGenerator.Alphabet;

    public static IReadOnlyList<int> LetterValues => WordScoring.LetterValues;

    /// <summary>The score of a selection, given as the letters of its cells in any order.</summary>
    public static int GetScore(IEnumerable<string> highlightedLetters)
    {
        var score = 0;
        foreach (var letter in highlightedLetters)
        {
            score += letter.Length == 1 ? WordScoring.LetterValue(letter[0]) : 0;
        }

        return score;
    }

    /// <summary>Board cells hold upper-case letters only; anything else is worth nothing.</summary>
    public static int GetScore(string word) => WordScoring.Score(word);
}
