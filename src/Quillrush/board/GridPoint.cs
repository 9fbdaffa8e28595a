namespace Quillrush.Board;

/// <summary>A cell of the letter grid: column <see cref="X"/> (0..5) and row <see cref="Y"/> (0..6).</summary>
public sealed class GridPoint(int x, int y) : IEquatable<GridPoint>
{
    public int X { get; } = x;

    public int Y { get; } = y;

    public GridPoint Clone() => new(X, Y);

    public bool Equals(GridPoint? other) => other is not null && other.X == X && other.Y == Y;

    public override bool Equals(object? obj) => Equals(obj as GridPoint);

    public override int GetHashCode() => (X * 397) ^ Y;

    public override string ToString() => string.Format("X: {0} | Y: {1}", X, Y);
}
