using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Story;

/// <summary>Whether the hero button deserves its mark: something on the hero screen is waiting for the player.</summary>
public static class HeroNotifications
{
    public static bool AnyFor(UserData profile, LevelCurveTable? heroCurves, IEnumerable<Card> cardsFound) =>
        IsLevelUpAvailable(profile, heroCurves) || cardsFound.Any(c => c.isNew) || profile.skillPoints > 0;

    /// <summary>The xp reaches the next level's threshold (rounded down to a multiple of 50) and no level-up is under way.</summary>
    public static bool IsLevelUpAvailable(UserData profile, LevelCurveTable? heroCurves) =>
        heroCurves != null && new HeroLevelling(heroCurves).CanLevelUp(profile);
}
