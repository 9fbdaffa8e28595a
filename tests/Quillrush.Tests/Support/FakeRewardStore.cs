using Quillrush.Services.Online;
using StorageObject = Quillrush.Services.Online.Object;

namespace Quillrush.Tests.Support;

/// <summary>The game server's "rewards" collection of one player, held in memory; its deletes can be made to never arrive.</summary>
internal sealed class FakeRewardStore(params NakamaReward[] held) : IRewardStore
{
    public List<NakamaReward> Held { get; } = [.. held];

    /// <summary>Deletes are asked for but never reach the server: they fail, or the game is killed first.</summary>
    public bool DeletesLost { get; set; }

    /// <summary>False: the listing failed or was cut short, so it says nothing about rewards it lacks.</summary>
    public bool ListingComplete { get; set; } = true;

    public List<string> Deletes { get; } = [];

    public static NakamaReward Reward(string key, string rewardType, long amount, string details = "For the week's best battle") => new()
    {
        ApiStorageObject = new StorageObject { collection = "rewards", key = key, userId = "server-user", version = "v1" },
        Reward = new Reward { firebaseId = "hero-id", rewardType = rewardType, amount = amount, details = details },
    };

    public Task<RewardListing> FetchRewards() => Task.FromResult(new RewardListing([.. Held], ListingComplete));

    public Task DeleteReward(NakamaReward reward)
    {
        Deletes.Add(reward.ApiStorageObject.key);
        if (!DeletesLost)
        {
            Held.RemoveAll(r => r.ApiStorageObject.key == reward.ApiStorageObject.key);
        }

        return Task.CompletedTask;
    }
}
