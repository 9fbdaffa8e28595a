namespace Quillrush.Model;

/// <summary>How the story reads the configuration bundle's difficulty overrides.</summary>
public static class LevelGameOverrides
{
    public static LevelGameConfiguration? Find(this LevelGameConfigurations? configurations, int levelIndex, int gameIndex) =>
        configurations?.games?.FirstOrDefault(g => g != null && g.levelIndex == levelIndex && g.gameIndex == gameIndex);

    /// <summary>
    /// Some health, no negative multiplier and a difficulty within 0..1; anything else would break the battle.
    /// A number too large for a float (1e39) reads as infinity, so each must be finite too.
    /// </summary>
    public static bool IsSound(this LevelGameConfiguration row) =>
        float.IsFinite(row.healthMultiplier) && float.IsFinite(row.attackMultiplier) && float.IsFinite(row.defenseMultiplier)
        && row.healthMultiplier > 0 && row.attackMultiplier >= 0 && row.defenseMultiplier >= 0
        && row.difficultyMultipler is >= 0 and <= 1;
}
