namespace Quillrush.Battle;

public enum WordVerdict
{
    /// <summary>Nothing was submitted: the text of a drag in progress, or an empty release.</summary>
    None,
    AlreadyFound,
    Wrong,
    Correct,
}

/// <summary>Judges the local player's submissions and remembers the words accepted in this battle.</summary>
public sealed class FoundWords(Func<string, bool> isValidWord)
{
    private const int MinWordLength = 3;

    private readonly List<string> _foundWords = [];

    public IReadOnlyList<string> Words => _foundWords;

    public WordVerdict Judge(string word, bool isTouchEnd)
    {
        if (!isTouchEnd || string.IsNullOrWhiteSpace(word))
        {
            return WordVerdict.None;
        }

        if (_foundWords.Contains(word))
        {
            return WordVerdict.AlreadyFound;
        }

        if (word.Length < MinWordLength || !isValidWord(word))
        {
            return WordVerdict.Wrong;
        }

        _foundWords.Add(word);
        return WordVerdict.Correct;
    }
}
