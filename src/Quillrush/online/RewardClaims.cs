using Quillrush.Model;

namespace Quillrush.Services.Online;

/// <summary>
/// The server rewards a profile has already been given, by storage key. The keys are saved in the same record
/// as the currencies they added, so a claim is kept whole or not at all, however the game ends.
/// </summary>
public sealed class RewardClaims(UserData profile)
{
    public bool IsClaimed(NakamaReward reward) => profile.claimedRewardKeys.Contains(reward.ApiStorageObject.key);

    public void MarkClaimed(NakamaReward reward)
    {
        if (!IsClaimed(reward))
        {
            profile.claimedRewardKeys.Add(reward.ApiStorageObject.key);
        }
    }

    /// <summary>
    /// Forgets the claims of rewards the server no longer holds; true when any was forgotten. Only a complete
    /// listing can say that a reward is gone.
    /// </summary>
    public bool ForgetDeleted(RewardListing listing)
    {
        if (!listing.IsComplete)
        {
            return false;
        }

        var listed = listing.Rewards.Select(r => r.ApiStorageObject.key).ToHashSet(StringComparer.Ordinal);
        return profile.claimedRewardKeys.RemoveAll(key => !listed.Contains(key)) > 0;
    }
}
