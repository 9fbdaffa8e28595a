namespace Quillrush.Extras;

public enum RewardAdContextType
{
    GainLife = 0,
    WheelOfFortune = 1,
}

/// <summary>The prize wheel's prizes, stored as their integers.</summary>
public enum WheelOfFortunePrizeType
{
    Gems = 0,
    Coins = 1,
    SkillPoints = 2,
    Xp = 3,
}

/// <summary>The wheel prize a player gave up to watch an advert for another spin.</summary>
public sealed class RewardAdContextWheelOfFortunePrize
{
    public int amount;
    public WheelOfFortunePrizeType prizeType;
}

/// <summary>What a rewarded advert is watched for.</summary>
public sealed class RewardAdContext
{
    public RewardAdContextType type;
    public RewardAdContextWheelOfFortunePrize? prize;

    public static RewardAdContext RewardAdContextGainLife => new() { type = RewardAdContextType.GainLife };

    public static RewardAdContext WheelOfFortune(WheelOfFortunePrizeType prizeType, int amount) => new()
    {
        type = RewardAdContextType.WheelOfFortune,
        prize = new RewardAdContextWheelOfFortunePrize { prizeType = prizeType, amount = amount },
    };
}

/// <summary>How a rewarded advert ended, as its caller hears it.</summary>
public enum RewardAdOutcome
{
    /// <summary>Watched to the end: the reward was granted.</summary>
    Completed,

    /// <summary>Closed early: the advert's reward was not granted.</summary>
    Skipped,

    /// <summary>No advert could be shown; nothing happened.</summary>
    Unavailable,
}
