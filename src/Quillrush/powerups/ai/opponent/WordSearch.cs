using System.Text;

namespace Quillrush.AI;

/// <summary>
/// How the computer looks for a word: from a random anchor, straight lines of the board read away from
/// it, longest first, accepting the first dictionary word it has not found before in this battle.
/// It reads the letters as they stand; the confuse effect and the player's words do not restrict it.
/// </summary>
public sealed class WordSearch(Func<string, bool> isValidWord, Random random)
{
    private const string PreferredAnchorLetters = "SPCDMA";

    // Anchors never fall in the last column or row.
    private const int AnchorColumns = 5;
    private const int AnchorRows = 6;

    private const int MinLength = 3;

    private readonly List<string> _wordsFound = [];

    public IReadOnlyList<string> WordsFound => _wordsFound;

    /// <summary>
    /// One search: an anchor on a letter that often starts words is kept; any other is kept half the
    /// time and otherwise replaced once by a fresh draw, kept whatever its letter.
    /// </summary>
    public string? Attempt(Func<int, int, string> letterAt, bool anchorRetried)
    {
        var x = random.Next(0, AnchorColumns);
        var y = random.Next(0, AnchorRows);
        if (!anchorRetried && !PreferredAnchorLetters.Contains(letterAt(x, y), StringComparison.Ordinal) && random.NextDouble() >= 0.5)
        {
            return Attempt(letterAt, anchorRetried: true);
        }

        var word = Candidates(letterAt, x, y).FirstOrDefault(w => w.Length >= MinLength && !_wordsFound.Contains(w) && isValidWord(w));
        if (word != null)
        {
            _wordsFound.Add(word);
        }

        return word;
    }

    /// <summary>The words read from an anchor, in the order they are tried: +x, −x, +y, −y, each longest first.</summary>
    internal static IEnumerable<string> Candidates(Func<int, int, string> letterAt, int x, int y)
    {
        var lines = new (bool Fits, int Longest, int Dx, int Dy)[]
        {
            (x <= 3, 6 - x, 1, 0),
            (x >= 2, x + 1, -1, 0),
            (y <= 4, 7 - y, 0, 1),
            (y >= 2, y + 1, 0, -1),
        };
        foreach (var (fits, longest, dx, dy) in lines)
        {
            if (!fits)
            {
                continue;
            }

            for (var length = longest; length >= MinLength; length--)
            {
                yield return Read(letterAt, x, y, dx, dy, length);
            }
        }
    }

    private static string Read(Func<int, int, string> letterAt, int x, int y, int dx, int dy, int length)
    {
        var word = new StringBuilder(length);
        for (var i = 0; i < length; i++)
        {
            word.Append(letterAt(x + (i * dx), y + (i * dy)));
        }

        return word.ToString();
    }
}
