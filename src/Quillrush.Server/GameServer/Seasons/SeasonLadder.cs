using Quillrush.Server.GameServer.Leaderboards;

namespace Quillrush.Server.GameServer.Seasons;

/// <summary>
/// Monthly ranked seasons: when the month turns, the season that was under way ends (best tiers recorded, ratings
/// moved halfway back to the start) and each player's tier reward goes to their "rewards" collection under the
/// season's key. A server down over several month ends closes the one season it held, once.
/// </summary>
public sealed class SeasonLadder(SeasonStore store, SeasonRewards rewards, IRewardGrants grants, TimeProvider time)
{
    public const string RewardKeyPrefix = "season-";

    private readonly Lock _gate = new();

    /// <summary>Ends the season when its month is over, and hands out any reward still owed; the season ended, or null.</summary>
    public string? EndIfDue()
    {
        lock (_gate)
        {
            var month = SeasonCalendar.Id(time.GetUtcNow());
            string? ended = null;
            if (store.Current() is not { } current)
            {
                store.Begin(month);
            }
            else if (string.CompareOrdinal(current, month) < 0 && store.End(current, month))
            {
                ended = current;
            }

            GrantOwed();
            return ended;
        }
    }

    private void GrantOwed()
    {
        foreach (var result in store.Ungranted())
        {
            if (rewards.For(result.BestTier) is { } reward)
            {
                grants.Grant(result.UserId, RewardKeyPrefix + result.Season,
                    RankRewards.RewardJson(result.CustomId, reward.RewardType, reward.Amount, reward.Details));
            }

            store.MarkGranted(result);
        }
    }
}
