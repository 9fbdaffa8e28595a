using Quillrush.Engine.Core;
using Quillrush.Model;

namespace Quillrush.Extras;

/// <summary>What a prize of the wheel gives the hero, and where it stands on the wheel.</summary>
public static class WheelPrizes
{
    public const string ClaimedTitle = "Prize Claimed!";
    public const string ClaimedDetail = "You successfully claimed your prize today! Come back tomorrow to claim again.";

    /// <summary>Adds the prize to the profile; experience has no observable value and leaves the level alone. The caller saves.</summary>
    public static void Grant(UserData profile, WheelOfFortunePrizeType type, int amount)
    {
        switch (type)
        {
            case WheelOfFortunePrizeType.Gems:
                profile.SetGems(profile.gems + amount);
                break;
            case WheelOfFortunePrizeType.Coins:
                profile.SetCoins(profile.coins + amount);
                break;
            case WheelOfFortunePrizeType.SkillPoints:
                profile.SetSkillPoints(profile.skillPoints + amount);
                break;
            case WheelOfFortunePrizeType.Xp:
                profile.xp += amount;
                break;
            default:
                Logger.Error($"Unknown wheel prize type {type}");
                break;
        }
    }

    /// <summary>What an amount of the prize is of: "1 Skill Point", "5 Gems", "150 Experience".</summary>
    public static string UnitName(WheelOfFortunePrizeType type, int amount) => type switch
    {
        WheelOfFortunePrizeType.Gems => amount == 1 ? "Gem" : "Gems",
        WheelOfFortunePrizeType.Coins => amount == 1 ? "Coin" : "Coins",
        WheelOfFortunePrizeType.SkillPoints => amount == 1 ? "Skill Point" : "Skill Points",
        _ => "Experience",
    };

    /// <summary>
    /// The segment under the pointer at the top of a wheel turned <paramref name="rotationDegrees"/> clockwise, when
    /// segment i is centred i × (360 / count) degrees clockwise from the top of the unturned wheel.
    /// </summary>
    public static int SegmentUnderPointer(float rotationDegrees, int count)
    {
        var anglePerItem = 360f / count;
        var atPointer = Normalize(-rotationDegrees);
        return (int)MathF.Floor((atPointer + (anglePerItem / 2)) / anglePerItem) % count;
    }

    /// <summary>An angle brought into [0, 360).</summary>
    public static float Normalize(float degrees)
    {
        var angle = degrees % 360f;
        return angle < 0 ? angle + 360f : angle;
    }
}
