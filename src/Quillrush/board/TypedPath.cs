namespace Quillrush.Board;

/// <summary>
/// Where typed letters stand on the board: the straight runs (a row or a column, either way) that spell them. Of
/// several, a player expects the one already shown to grow, then words read as text reads (left to right, then top
/// to bottom, then backwards), then the run nearest the top left.
/// </summary>
public static class TypedPath
{
    private static readonly WordBoard.Direction[] ReadingOrder =
        [WordBoard.Direction.RIGHT, WordBoard.Direction.DOWN, WordBoard.Direction.LEFT, WordBoard.Direction.UP];

    /// <summary>The cells that spell <paramref name="letters"/>, or null when no run does.</summary>
    public static List<GridPoint>? Find(string[,] chars, string letters, IReadOnlyList<GridPoint> shown)
    {
        if (letters.Length == 0)
        {
            return [];
        }

        var runs = Runs(chars, letters).ToList();
        if (runs.Count == 0)
        {
            return null;
        }

        return runs.FirstOrDefault(run => StartsWith(run, shown))
            ?? runs.OrderBy(run => Array.IndexOf(ReadingOrder, DirectionOf(run)))
                .ThenByDescending(run => run[0].Y)
                .ThenBy(run => run[0].X)
                .First();
    }

    private static IEnumerable<List<GridPoint>> Runs(string[,] chars, string letters)
    {
        var (columns, rows) = (chars.GetLength(0), chars.GetLength(1));
        for (var y = rows - 1; y >= 0; y--)
        {
            for (var x = 0; x < columns; x++)
            {
                foreach (var direction in letters.Length == 1 ? ReadingOrder[..1] : ReadingOrder)
                {
                    var run = new List<GridPoint>(letters.Length);
                    for (var i = 0; i < letters.Length; i++)
                    {
                        var cell = WordBoard.Step(new GridPoint(x, y), direction, i);
                        if (cell.X < 0 || cell.X >= columns || cell.Y < 0 || cell.Y >= rows
                            || !string.Equals(chars[cell.X, cell.Y], letters[i].ToString(), StringComparison.OrdinalIgnoreCase))
                        {
                            run = null;
                            break;
                        }

                        run.Add(cell);
                    }

                    if (run != null)
                    {
                        yield return run;
                    }
                }
            }
        }
    }

    private static bool StartsWith(List<GridPoint> run, IReadOnlyList<GridPoint> shown) =>
        shown.Count > 0 && shown.Count < run.Count && shown.Select((cell, i) => cell.Equals(run[i])).All(same => same);

    private static WordBoard.Direction DirectionOf(List<GridPoint> run) =>
        run.Count < 2 ? WordBoard.Direction.RIGHT
        : run[1].X > run[0].X ? WordBoard.Direction.RIGHT
        : run[1].X < run[0].X ? WordBoard.Direction.LEFT
        : run[1].Y < run[0].Y ? WordBoard.Direction.DOWN
        : WordBoard.Direction.UP;
}
