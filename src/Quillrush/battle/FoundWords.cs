namespace Quillrush.Battle;

public enum WordVerdict
{
    /// <summary>Nothing was submitted: the text of a drag in progress, an empty release, or a single tap on a letter.</summary>
    None,
    AlreadyFound,

    /// <summary>Two letters: words need three or more.</summary>
    TooShort,
    NotAWord,

    /// <summary>A spell read the trace backwards, and the trace itself, read forwards, is a word.</summary>
    ReadBackwards,
    Correct,
}

/// <summary>Judges the local player's submissions and remembers the words accepted in this battle.</summary>
public sealed class FoundWords(Func<string, bool> isValidWord)
{
    public const int MinWordLength = 3;

    private readonly List<string> _foundWords = [];

    public IReadOnlyList<string> Words => _foundWords;

    /// <summary>Every verdict but a correct word (and no submission at all) plays the wrong feedback.</summary>
    public static bool IsRejected(WordVerdict verdict) => verdict is WordVerdict.TooShort or WordVerdict.NotAWord or WordVerdict.ReadBackwards;

    /// <param name="isReadBackwards">The board read the trace backwards (a confuse spell was on when it started).</param>
    public WordVerdict Judge(string word, bool isTouchEnd, bool isReadBackwards = false)
    {
        if (!isTouchEnd || string.IsNullOrWhiteSpace(word) || word.Length == 1)
        {
            return WordVerdict.None;
        }

        if (_foundWords.Contains(word))
        {
            return WordVerdict.AlreadyFound;
        }

        if (word.Length < MinWordLength)
        {
            return WordVerdict.TooShort;
        }

        if (!isValidWord(word))
        {
            return isReadBackwards && isValidWord(Reversed(word)) ? WordVerdict.ReadBackwards : WordVerdict.NotAWord;
        }

        _foundWords.Add(word);
        return WordVerdict.Correct;
    }

    public static string Reversed(string word) => string.Create(word.Length, word, (span, source) =>
    {
        for (var i = 0; i < source.Length; i++)
        {
            span[i] = source[source.Length - 1 - i];
        }
    });
}
