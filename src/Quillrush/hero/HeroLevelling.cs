using System.Globalization;
using Quillrush.Protocol;
using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>What pressing level-up did, and the message-bar notice that tells the player.</summary>
public enum LevelUpOutcome
{
    HighestLevel,
    InsufficientXp,
    InsufficientCoins,
    Started,
    InsufficientGems,
    FinishedNow,
}

/// <summary>
/// The rules of the hero's level-up, read from the hero's curves at the hero's level: the experience
/// threshold, the coins and time a level-up takes (both rounded down to a multiple of 50), the skill
/// points it grants, and the gems that finish it at once.
/// </summary>
public sealed class HeroLevelling(LevelCurveTable curves)
{
    public const int Step = HeroProgression.Step;
    public const long GemSeconds = 300;

    public static readonly IReadOnlyDictionary<LevelUpOutcome, (string Title, string Detail)> Messages = new Dictionary<LevelUpOutcome, (string, string)>
    {
        [LevelUpOutcome.HighestLevel] = ("Highest Level", "Your hero has reached the highest level there is."),
        [LevelUpOutcome.InsufficientXp] = ("Insufficient XP", "You do not have enough XP to level up your hero. Win games to earn XP for your hero."),
        [LevelUpOutcome.InsufficientCoins] = ("Insufficient Coins", "You do not have enough coins to level up your hero."),
        [LevelUpOutcome.Started] = ("Success!", "Your hero is on their way to becoming a level {0} hero!"),
        [LevelUpOutcome.InsufficientGems] = ("Insufficient Gems", "You do not have enough gems to finish levelling up your hero. You can visit the store to purchase gems."),
    };

    /// <summary>The curves end at the highest level: the "XP" curve has one entry per level.</summary>
    public int HighestLevel => HeroProgression.HighestLevel(XpCurve);

    private IReadOnlyList<float> XpCurve => curves.curves.FirstOrDefault(c => c.name == HeroCurves.Xp)?.values ?? [];

    public static int RoundDown(float value) => HeroProgression.RoundDown(value);

    /// <summary>The experience a hero at <paramref name="level"/> needs for the next level; -1 without a curve.</summary>
    public int Threshold(int level) => HeroProgression.Threshold(XpCurve, level);

    /// <summary>The coins a level-up from <paramref name="level"/> is tested against (unrounded).</summary>
    public float CostValue(int level) => curves.GetValue(HeroCurves.Cost, level);

    /// <summary>The coins charged and shown.</summary>
    public int Charge(int level) => RoundDown(CostValue(level));

    public long Duration(int level) => RoundDown(curves.GetValue(HeroCurves.Time, level));

    /// <summary>As the panel shows it: unrounded.</summary>
    public float SkillPointsShown(int level) => curves.GetValue(HeroCurves.SkillPoints, level);

    public int SkillPointsGranted(int level) => (int)Math.Floor(SkillPointsShown(level));

    public bool HasEnoughXp(UserData hero) => Threshold(hero.level) is var t and >= 0 && hero.xp >= t;

    public bool CanLevelUp(UserData hero) => hero.level < HighestLevel && HasEnoughXp(hero) && !hero.levellingUp.IsUnderWay;

    /// <summary>One gem for every started five minutes left, plus one.</summary>
    public static int FinishNowPrice(long finishUnixSeconds, long nowUnixSeconds) =>
        (int)Math.Ceiling((finishUnixSeconds - nowUnixSeconds) / (double)GemSeconds) + 1;

    /// <summary>
    /// The level-up button: starts a level-up when none runs, or finishes the running one with gems. Too
    /// little experience refuses first, also while one runs. The profile is saved by the caller on a start;
    /// a finish-now is saved when the unlock timer completes it.
    /// </summary>
    public LevelUpOutcome Request(UserData hero, long now)
    {
        var level = hero.level;
        if (level >= HighestLevel && !hero.levellingUp.IsUnderWay)
        {
            return LevelUpOutcome.HighestLevel;
        }

        if (!HasEnoughXp(hero))
        {
            return LevelUpOutcome.InsufficientXp;
        }

        if (!hero.levellingUp.IsUnderWay)
        {
            if (CostValue(level) > hero.coins)
            {
                return LevelUpOutcome.InsufficientCoins;
            }

            var charge = Charge(level);
            hero.SetCoins(hero.coins - charge);
            hero.levellingUp = new LevelUp
            {
                currentLevel = level,
                nextLevel = level + 1,
                cost = charge,
                finishUnixTimeStampInSeconds = now + Duration(level),
                skillPointsGained = SkillPointsGranted(level),
            };
            return LevelUpOutcome.Started;
        }

        var price = FinishNowPrice(hero.levellingUp.finishUnixTimeStampInSeconds, now);
        if (hero.gems < price)
        {
            return LevelUpOutcome.InsufficientGems;
        }

        hero.SetGems(hero.gems - price);
        hero.levellingUp.finishUnixTimeStampInSeconds = now;
        return LevelUpOutcome.FinishedNow;
    }

    /// <summary>The notice for an outcome; none for a finish-now, which the unlock timer announces a moment later.</summary>
    public static (string Title, string Detail)? MessageFor(LevelUpOutcome outcome, UserData hero) =>
        Messages.TryGetValue(outcome, out var message)
            ? (message.Title, string.Format(CultureInfo.InvariantCulture, message.Detail, hero.levellingUp.nextLevel))
            : null;
}
