namespace Quillrush.Model;

/// <summary>Difficulty overrides of story games, from "levelgame-difficulties.json".</summary>
public sealed class LevelGameConfigurations
{
    public List<LevelGameConfiguration> games = [];
}

/// <summary>The multipliers that replace those of the game at <c>gameIndex</c> of the level at <c>levelIndex</c>.</summary>
public sealed class LevelGameConfiguration
{
    public int levelIndex;
    public int gameIndex;
    public float attackMultiplier;
    public float healthMultiplier;
    public float defenseMultiplier;
    public float difficultyMultipler;
}
