/*
 * Compares two paths at the first segment that differs, by UTF-16 code unit and without regard to
 * culture.
 */
namespace Quillrush.Server.Database;

/// <summary>Paths segment by segment in ordinal order, a path before everything below it.</summary>
public sealed class SegmentOrder : IComparer<DbPath>
{
    public static readonly SegmentOrder Instance = new();

    public int Compare(DbPath? x, DbPath? y)
    {
        if (ReferenceEquals(x, y))
        {
            return 0;
        }

        if (x is null || y is null)
        {
            return x is null ? -1 : 1;
        }

        // Only the depth both paths have is compared: a/b against a/b/c finds no difference here,
        // so the counts, 2 against 3, decide.
        var shared = Math.Min(x.Segments.Count, y.Segments.Count);
        for (var i = 0; i < shared; i++)
        {
            var order = string.CompareOrdinal(x.Segments[i], y.Segments[i]);
            if (order != 0)
            {
                return order;
            }
        }
        return x.Segments.Count.CompareTo(y.Segments.Count);
    }
}
