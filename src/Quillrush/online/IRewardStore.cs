namespace Quillrush.Services.Online;

/// <summary>The game server's reward objects as the reward manager and screen use them.</summary>
public interface IRewardStore
{
    /// <summary>The player's rewards; never throws (a failed listing is an empty, incomplete one).</summary>
    Task<RewardListing> FetchRewards();

    /// <summary>Removes a claimed reward on the server; never throws (a failure is logged).</summary>
    Task DeleteReward(NakamaReward reward);
}

/// <param name="Rewards">The rewards listed and read, in the server's order.</param>
/// <param name="IsComplete">
/// True only when the server answered, every reward could be read and none was left for a later page: only then
/// does a reward missing from the list mean it is gone from the server.
/// </param>
public sealed record RewardListing(List<NakamaReward> Rewards, bool IsComplete)
{
    public static RewardListing Failed(List<NakamaReward> readSoFar) => new(readSoFar, false);
}
