namespace Quillrush.Protocol;

/// <summary>Draws a random board word of at most the given length, avoiding the given words if it can; none when no word is that short.</summary>
public delegate string? RandomWordSource(int maxLength, IReadOnlyCollection<string>? notMatching);

/// <summary>
/// Fills a 6 × 7 grid: words laid in straight lines from the first empty cell (column by column),
/// along x or y, forwards or backwards, then random letters in every cell left empty. A word is only
/// laid over empty cells, so every word it reports can be traced whole on the finished board.
/// </summary>
public sealed class BoardGenerator(RandomWordSource randomWord, Random random)
{
    public const int Columns = 6;
    public const int Rows = 7;
    public const int CellCount = Columns * Rows;
    public const string EmptyCell = "0";

    public static readonly string[] Alphabet =
        ["A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L", "M", "N", "O", "P", "Q", "R", "S", "T", "U", "V", "W", "X", "Y", "Z"];

    private static readonly Cell Right = new(1, 0);
    private static readonly Cell Up = new(0, 1);

    /// <summary>Placing stops once this few letters (or fewer) are left to place.</summary>
    private const int LettersLeftToStop = 5;

    private const int LastAttempt = 50;

    /// <summary>Fills <paramref name="chars"/> (indexed [x, y]) and appends every hidden word to <paramref name="words"/>.</summary>
    public void Generate(string[,] chars, List<string> words)
    {
        Clear(chars);
        var remaining = CellCount;
        var attempts = 0;
        while (remaining > LettersLeftToStop && FirstEmptyCell(chars) is { } cell)
        {
            // The room is the run of empty cells, not the distance to the edge: a word along y would
            // otherwise cross, and break, a word laid along x from an earlier column.
            var roomX = EmptyRun(chars, cell, Right);
            var roomY = EmptyRun(chars, cell, Up);
            if (roomY <= 1 && roomX < 2)
            {
                break;
            }

            int placed;
            if (roomX >= 2 && random.NextDouble() > 0.5)
            {
                placed = Lay(chars, words, cell, Right, randomWord(roomX, words), roomX);
            }
            else if (roomY >= 2)
            {
                placed = Lay(chars, words, cell, Up, randomWord(roomY, null), roomY);
            }
            else
            {
                // Neither way has room from this cell: the attempt is spent, and the cells are filled at the end.
                placed = 0;
            }

            if (attempts >= LastAttempt)
            {
                break;
            }

            remaining -= placed;
            attempts++;
        }

        FillEmptyCells(chars);
    }

    /// <summary>
    /// Lays a word from <paramref name="start"/> toward higher x or y, backwards on a second draw above 0.5.
    /// Characters that are no letter A–Z stay empty for the fill, so every cell keeps a drawable letter.
    /// Returns the word's length.
    /// </summary>
    private int Lay(string[,] chars, List<string> words, Cell start, Cell direction, string? word, int room)
    {
        if (word == null)
        {
            return 0;
        }

        words.Add(word);
        var backwards = random.NextDouble() > 0.5;
        var length = Math.Min(word.Length, room);
        for (var i = 0; i < length; i++)
        {
            var letter = char.ToUpperInvariant(backwards ? word[word.Length - 1 - i] : word[i]);
            if (letter is >= 'A' and <= 'Z')
            {
                var cell = start.Step(direction, i);
                chars[cell.X, cell.Y] = Alphabet[letter - 'A'];
            }
        }

        return word.Length;
    }

    private static void Clear(string[,] chars)
    {
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows; y++)
            {
                chars[x, y] = EmptyCell;
            }
        }
    }

    private static int EmptyRun(string[,] chars, Cell start, Cell direction)
    {
        var run = 0;
        for (var cell = start; cell.X < Columns && cell.Y < Rows && chars[cell.X, cell.Y] == EmptyCell; cell = cell.Step(direction, 1))
        {
            run++;
        }

        return run;
    }

    private static Cell? FirstEmptyCell(string[,] chars)
    {
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows; y++)
            {
                if (chars[x, y] == EmptyCell)
                {
                    return new Cell(x, y);
                }
            }
        }

        return null;
    }

    private void FillEmptyCells(string[,] chars)
    {
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows; y++)
            {
                if (chars[x, y] == EmptyCell)
                {
                    chars[x, y] = Alphabet[random.Next(Alphabet.Length)];
                }
            }
        }
    }

    /// <summary>A grid cell, or a step between cells.</summary>
    private readonly record struct Cell(int X, int Y)
    {
        public Cell Step(Cell direction, int steps) => new(X + direction.X * steps, Y + direction.Y * steps);
    }
}
