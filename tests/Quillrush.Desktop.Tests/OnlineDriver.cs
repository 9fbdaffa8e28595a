using System.Text.RegularExpressions;

namespace Quillrush.Desktop.Tests;

/// <summary>Finds words on an online battle's board (dealt by the match server, so the log shows no hidden words) with the game's dictionary.</summary>
public static partial class OnlineDriver
{
    private static readonly Lazy<HashSet<string>> Dictionary = new(() => new HashSet<string>(
        File.ReadLines(Path.Combine(AppContext.BaseDirectory, "content", "config", "bundle", "words_alpha.txt"))
            .Select(w => w.Trim().ToUpperInvariant()).Where(w => w.Length is >= 3 and <= 7), StringComparer.Ordinal));

    /// <summary>
    /// A dictionary word of the last board shown that is not in <paramref name="skip"/>, longest first, and where to drag
    /// for it (on the battle board unless <paramref name="cellAt"/> gives another board's cells).
    /// </summary>
    public static (string Word, (int X, int Y) From, (int X, int Y) To)? FindWord(string log, IReadOnlySet<string> skip, Func<int, int, (int X, int Y)>? cellAt = null)
    {
        cellAt ??= ScreenLayout.BoardCell;
        var boards = BoardLine().Matches(log);
        if (boards.Count == 0)
        {
            return null;
        }

        var rows = boards[^1].Groups["rows"].Value.Split('/');
        (string, (int, int), (int, int))? best = null;
        for (var top = 0; top < rows.Length; top++)
        {
            for (var left = 0; left < rows[top].Length; left++)
            {
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    for (var length = 3; length <= 7; length++)
                    {
                        var (x, y) = (left + (dx * (length - 1)), top + (dy * (length - 1)));
                        if (y < 0 || y >= rows.Length || x < 0 || x >= rows[y].Length)
                        {
                            break;
                        }

                        var word = new string([.. Enumerable.Range(0, length).Select(i => rows[top + (dy * i)][left + (dx * i)])]);
                        if (Dictionary.Value.Contains(word) && !skip.Contains(word) && (best == null || word.Length > best.Value.Item1.Length))
                        {
                            best = (word, cellAt(left, top), cellAt(x, y));
                        }
                    }
                }
            }
        }

        return best;
    }

    [GeneratedRegex(@"Board: (?<rows>[A-Z/]+)")]
    private static partial Regex BoardLine();
}
