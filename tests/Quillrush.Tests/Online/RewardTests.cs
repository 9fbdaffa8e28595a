/*
 * Drives the reward manager and reward screen through a simulated hub, with a fake store in place
 * of the server's reward list. A typical test opens the hub, adds the manager, lets simulated time
 * pass until the reward screen lies on top of the main menu, then presses its button and compares
 * the hero's balances, the queued messages, the store and the saved profile. The restart test
 * carries one store and one saved profile through two hubs, because a claim must hold even when
 * its delete was lost between them.
 */
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.Services.Online;
using Quillrush.State;
using Quillrush.Tests.Hub;
using Quillrush.Tests.Support;
using static Quillrush.Tests.Support.FakeRewardStore;

namespace Quillrush.Tests.Online;

/// <summary>Server rewards listed at start and claimed on the reward screen over the real main menu.</summary>
public class RewardTests
{
    [Fact]
    public void Two_rewards_are_claimed_in_turn_and_the_screen_closes_after_the_second()
    {
        using var hub = new HubWorld();
        // Balances are noted before anything runs, so the expectations are differences and do not
        // depend on what the hero starts with.
        var (gems, coins) = (hub.Hero.gems, hub.Hero.coins);
        var store = new FakeRewardStore(Reward("weekly_reward-a", "GEMS", 50), Reward("weekly_reward-b", "COINS", 100));
        hub.Open();
        StartRewardManager(hub, store);

        var menu = Assert.IsType<RewardMenu>(Top(hub)).Menu!;
        Assert.Equal(("50", "Claim", "For the week's best battle"), (menu.amountText!.Value, menu.claimButtonText!.Value, menu.detailText!.Value));
        Assert.Same(menu.gemIcon, menu.rewardIcon!.Sprite);
        hub.Press(menu.claimButton!.SceneObject);

        Assert.Equal((gems + 50, coins), (hub.Hero.gems, hub.Hero.coins));
        Assert.Contains((RewardMenu.SuccessTitle, "You've gained 50 gems"), Messages(hub));
        Assert.IsType<RewardMenu>(Top(hub));
        // The menu object is the one fetched before the first claim, so the screen has to show the
        // second reward in place instead of opening anew.
        Assert.Equal("100", menu.amountText.Value);
        Assert.Same(menu.coinIcon, menu.rewardIcon.Sprite);
        hub.Press(menu.claimButton.SceneObject);

        Assert.Equal((gems + 50, coins + 100), (hub.Hero.gems, hub.Hero.coins));
        Assert.Contains((RewardMenu.SuccessTitle, "You've gained 100 coins"), Messages(hub));
        Assert.IsType<MainMenu>(Top(hub));
        Assert.Empty(store.Held);
        Assert.Contains(hub.Game.Log, l => l.Message == "Increasing gem amount by : 50");
        Assert.Contains(hub.Game.Log, l => l.Message == "Increasing coin amount by : 100");
        // Both keys are still in the saved profile although the store is already empty. A key is
        // dropped only on a later start, once a complete listing no longer has the reward.
        Assert.Equal(["weekly_reward-a", "weekly_reward-b"], SavedProfile(hub).claimedRewardKeys);
    }

    /// <summary>
    /// The XP row is a reward with neither gems nor coins: it shows the coin icon, adds nothing and
    /// queues no success message, yet it is deleted and the screen closes like the others.
    /// </summary>
    [Theory]
    [InlineData("GEMS", 50, true, 50, 0, "You've gained 50 gems")]
    [InlineData("COINS", 100, false, 0, 100, "You've gained 100 coins")]
    [InlineData("XP", 30, false, 0, 0, null)]
    public void A_reward_shows_its_currency_and_a_claim_grants_it_once_then_deletes_it(
        string rewardType, long amount, bool gemIcon, int gemsAdded, int coinsAdded, string? message)
    {
        using var hub = new HubWorld();
        var (gems, coins) = (hub.Hero.gems, hub.Hero.coins);
        var store = new FakeRewardStore(Reward("weekly_reward-a", rewardType, amount));
        hub.Open();
        StartRewardManager(hub, store);
        var menu = Assert.IsType<RewardMenu>(Top(hub)).Menu!;
        // Read before the press, because the claim closes the screen and the check is about the
        // icon shown while the reward was on offer.
        var shownIcon = menu.rewardIcon!.Sprite;

        hub.Press(menu.claimButton!.SceneObject);

        Assert.Same(gemIcon ? menu.gemIcon : menu.coinIcon, shownIcon);
        Assert.Equal((gems + gemsAdded, coins + coinsAdded), (hub.Hero.gems, hub.Hero.coins));
        // Filtering by title keeps other queued messages out of the comparison; a null message
        // means that no success message may be queued.
        Assert.Equal(message == null ? [] : [(RewardMenu.SuccessTitle, message)], Messages(hub).Where(m => m.Title == RewardMenu.SuccessTitle));
        Assert.Equal(["weekly_reward-a"], store.Deletes);
        Assert.IsType<MainMenu>(Top(hub));
    }

    [Fact]
    public void With_the_hero_screen_open_when_the_rewards_arrive_no_reward_screen_comes_in_that_run()
    {
        using var hub = new HubWorld();
        var store = new FakeRewardStore(Reward("weekly_reward-a", "GEMS", 50));
        hub.Open();
        // Adds the manager without running any time, so the hero screen can be on top before the
        // manager's wait is over.
        AddRewardManager(hub, store);
        hub.Press(hub.Screen.CharacterGUIButton);
        hub.Frame();
        Assert.IsType<CharacterMenu>(Top(hub));

        hub.Game.Host.RunFor(1f);
        // Going back to the main menu must not bring the reward screen up late, so time runs once
        // more after the pop. The reward stays in the store.
        hub.Main.stateManager.PopState();
        hub.Game.Host.RunFor(1f);

        Assert.IsType<MainMenu>(Top(hub));
        Assert.Empty(store.Deletes);
        Assert.Single(store.Held);
    }

