using System.Globalization;

namespace Quillrush.Protocol;

/// <summary>A dealt board: its letters (indexed [x, y], row 0 at the bottom) and the words it hides.</summary>
public sealed record DealtBoard(string[,] Letters, IReadOnlyList<string> HiddenWords)
{
    /// <summary>One string per row, row 0 first.</summary>
    public IReadOnlyList<string> RowTexts() =>
        [.. Enumerable.Range(0, BoardGenerator.Rows).Select(y => string.Concat(Enumerable.Range(0, BoardGenerator.Columns).Select(x => Letters[x, y])))];
}

/// <summary>
/// The board of the day, the same for every player and on the server that checks its scores. The rule:
/// the day is the UTC calendar date; the seed is its day number (days since 1 January of year 1, so
/// 2027-01-03 is 739983); a <see cref="Random"/> with that seed drives the board generator, which draws
/// its words from the board words as one sorted set (upper case, 3 to 7 letters A–Z, each once), so the
/// order a side reads its lists in does not matter.
/// </summary>
public static class DailyBoard
{
    public const string LeaderboardPrefix = "daily_";

    public static DateOnly Today(TimeProvider time) => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);

    public static int Seed(DateOnly day) => day.DayNumber;

    /// <summary>The game-server board of the day's scores, such as "daily_20270103".</summary>
    public static string LeaderboardId(DateOnly day) => LeaderboardPrefix + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The day a daily board id names; none for any other id.</summary>
    public static DateOnly? DayOf(string leaderboardId) =>
        leaderboardId.StartsWith(LeaderboardPrefix, StringComparison.Ordinal)
        && DateOnly.TryParseExact(leaderboardId[LeaderboardPrefix.Length..], "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : null;

    public static DealtBoard Deal(DateOnly day, IEnumerable<string> boardWords)
    {
        var words = boardWords.Select(w => w.Trim().ToUpperInvariant())
            .Where(w => w.Length is >= 3 and <= 7 && w.All(c => c is >= 'A' and <= 'Z'))
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToArray();
        var random = new Random(Seed(day));
        string? Draw(int maxLength, IReadOnlyCollection<string>? notMatching)
        {
            var candidates = Array.FindAll(words, w => w.Length <= maxLength && (notMatching is null || !notMatching.Contains(w)));
            return candidates.Length == 0 ? null : candidates[random.Next(candidates.Length)];
        }

        var letters = new string[BoardGenerator.Columns, BoardGenerator.Rows];
        var hidden = new List<string>();
        new BoardGenerator(Draw, random).Generate(letters, hidden);
        return new DealtBoard(letters, hidden);
    }

    /// <summary>
    /// Every word a trace can spell on the board: straight along a row or a column, either way, that
    /// <paramref name="isWord"/> takes (3 to 7 letters). A day's score can never hold more words than
    /// these, nor more points than they are worth together.
    /// </summary>
    public static IReadOnlySet<string> TraceableWords(DealtBoard board, Func<string, bool> isWord)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in Lines(board))
        {
            foreach (var text in new[] { line, new string([.. line.Reverse()]) })
            {
                for (var start = 0; start < text.Length; start++)
                {
                    for (var length = 3; length <= Math.Min(7, text.Length - start); length++)
                    {
                        var word = text.Substring(start, length);
                        if (isWord(word))
                        {
                            found.Add(word);
                        }
                    }
                }
            }
        }

        return found;
    }

    private static IEnumerable<string> Lines(DealtBoard board)
    {
        foreach (var row in board.RowTexts())
        {
            yield return row;
        }

        for (var x = 0; x < BoardGenerator.Columns; x++)
        {
            yield return string.Concat(Enumerable.Range(0, BoardGenerator.Rows).Select(y => board.Letters[x, y]));
        }
    }
}
