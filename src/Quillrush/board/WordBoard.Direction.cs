/*
 * Takes the board's size from the generator's constants and holds the grid arithmetic shared by
 * dragged selections and the typed-letter search.
 */
using Quillrush.Protocol;

namespace Quillrush.Board;

public partial class WordBoard
{
    public const int Columns = BoardGenerator.Columns;
    public const int Rows = BoardGenerator.Rows;
    public const int CellCount = BoardGenerator.CellCount;

    /// <summary>A step along the grid: <c>UP</c> is y + 1, <c>RIGHT</c> x + 1, <c>DOWN</c> y − 1, <c>LEFT</c> x − 1.</summary>
    public enum Direction
    {
        UP = 0,
        RIGHT = 1,
        DOWN = 2,
        LEFT = 3,
    }

    /// <summary>
    /// The result is not clamped to the grid, so TypedPath checks bounds before reading a letter:
    /// from (2, 0), one step DOWN gives (2, -1).
    /// </summary>
    public static GridPoint Step(GridPoint from, Direction direction, int steps) => direction switch
    {
        Direction.UP => new GridPoint(from.X, from.Y + steps),
        Direction.RIGHT => new GridPoint(from.X + steps, from.Y),
        Direction.DOWN => new GridPoint(from.X, from.Y - steps),
        _ => new GridPoint(from.X - steps, from.Y),
    };
}
