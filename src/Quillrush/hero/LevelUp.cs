namespace Quillrush.Model;

/// <summary>The level-up under way; a finish time of 0 or less means none.</summary>
public sealed class LevelUp
{
    public long finishUnixTimeStampInSeconds = -1;
    public int currentLevel = -1;
    public int nextLevel = -1;
    public int skillPointsGained;
    public int cost = -1;

    public bool IsUnderWay => finishUnixTimeStampInSeconds > 0;
}
