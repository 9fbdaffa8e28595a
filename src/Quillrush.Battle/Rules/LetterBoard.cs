/*
 * Checks words against a fixed letter grid and deals new random grids. BoardDealer.Deal works on a
 * grid of nullable cells, where null means still free, lays words through TryLay, fills the gaps
 * with random letters and passes the finished rows to the LetterBoard constructor. That
 * constructor checks the size and uppercases the letters, and nothing changes the cells
 * afterwards. Both types index cells as [column, row], while row texts are read as [row][column].
 */
namespace Quillrush.Referee;

/// <summary>
/// The letters both players of a match trace on: 6 columns by 7 rows, row 0 at the bottom. A word counts
/// when it stands in one row or one column, read in either direction.
/// </summary>
public sealed class LetterBoard
{
    public const int Columns = 6;
    public const int Rows = 7;

    private readonly char[,] _cells;

    public LetterBoard(IReadOnlyList<string> rows)
    {
        if (rows.Count != Rows || rows.Any(row => row.Length != Columns))
        {
            throw new ArgumentException($"a board has {Rows} rows of {Columns} letters");
        }

        _cells = new char[Columns, Rows];
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                _cells[x, y] = char.ToUpperInvariant(rows[y][x]);
            }
        }
    }

    /// <summary>One string per row, row 0 first.</summary>
    public List<string> RowTexts() =>
        [.. Enumerable.Range(0, Rows).Select(y => new string([.. Enumerable.Range(0, Columns).Select(x => _cells[x, y])]))];

    public bool Contains(string word)
    {
        var upper = word.ToUpperInvariant();
        // Reversing the word once lets each line be read in a single direction; a word longer than
        // 7 letters fits no line and is not found.
        var reversed = new string([.. upper.Reverse()]);
        return Lines().Any(line => line.Contains(upper, StringComparison.Ordinal) || line.Contains(reversed, StringComparison.Ordinal));
    }

    private IEnumerable<string> Lines()
    {
        for (var y = 0; y < Rows; y++)
        {
            yield return new string([.. Enumerable.Range(0, Columns).Select(x => _cells[x, y])]);
        }

        for (var x = 0; x < Columns; x++)
        {
            yield return new string([.. Enumerable.Range(0, Rows).Select(y => _cells[x, y])]);
        }
    }
}

/// <summary>Deals boards: board words laid in rows and columns where they fit, then random letters around them.</summary>
public sealed class BoardDealer(IReadOnlyList<string> boardWords, Random random)
{
    private const int Attempts = 60;
    private const int WordsWanted = 8;

    public LetterBoard Deal()
    {
        var cells = new char?[LetterBoard.Columns, LetterBoard.Rows];
        var laid = 0;
        // A skipped or clashing word still uses up an attempt, so the loop ends even when little
        // fits, and a board may get fewer than 8 words. The count check keeps an empty list from
        // being indexed.
        for (var attempt = 0; attempt < Attempts && laid < WordsWanted && boardWords.Count > 0; attempt++)
        {
            var word = boardWords[random.Next(boardWords.Count)].ToUpperInvariant();
            if (word.Length < 3 || word.Any(c => c is < 'A' or > 'Z'))
            {
                continue;
            }

            if (random.Next(2) == 0)
            {
                word = new string([.. word.Reverse()]);
            }

            var across = random.Next(2) == 0;
            var room = across ? LetterBoard.Columns : LetterBoard.Rows;
            if (word.Length > room)
            {
                continue;
            }

            // The + 1 is there because Next excludes its upper bound: a 4-letter word across has 6
            // - 4 + 1 = 3 starts, 0 to 2, and from 2 it ends in column 5, the last.
            var start = random.Next(room - word.Length + 1);
            var line = random.Next(across ? LetterBoard.Rows : LetterBoard.Columns);
            if (TryLay(cells, word, across, line, start))
            {
                laid++;
            }
        }

        var rows = new List<string>();
        for (var y = 0; y < LetterBoard.Rows; y++)
        {
            rows.Add(new string([.. Enumerable.Range(0, LetterBoard.Columns).Select(x => cells[x, y] ?? (char)('A' + random.Next(26)))]));
        }

        return new LetterBoard(rows);
    }

    /// <summary>Lays the word only where every cell is empty or already holds its letter.</summary>
    private static bool TryLay(char?[,] cells, string word, bool across, int line, int start)
    {
        (int X, int Y) Cell(int i) => across ? (start + i, line) : (line, start + i);
        // The whole word is checked before any letter is written, so a clash halfway leaves the
        // grid untouched. Words may cross where they share a letter.
        for (var i = 0; i < word.Length; i++)
        {
            var (x, y) = Cell(i);
            if (cells[x, y] is { } letter && letter != word[i])
            {
                return false;
            }
        }

        for (var i = 0; i < word.Length; i++)
        {
            var (x, y) = Cell(i);
            cells[x, y] = word[i];
        }

        return true;
    }
}
