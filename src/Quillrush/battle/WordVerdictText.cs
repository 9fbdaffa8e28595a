namespace Quillrush.Battle;

/// <summary>Why a submitted word was turned down, in words, shown next to the word.</summary>
public static class WordVerdictText
{
    /// <param name="readingSpell">The name of the spell that reads words backwards, for <see cref="WordVerdict.ReadBackwards"/>.</param>
    public static string? For(WordVerdict verdict, string word, string readingSpell) => verdict switch
    {
        WordVerdict.AlreadyFound => $"Already played: {word}",
        WordVerdict.TooShort => $"Too short: words need {FoundWords.MinWordLength} letters or more",
        WordVerdict.NotAWord => $"{word} is not a word",
        WordVerdict.ReadBackwards => $"{readingSpell} reads it backwards: trace {FoundWords.Reversed(word)} from its last letter",
        _ => null,
    };
}
