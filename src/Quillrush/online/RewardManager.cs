using System.Collections;
using Quillrush.Engine.Core;
using Quillrush.Engine.Routines;
using Quillrush.Engine.Scene;
using Quillrush.State;

namespace Quillrush.Services.Online;

/// <summary>
/// Lists the player's server rewards once, on its first frame, and offers them on the main menu a moment later.
/// A reward the profile has already been given (its delete never reached the server) is not offered again: its
/// delete is only sent once more.
/// </summary>
public sealed class RewardManager : Component
{
    public const float ShowDelaySeconds = 0.2f;

    private List<NakamaReward> _rewards = [];

    /// <summary>Where the rewards come from; the game-server service unless a test gives its own.</summary>
    public IRewardStore? store;

    public IReadOnlyList<NakamaReward> Rewards => _rewards;

    private IRewardStore? Store => store ?? CommonData.nakamaService;

    protected override void Start() => _ = ListRewards();

    /// <summary>Pushes the reward screen when there are rewards and the main menu is on top; otherwise they wait for the next run.</summary>
    public void ShowRewardMenu()
    {
        var states = CommonData.mainGame?.stateManager;
        if (_rewards.Count == 0 || states?.CurrentState() is not MainMenu)
        {
            return;
        }

        states.PushState(new RewardMenu(_rewards, Store));
    }

    private async Task ListRewards()
    {
        try
        {
            if (Store is not { } rewardStore || CommonData.currentUser is not { } profile)
            {
                return;
            }

            var listing = await rewardStore.FetchRewards();
            var claims = new RewardClaims(profile.data);
            foreach (var claimed in listing.Rewards.Where(claims.IsClaimed))
            {
                Logger.Warning("Reward already claimed, deleting it again: " + claimed.ApiStorageObject.key);
                _ = rewardStore.DeleteReward(claimed);
            }

            if (claims.ForgetDeleted(listing))
            {
                profile.SaveData();
            }

            _rewards = listing.Rewards.Where(r => !claims.IsClaimed(r)).ToList();
            if (_rewards.Count > 0 && !IsDestroyed)
            {
                StartRoutine(ShowAfterDelay());
            }
        }
        catch (Exception e)
        {
            Logger.Error("Failed to list the rewards: " + e.Message);
        }
    }

    private IEnumerator ShowAfterDelay()
    {
        yield return Wait.Seconds(ShowDelaySeconds);
        ShowRewardMenu();
    }
}
