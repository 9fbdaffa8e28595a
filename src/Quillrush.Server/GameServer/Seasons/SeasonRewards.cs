using System.Text.Json;
using Quillrush.Protocol;

namespace Quillrush.Server.GameServer.Seasons;

/// <summary>What finishing a season in a tier earns: a reward type ("GEMS", "COINS"), an amount and the text shown.</summary>
public sealed record SeasonReward(string Tier, string RewardType, long Amount, string Details);

/// <summary>The rewards of the ladder's tiers, read from the content file (a JSON array of <see cref="SeasonReward"/>).</summary>
public sealed class SeasonRewards
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private readonly Dictionary<string, SeasonReward> _byTier;

    public SeasonRewards(IReadOnlyList<SeasonReward> rewards)
    {
        foreach (var reward in rewards)
        {
            if (RatingTiers.Named(reward.Tier) is null || reward.Amount <= 0 || string.IsNullOrEmpty(reward.RewardType))
            {
                throw new InvalidDataException($"The season reward for \"{reward.Tier}\" needs a tier of the ladder, a type and an amount above 0");
            }
        }

        _byTier = rewards.ToDictionary(r => r.Tier, StringComparer.Ordinal);
    }

    public static string PackagedFile => Path.Combine(AppContext.BaseDirectory, "content", "rewards", "season_reward.json");

    public static SeasonRewards Load(string file)
    {
        try
        {
            return new SeasonRewards(JsonSerializer.Deserialize<List<SeasonReward>>(File.ReadAllText(file), Json) ?? []);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The season rewards in {file} are not readable: {e.Message}", e);
        }
    }

    public SeasonReward? For(string tier) => _byTier.GetValueOrDefault(tier);
}
