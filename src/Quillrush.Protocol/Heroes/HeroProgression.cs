namespace Quillrush.Protocol;

/// <summary>
/// The hero's level curves and what they allow: the value of a curve at a level, the experience a level-up needs
/// and the highest level a hero with some experience can have reached.
/// </summary>
public static class HeroProgression
{
    public const float UnknownCurve = -1f;

    /// <summary>Coins, times and experience thresholds are whole multiples of this.</summary>
    public const int Step = 50;

    /// <summary>The entry of level <paramref name="level"/> (the first belongs to level 1); past the end, the last.</summary>
    public static float ValueAt(IReadOnlyList<float> values, int level) =>
        values.Count == 0 ? UnknownCurve : values[Math.Clamp(level - 1, 0, values.Count - 1)];

    public static int RoundDown(float value) => (int)Math.Floor(value / Step) * Step;

    /// <summary>The experience a hero at <paramref name="level"/> needs for the next level ("XP" at the next level, rounded down); -1 without a curve.</summary>
    public static int Threshold(IReadOnlyList<float> xpCurve, int level)
    {
        var value = ValueAt(xpCurve, level + 1);
        return value < 0 ? -1 : RoundDown(value);
    }

    /// <summary>The curves end at the highest level: the "XP" curve has one entry per level.</summary>
    public static int HighestLevel(IReadOnlyList<float> xpCurve) => Math.Max(1, xpCurve.Count);

    /// <summary>
    /// The highest level a hero with <paramref name="xp"/> experience can reach: experience is never spent, so each
    /// level below it had its threshold met.
    /// </summary>
    public static int LevelReachedBy(IReadOnlyList<float> xpCurve, long xp)
    {
        var level = 1;
        while (level < HighestLevel(xpCurve) && Threshold(xpCurve, level) is >= 0 and var threshold && threshold <= xp)
        {
            level++;
        }

        return level;
    }
}
