using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Story;

/// <summary>Whether the hero button deserves its mark: something on the hero screen is waiting for the player.</summary>
public static class HeroNotifications
{
    [Flags]
    public enum Reasons
    {
        None = 0,
        LevelUp = 1,
        NewPowerUp = 2,
        SkillPoint = 4,
    }

    public static bool AnyFor(UserData profile, LevelCurveTable? heroCurves, IEnumerable<Card> cardsFound) =>
        ReasonsFor(profile, heroCurves, cardsFound) != Reasons.None;

    public static Reasons ReasonsFor(UserData profile, LevelCurveTable? heroCurves, IEnumerable<Card> cardsFound) =>
        (IsLevelUpAvailable(profile, heroCurves) ? Reasons.LevelUp : Reasons.None)
        | (cardsFound.Any(c => c.isNew) ? Reasons.NewPowerUp : Reasons.None)
        | (profile.skillPoints > 0 ? Reasons.SkillPoint : Reasons.None);

    /// <summary>The xp reaches the next level's threshold (rounded down to a multiple of 50) and no level-up is under way.</summary>
    public static bool IsLevelUpAvailable(UserData profile, LevelCurveTable? heroCurves) =>
        heroCurves != null && new HeroLevelling(heroCurves).CanLevelUp(profile);
}