    [Fact]
    public void An_empty_reward_screen_offers_only_close_and_closes_on_it()
    {
        using var hub = new HubWorld();
        hub.Open();
        // Pushed directly, without a manager, to reach the screen with an empty reward list.
        var state = new RewardMenu([], new FakeRewardStore());
        hub.Main.stateManager.PushState(state);
        var menu = state.Menu!;

        Assert.Equal(("Close", string.Empty, string.Empty), (menu.claimButtonText!.Value, menu.amountText!.Value, menu.detailText!.Value));
        Assert.False(menu.rewardIcon!.SceneObject.ActiveSelf);
        Assert.True(menu.emptyText!.SceneObject.ActiveSelf);
        Assert.True(hub.Menu.gui!.ActiveSelf);
        hub.Press(menu.claimButton!.SceneObject);

        Assert.IsType<MainMenu>(Top(hub));
    }

    [Fact]
    public void Escape_closes_the_reward_screen_and_the_unclaimed_reward_waits_on_the_server()
    {
        using var hub = new HubWorld();
        var gems = hub.Hero.gems;
        var store = new FakeRewardStore(Reward("weekly_reward-a", "GEMS", 50));
        hub.Open();
        StartRewardManager(hub, store);
        Assert.IsType<RewardMenu>(Top(hub));

        // Back leaves the screen without claiming, so no gems are added and no delete is sent.
        hub.Main.stateManager.Back(hub.Game.Host.Scene);

        Assert.IsType<MainMenu>(Top(hub));
        Assert.Equal(gems, hub.Hero.gems);
        Assert.Empty(store.Deletes);
    }

    /// <summary>
    /// Columns after the label: reward still listed, listing complete, claimed key kept. A reward
    /// missing from a failed listing proves nothing, so its key is kept; only its absence from a
    /// complete listing lets the key go.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Restarts => new()
    {
        { "the server still lists the claimed reward", true, true, true },
        { "the server's listing failed", false, false, true },
        { "the reward is gone from the server", false, true, false },
    };

    /// <summary>
    /// The grant is saved and the delete never reaches the server (it failed, or the game was killed first):
    /// the next start does not grant it again, sends its delete again, and forgets it only once it is gone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_claimed_reward_is_never_granted_again_after_a_restart(string restart, bool stillListed, bool listingComplete, bool claimKept)
    {
        // The same store serves both runs, as a server would. While deletes are lost, the claimed
        // reward stays in it after the first run.
        var store = new FakeRewardStore(Reward("weekly_reward-a", "GEMS", 50)) { DeletesLost = true };
        string saved;
        using (var first = new HubWorld())
        {
            first.Open();
            StartRewardManager(first, store);
            first.Press(Assert.IsType<RewardMenu>(Top(first)).Menu!.claimButton!.SceneObject);
            saved = first.ProfileSaves.Saved.Last().Json;
        }

        var restarted = JsonUtility.FromJson<UserData>(saved);
        restarted.InitRxValues();
        // The restored balance already contains the 50 gems, so an unchanged value after the
        // second start means that no second grant was made.
        var gems = restarted.gems;
        store.ListingComplete = listingComplete;
        if (!stillListed)
        {
            store.Held.Clear();
        }

        // Drops what the first run recorded, so the delete check below sees the second run alone.
        store.Deletes.Clear();
        store.DeletesLost = false;
        using var again = new HubWorld();
        // The restored profile has to be in place before the manager starts, because its claimed
        // keys are what hold back a second grant.
        CommonData.currentUser!.Initialize(restarted, false);
        again.Open();
        StartRewardManager(again, store);

        Assert.IsType<MainMenu>(Top(again));
        Assert.Equal(gems, restarted.gems);
        Assert.DoesNotContain(again.Game.Log, l => l.Message.StartsWith("Increasing gem amount", StringComparison.Ordinal));
        // A listed reward gets its delete again; one that is absent, for whichever reason, gets
        // none.
        Assert.Equal(stillListed ? ["weekly_reward-a"] : [], store.Deletes);
        Assert.Empty(store.Held);
        Assert.Equal(claimKept ? ["weekly_reward-a"] : [], restarted.claimedRewardKeys);
        // Forgetting a key must also be saved, or it would return with the next load. In the rows
        // that keep the key this holds by itself; the label only identifies a failing row.
        Assert.True(claimKept || again.ProfileSaves.Saved.Count > 0, restart);
    }

    private static RewardManager AddRewardManager(HubWorld hub, FakeRewardStore store) =>
        new SceneObject("NakamaService", hub.Game.Host.Scene).AddComponent(new RewardManager { store = store });

    /// <summary>Adds the manager and lets its listing and its short wait run.</summary>
    private static void StartRewardManager(HubWorld hub, FakeRewardStore store)
    {
        AddRewardManager(hub, store);
        // The extra 0.3 seconds carry the run past the manager's delay, so the screen is already
        // up when this returns.
        hub.Game.Host.RunFor(RewardManager.ShowDelaySeconds + 0.3f);
    }

    private static BaseState Top(HubWorld hub) => hub.Main.stateManager.CurrentState();

    private static List<(string Title, string Detail)> Messages(HubWorld hub) => [.. hub.Main.topMessageBar!.Queued.Select(m => (m.Title, m.Detail))];

    /// <summary>
    /// Reads the newest save and throws if nothing has been saved yet.
    /// </summary>
    private static UserData SavedProfile(HubWorld hub) => JsonUtility.FromJson<UserData>(hub.ProfileSaves.Saved.Last().Json);
}
