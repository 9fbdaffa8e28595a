namespace Quillrush.Model;

/// <summary>A difficulty override of one game, from the configuration bundle.</summary>
public sealed class LevelGameConfiguration
{
    public int levelIndex;
    public int gameIndex;
    public float attackMultiplier;
    public float healthMultiplier;
    public float defenseMultiplier;
    public float difficultyMultipler;

    /// <summary>Some health, no negative multiplier and a difficulty within 0..1; anything else would break the battle.</summary>
    public bool IsSound =>
        healthMultiplier > 0 && attackMultiplier >= 0 && defenseMultiplier >= 0
        && difficultyMultipler is >= 0 and <= 1;
}

/// <summary>The rows of "levelgame-difficulties.json".</summary>
public sealed class LevelGameConfigurations
{
    public List<LevelGameConfiguration> games = [];

    public LevelGameConfiguration? Find(int levelIndex, int gameIndex) =>
        games?.FirstOrDefault(g => g != null && g.levelIndex == levelIndex && g.gameIndex == gameIndex);
}
