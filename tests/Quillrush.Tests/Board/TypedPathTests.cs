using Quillrush.Board;

namespace Quillrush.Tests.Board;

public class TypedPathTests
{
    // Rows top (y = 6) to bottom (y = 0), as the board shows them.
    private static readonly string[] Rows =
    [
        "CATSXX",
        "XXXXXD",
        "TACXXO",
        "XXXXXG",
        "XXXXXX",
        "XXXXXX",
        "XXXXXX",
    ];

    public static TheoryData<string, string, string?> Cases => new()
    {
        // Left to right wins over the other ways the same letters run.
        { "CAT", "", "0,6 1,6 2,6" },
        // Right to left where that is the only way.
        { "TAC", "", "0,4 1,4 2,4" },
        // Top to bottom in the last column.
        { "DOG", "", "5,5 5,4 5,3" },
        // Bottom to top.
        { "GOD", "", "5,3 5,4 5,5" },
        // The run already shown grows, even where another reads first.
        { "CAT", "2,4 1,4", "2,4 1,4 0,4" },
        { "CATS", "", "0,6 1,6 2,6 3,6" },
        { "CATZ", "", null },
        { "Q", "", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Typed_letters_are_found_where_a_player_expects_them(string letters, string shown, string? expected)
    {
        var path = TypedPath.Find(Board(), letters, Cells(shown));

        Assert.Equal(expected, path == null ? null : string.Join(' ', path.Select(c => $"{c.X},{c.Y}")));
    }

    private static string[,] Board()
    {
        var chars = new string[6, 7];
        for (var row = 0; row < Rows.Length; row++)
        {
            for (var x = 0; x < 6; x++)
            {
                chars[x, 6 - row] = Rows[row][x].ToString();
            }
        }

        return chars;
    }

    private static List<GridPoint> Cells(string text) =>
        [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split(',')).Select(p => new GridPoint(int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))];
}
