using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>The hero's and the cards' curve tables as shipped in content/curves/.</summary>
public static class HeroCurves
{
    public const string Xp = "XP";
    public const string Cost = "Cost";
    public const string Time = "Time";
    public const string SkillPoints = "SkillPoints";
    public const string SkillModifier = "SkillModifier";

    private static readonly Dictionary<string, (float Min, float Max)> HeroRanges = new()
    {
        [Xp] = (0, float.MaxValue),
        [Cost] = (0, float.MaxValue),
        [Time] = (0, float.MaxValue),
        [SkillPoints] = (0, float.MaxValue),
    };

    // A modifier of 100 % or more would scale a shrinking value to zero or below.
    private static readonly Dictionary<string, (float Min, float Max)> CardRanges = new()
    {
        [SkillModifier] = (0, 90),
    };

    public static LevelCurveTable LoadHero(string? path = null) =>
        LevelCurveTable.Load(path ?? FileSystemHelper.Package.PathOf(Path.Combine("curves", "hero.json")), HeroRanges);

    public static LevelCurveTable LoadCards(string? path = null) =>
        LevelCurveTable.Load(path ?? FileSystemHelper.Package.PathOf(Path.Combine("curves", "cards.json")), CardRanges);
}
