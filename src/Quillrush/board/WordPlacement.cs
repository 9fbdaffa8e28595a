namespace Quillrush.Board;

/// <summary>Where a word stands whole on the board, read along a row or a column: the cells a drag starts and ends on.</summary>
public readonly record struct WordPlacement(string Word, GridPoint From, GridPoint To)
{
    private static readonly (int Dx, int Dy)[] Directions = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>The first of <paramref name="words"/> that stands whole in a straight line (forwards or backwards); none when no word does.</summary>
    public static WordPlacement? FindFirst(IEnumerable<string> words, Func<int, int, string> letterAt, int columns, int rows)
    {
        foreach (var word in words.Where(w => w.Length >= 3))
        {
            for (var x = 0; x < columns; x++)
            {
                for (var y = 0; y < rows; y++)
                {
                    foreach (var (dx, dy) in Directions)
                    {
                        if (Reads(word, letterAt, columns, rows, x, y, dx, dy))
                        {
                            var last = word.Length - 1;
                            return new WordPlacement(word, new GridPoint(x, y), new GridPoint(x + (dx * last), y + (dy * last)));
                        }
                    }
                }
            }
        }

        return null;
    }

    private static bool Reads(string word, Func<int, int, string> letterAt, int columns, int rows, int x, int y, int dx, int dy)
    {
        for (var i = 0; i < word.Length; i++)
        {
            var (cx, cy) = (x + (dx * i), y + (dy * i));
            if (cx < 0 || cx >= columns || cy < 0 || cy >= rows
                || !string.Equals(letterAt(cx, cy), word[i].ToString(), StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }
}
