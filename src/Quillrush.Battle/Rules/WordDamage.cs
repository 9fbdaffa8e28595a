using Quillrush.Protocol;

namespace Quillrush.Referee;

/// <summary>What a word is worth by the game's own rules; its damage is <see cref="WordScoring.Damage"/>.</summary>
public static class WordDamage
{
    public static int Score(string word) => WordScoring.Score(word.ToUpperInvariant());
}
