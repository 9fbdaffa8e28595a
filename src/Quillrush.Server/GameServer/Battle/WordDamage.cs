using Quillrush.Protocol;

namespace Quillrush.Server.GameServer.Battle;

/// <summary>What a word is worth and what it does to the other hero, by the game's own rules.</summary>
public static class WordDamage
{
    public static int Score(string word) => WordScoring.Score(word.ToUpperInvariant());

    public static int Damage(int score, Hero attacker, Hero defender) => WordScoring.Damage(score, attacker.Strength, defender.Defence);
}
