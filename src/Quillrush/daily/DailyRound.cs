using System.Globalization;
using System.Text;
using Quillrush.Protocol;

namespace Quillrush.Daily;

/// <summary>What a traced word did in the daily round.</summary>
public enum DailyVerdict
{
    Found,
    NotAWord,
    AlreadyFound,
}

/// <summary>
/// One try at the day's board: the words found (each once, worth their letters as in a battle), the longest,
/// and, at the end, the hidden words the player missed.
/// </summary>
public sealed class DailyRound(DateOnly day, DealtBoard board, Func<string, bool> isWord)
{
    /// <summary>Three minutes, as a battle's clock counts them (relaxed timers give more).</summary>
    public const float RoundSeconds = 180f;

    private const string Block = "\U0001F7E9";
    private readonly List<string> _found = [];

    public DateOnly Day => day;

    public DealtBoard Board => board;

    public IReadOnlyList<string> Found => _found;

    public int Score => _found.Sum(WordScoring.Score);

    /// <summary>The longest word found, the first found of that length; empty before any.</summary>
    public string Longest => _found.Aggregate(string.Empty, (longest, word) => word.Length > longest.Length ? word : longest);

    public IReadOnlyList<string> Missed => [.. board.HiddenWords.Select(w => w.ToUpperInvariant()).Distinct().Where(w => !_found.Contains(w))];

    public DailyVerdict Submit(string word)
    {
        var upper = word.ToUpperInvariant();
        if (!isWord(upper))
        {
            return DailyVerdict.NotAWord;
        }

        if (_found.Contains(upper))
        {
            return DailyVerdict.AlreadyFound;
        }

        _found.Add(upper);
        return DailyVerdict.Found;
    }

    /// <summary>The summary to share: score, word count and the longest word's length as blocks, never a word itself.</summary>
    public string ShareText()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Quillrush daily {day:yyyy-MM-dd}\n");
        text.Append(CultureInfo.InvariantCulture, $"Score {Score} - {_found.Count} {(_found.Count == 1 ? "word" : "words")}\n");
        text.Append("Longest ").Append(string.Concat(Enumerable.Repeat(Block, Longest.Length)));
        return text.ToString();
    }
}
