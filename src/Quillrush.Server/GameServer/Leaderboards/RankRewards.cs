using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillrush.Server.GameServer.Leaderboards;

/// <summary>What a rank earns when a board resets: a reward type ("GEMS", "COINS"), an amount and the text shown.</summary>
public sealed record RankReward(int FromRank, int ToRank, string RewardType, long Amount, string Details);

/// <summary>The rewards of a board's ranks, read from the content file (a JSON array of <see cref="RankReward"/>).</summary>
public sealed class RankRewards
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private readonly IReadOnlyList<RankReward> _rewards;

    public RankRewards(IReadOnlyList<RankReward> rewards)
    {
        foreach (var reward in rewards)
        {
            if (reward.FromRank < 1 || reward.ToRank < reward.FromRank || reward.Amount <= 0 || string.IsNullOrEmpty(reward.RewardType))
            {
                throw new InvalidDataException($"The reward for ranks {reward.FromRank}-{reward.ToRank} needs ranks from 1 up, a type and an amount above 0");
            }
        }

        _rewards = rewards;
    }

    public static RankRewards None { get; } = new([]);

    /// <summary>The weekly board's rewards shipped beside the program.</summary>
    public static string PackagedWeeklyFile => Path.Combine(AppContext.BaseDirectory, "content", "rewards", "weekly_reward.json");

    /// <summary>The last rank that earns anything; the board's records below it are not looked at.</summary>
    public int LastRewardedRank => _rewards.Count == 0 ? 0 : _rewards.Max(r => r.ToRank);

    public static RankRewards Load(string file)
    {
        try
        {
            return new RankRewards(JsonSerializer.Deserialize<List<RankReward>>(File.ReadAllText(file), Json) ?? []);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The rank rewards in {file} are not readable: {e.Message}", e);
        }
    }

    public RankReward? For(long rank) => _rewards.FirstOrDefault(r => rank >= r.FromRank && rank <= r.ToRank);

    /// <summary>The reward's storage value, in the fields the game reads.</summary>
    public static string ToRewardJson(RankReward reward, string firebaseId) => RewardJson(firebaseId, reward.RewardType, reward.Amount, reward.Details);

    /// <summary>A reward's storage value, in the fields the game reads.</summary>
    public static string RewardJson(string firebaseId, string rewardType, long amount, string details) => new JsonObject
    {
        ["firebaseId"] = firebaseId,
        ["rewardType"] = rewardType,
        ["amount"] = amount,
        ["isClaimed"] = false,
        ["details"] = details,
    }.ToJsonString();
}
