using System.Text.Json;
using Quillrush.Utilities;

namespace Quillrush.Daily;

/// <summary>What a streak of daily rounds earns when it reaches <see cref="Streak"/> days: a currency ("GEMS", "COINS") and an amount.</summary>
public sealed record StreakReward(int Streak, string RewardType, int Amount, string Details);

/// <summary>The streak rewards of the game's reward content (content/rewards/daily_streak.json).</summary>
public static class StreakRewards
{
    private static readonly Lazy<IReadOnlyList<StreakReward>> PackagedRewards = new(() => Load(PackagedFile));

    public static string PackagedFile => Path.Combine(AppContext.BaseDirectory, "content", "rewards", "daily_streak.json");

    /// <summary>The rewards shipped beside the game, read once.</summary>
    public static IReadOnlyList<StreakReward> Packaged => PackagedRewards.Value;

    /// <exception cref="ContentException">The file is missing or not a list of rewards.</exception>
    public static IReadOnlyList<StreakReward> Load(string file)
    {
        try
        {
            var rewards = JsonSerializer.Deserialize<List<StreakReward>>(File.ReadAllText(file), new JsonSerializerOptions(JsonSerializerDefaults.Web)) ?? [];
            return rewards.Any(r => r.Streak < 1 || r.Amount <= 0 || string.IsNullOrEmpty(r.RewardType))
                ? throw new ContentException(file + ": a streak reward needs a streak from 1, a type and an amount above 0")
                : rewards;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            throw new ContentException(file + ": " + e.Message, e);
        }
    }
}
