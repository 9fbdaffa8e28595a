namespace Quillrush.Board;

/// <summary>
/// A straight selection from an anchor along a row or a column. The pointer is projected on the
/// dominant axis (ties go horizontal), so a selection is never diagonal.
/// </summary>
public sealed class SelectionLine
{
    private readonly List<GridPoint> _cells = [];

    public IReadOnlyList<GridPoint> Cells => _cells;

    public int Count => _cells.Count;

    /// <summary>The line from the anchor (or <paramref name="hit"/> itself when nothing is selected) toward <paramref name="hit"/>.</summary>
    public List<GridPoint> WantedLine(GridPoint hit)
    {
        if (_cells.Count == 0)
        {
            return [hit];
        }

        var anchor = _cells[0];
        var dx = hit.X - anchor.X;
        var dy = hit.Y - anchor.Y;
        var (direction, length) = Math.Abs(dy) > Math.Abs(dx)
            ? (dy > 0 ? WordBoard.Direction.UP : WordBoard.Direction.DOWN, Math.Abs(dy))
            : (dx > 0 ? WordBoard.Direction.RIGHT : WordBoard.Direction.LEFT, Math.Abs(dx));
        var line = new List<GridPoint>(length + 1) { anchor };
        for (var step = 1; step <= length; step++)
        {
            line.Add(WordBoard.Step(anchor, direction, step));
        }

        return line;
    }

    /// <summary>
    /// Makes the selection the wanted line toward <paramref name="hit"/>. Cells shared with the current
    /// selection from the anchor on are kept (not redrawn); the rest are dropped and added.
    /// </summary>
    public (List<GridPoint> Dropped, List<GridPoint> Added) MoveTo(GridPoint hit)
    {
        var wanted = WantedLine(hit);
        var same = 0;
        while (same < _cells.Count && same < wanted.Count && _cells[same].Equals(wanted[same]))
        {
            same++;
        }

        var dropped = _cells.GetRange(same, _cells.Count - same);
        var added = wanted.GetRange(same, wanted.Count - same);
        _cells.RemoveRange(same, _cells.Count - same);
        _cells.AddRange(added);
        return (dropped, added);
    }

    public void Clear() => _cells.Clear();

    /// <summary>The letters in selection order, or last cell first while the board is confused.</summary>
    public string Text(string[,] chars, bool confused)
    {
        var letters = _cells.Select(c => chars[c.X, c.Y]);
        return string.Concat(confused ? letters.Reverse() : letters);
    }

    public int Score(string[,] chars) => WordBoard.GetScore(_cells.Select(c => chars[c.X, c.Y]));

    public List<GridPoint> Copy() => _cells.ConvertAll(c => c.Clone());
}
