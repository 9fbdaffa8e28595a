/*
 * Tests AdvertisementManager on a HubWorld with two fake advert networks: when interstitials may
 * appear, what a rewarded advert pays or gives back, and what the player is told. The Manager
 * helper builds the manager with a clock the test can control. Tests ask the manager for an
 * advert, then make the fake network report its end, since the outcome arrives through that report
 * and not through the request. Results are read from the hero, the queued top messages, the saved
 * profiles and the networks' counters.
 */
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Storage;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.Tests.Hub;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Adverts;

public class AdvertisementManagerTests
{
    /// <summary>
    /// Unix time in seconds, the unit the manager stores; minutes in the scripts below are added to
    /// it as multiples of 60.
    /// </summary>
    private const long Now = 1_800_000_000;

    /// <summary>
    /// Battles coming back to the hub, each "minute:outcome" with the outcome the player sees: I an interstitial
    /// (watched to its end), - none, R a rewarded advert watched after that battle.
    /// </summary>
    [Theory]
    [InlineData("new player, 3 free battles", "1:- 2:- 3:- 20:I")]
    [InlineData("first 15 minutes free whatever the battles", "1:- 2:- 3:- 5:- 10:- 14:- 15:I")]
    [InlineData("then one every 3 battles", "20:- 21:- 22:- 23:I 30:- 31:- 32:I")]
    [InlineData("and 5 minutes", "20:- 21:- 22:- 23:I 24:- 25:- 26:- 27:- 28:I")]
    [InlineData("none right after a rewarded advert", "20:- 21:- 22:R 23:- 26:- 27:I")]
    public void Interstitials_leave_a_new_player_alone_then_come_at_most_every_three_battles_and_five_minutes(string _, string script)
    {
        using var hub = new HubWorld();
        // The lambda captures this variable rather than its value, so each assignment in the loop
        // moves the manager's time.
        var clock = Now;
        var (manager, network, _) = Manager(hub, () => clock);
        var seen = new List<string>();
        foreach (var step in script.Split(' '))
        {
            var parts = step.Split(':');
            clock = Now + (long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) * 60);
            // The manager does not say whether it showed anything, so the network's counter before
            // and after the call tells.
            var before = network.InterstitialsShown;
            manager.ShowInterstitial();
            var shown = network.InterstitialsShown > before;
            if (shown)
            {
                // The time of an interstitial is recorded when it ends, so without this the
                // five-minute gap would have nothing to count from. In the fourth row one ends at
                // 23; the battle at 26 is the third since, but the next advert waits until 28.
                network.CompleteInterstitial();
            }

            // The rewarded advert follows the interstitial check of the same battle. Watched at
            // minute 22, it holds the next interstitial back until 27, which is both the third
            // battle and five minutes later.
            if (parts[1] == "R")
            {
                manager.ShowRewardAd(RewardAdContext.RewardAdContextGainLife);
                network.CompleteRewarded();
            }

            // Writes each step back in the script's own form, so a failure shows the whole run of
            // battles beside the expected one.
            seen.Add(parts[0] + ":" + (shown ? "I" : parts[1] == "R" ? "R" : "-"));
        }

        Assert.Equal(script, string.Join(' ', seen));
    }

    [Fact]
    public void No_interstitial_when_the_hero_is_out_of_lives_as_the_offer_of_a_rewarded_advert_comes_next()
    {
        using var hub = new HubWorld();
        var clock = Now;
        var (manager, network, _) = Manager(hub, () => clock);
        // An hour clears the free first minutes and the three calls below use up the free battles,
        // leaving the lack of lives as the reason for the next refusal.
        clock += 3600;
        for (var battle = 0; battle < 3; battle++)
        {
            manager.ShowInterstitial();
        }

        for (var life = 0; life < hub.Hero.lives.Count; life++)
        {
            hub.Hero.SetLifeUnavailable(clock);
        }

        manager.ShowInterstitial();
        Assert.Equal(0, network.InterstitialsShown);
        // One life is enough to lift the block, which shows that the earlier refusal came from the
        // lives and not from the pacing.
        hub.Hero.SetLifeAvailable(null);
        clock += 60;
        manager.ShowInterstitial();
        Assert.Equal(1, network.InterstitialsShown);
    }

    [Fact]
    public void The_pacing_comes_from_the_settings_file_with_these_defaults()
    {
        var folder = Directory.CreateTempSubdirectory("quillrush-settings-").FullName;
        try
        {
            // The folder is still empty here, so these are the built-in values: free battles, free
            // minutes, battles between adverts and minutes between adverts.
            Assert.Equal(new AdvertPacing(3, 15, 3, 5), GameSettings.Load(folder).AdvertPacing);
            File.WriteAllText(Path.Combine(folder, GameSettings.FileName), "{\"interstitialFreeBattles\": 5, \"interstitialGapMinutes\": 10}");
            // Settings missing from the file keep their defaults: the 15 and the second 3 stay
            // while the two written values change.
            Assert.Equal(new AdvertPacing(5, 15, 3, 10), GameSettings.Load(folder).AdvertPacing);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_interstitial_that_ends_is_remembered_across_runs_and_one_not_ready_is_only_logged()
    {
        using var hub = new HubWorld();
        using var log = new LogCapture();
        var (manager, network, _) = Manager(hub);
        // Raised without a request, because the manager records the time on the network's report
        // alone.
        network.CompleteInterstitial();

        // A second Preferences opened on the same file proves that the value reached the disk and
        // not just the shared instance.
        Assert.Equal("1800000000", new Preferences(Path.Combine(hub.Game.Folder, "preferences.json")).GetString(AdvertisementManager.LastInterstitialKey));
        Assert.Equal(Now, manager.LastInterstitialUnixTsInSeconds);

        network.IsInterstitialReady = false;
        // Clears the recorded time so that the advert that just ended cannot be what holds this
        // one back.
        hub.Game.Host.Context.Preferences.DeleteKey(AdvertisementManager.LastInterstitialKey);
        manager.ShowInterstitial();
        Assert.Equal(0, network.InterstitialsShown);
        Assert.True(log.Has(LogLevel.Warning, "Interstitial is not ready!"));
        Assert.Empty(hub.Main.topMessageBar!.Queued);
    }

    /// <summary>
    /// Titles are listed in the order they are queued. A skipped wheel advert gives two, one for
    /// the skip and one for the prize handed back.
    /// </summary>
    public static TheoryData<RewardAdContextType, bool, RewardAdOutcome, string[]> Endings => new()
    {
        { RewardAdContextType.GainLife, true, RewardAdOutcome.Completed, [AdvertisementManager.RewardCompleteTitle] },
        { RewardAdContextType.GainLife, false, RewardAdOutcome.Skipped, [AdvertisementManager.SkippedTitle] },
        { RewardAdContextType.WheelOfFortune, true, RewardAdOutcome.Completed, [AdvertisementManager.RewardCompleteTitle] },
        { RewardAdContextType.WheelOfFortune, false, RewardAdOutcome.Skipped, [AdvertisementManager.SkippedTitle, AdvertisementManager.PrizeClaimedTitle] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Only_a_rewarded_advert_watched_to_the_end_pays_its_reward(RewardAdContextType type, bool watched, RewardAdOutcome outcome, string[] titles)
    {
        using var hub = new HubWorld();
        var (manager, network, _) = Manager(hub);
        // Two of the three lives are spent and the wheel has no spin left, so a reward shows up as
        // a second available life or as one spin.
        hub.Hero.SetLifeUnavailable(Now - 100);
        hub.Hero.SetLifeUnavailable(Now - 50);
        hub.Hero.DecrementWheelOfFortuneSpins();
        var context = type == RewardAdContextType.GainLife
            ? RewardAdContext.RewardAdContextGainLife
            : RewardAdContext.WheelOfFortune(WheelOfFortunePrizeType.Gems, 7);
        RewardAdOutcome? heard = null;

        Assert.True(manager.ShowRewardAd(context, o => heard = o));
        Assert.Equal(1, network.RewardedShown);
        // Showing the advert must not report an outcome; the callback waits for the network to say
        // how it ended.
        Assert.Null(heard);
        if (watched)
        {
            network.CompleteRewarded();
        }
        else
        {
            network.SkipRewarded();
        }

        Assert.Equal(outcome, heard);
        Assert.Equal(titles, hub.Main.topMessageBar!.Queued.Select(m => m.Title));
        var lifeReturned = type == RewardAdContextType.GainLife && watched;
        Assert.Equal(lifeReturned ? 2 : 1, hub.Hero.lives.Count(l => l.isAvailable));
        Assert.Equal(type == RewardAdContextType.WheelOfFortune && watched ? 1 : 0, hub.Hero.wheelOfFortuneSpins);

        // The wheel prize given up for the advert comes back when the advert is not watched to the end.
        Assert.Equal(type == RewardAdContextType.WheelOfFortune && !watched ? 7 : 0, hub.Hero.gems);
        // A wheel advert changes the hero either way, by a spin or by the returned prize, so it
        // saves once. A skipped life advert changes nothing and saves nothing.
        Assert.Equal(lifeReturned || type == RewardAdContextType.WheelOfFortune ? 1 : 0, hub.ProfileSaves.Saved.Count);
    }

    [Theory]
    [InlineData(WheelOfFortunePrizeType.Coins, 250)]
    [InlineData(WheelOfFortunePrizeType.Gems, 10)]
    [InlineData(WheelOfFortunePrizeType.SkillPoints, 2)]
    [InlineData(WheelOfFortunePrizeType.Xp, 300)]
    public void A_wheel_prize_given_up_for_a_skipped_advert_comes_back_as_claiming_it_gives(WheelOfFortunePrizeType type, int amount)
    {
        using var hub = new HubWorld();
        var (manager, network, _) = Manager(hub);
        // A second user starts from the hero's balances and is given the prize directly through
        // WheelPrizes.Grant. Comparing the two afterwards ties the returned prize to the normal
        // claim without repeating its rules here.
        var claimed = UserData.CreateNew("claimed");
        claimed.SetCoins(hub.Hero.coins);
        claimed.SetGems(hub.Hero.gems);
        claimed.SetSkillPoints(hub.Hero.skillPoints);
        claimed.xp = hub.Hero.xp;
        WheelPrizes.Grant(claimed, type, amount);

        manager.ShowRewardAd(RewardAdContext.WheelOfFortune(type, amount));
        network.SkipRewarded();

        Assert.Equal((claimed.coins, claimed.gems, claimed.skillPoints, claimed.xp), (hub.Hero.coins, hub.Hero.gems, hub.Hero.skillPoints, hub.Hero.xp));
    }

    [Fact]
    public void A_life_from_an_advert_is_the_last_one_spent_and_the_other_keeps_its_wait()
    {
        using var hub = new HubWorld();
        var (manager, network, _) = Manager(hub);
        // Lives are spent from the highest index down, so lives[2] carries the loss of 1000 s ago
        // and lives[1] the one of 10 s ago. The advert must refill lives[2] and leave the other's
        // time untouched, or its wait would start again.
        hub.Hero.SetLifeUnavailable(Now - 1000);
        hub.Hero.SetLifeUnavailable(Now - 10);
        var waiting = hub.Hero.lives[1];

        manager.ShowRewardAd(RewardAdContext.RewardAdContextGainLife);
        network.CompleteRewarded();

        Assert.True(hub.Hero.lives[2].isAvailable);
        Assert.False(waiting.isAvailable);
        Assert.Equal(Now - 10, waiting.timeLifeLostUnixTsInSeconds);
        Assert.Equal(AdvertisementManager.LifeGainedDetail, hub.Main.topMessageBar!.Queued.Single().Detail);
    }

    /// <summary>
    /// With neither network ready the call returns false, the callback hears Unavailable without
    /// waiting for a network, and the player gets a message.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 0)]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 1)]
    public void A_rewarded_advert_goes_to_the_second_network_when_the_first_has_none(bool first, bool second, int onFirst, int onSecond)
    {
        using var hub = new HubWorld();
        var (manager, network, secondNetwork) = Manager(hub);
        network.IsRewardedReady = first;
        secondNetwork.IsRewardedReady = second;
        RewardAdOutcome? heard = null;

        var shown = manager.ShowRewardAd(RewardAdContext.RewardAdContextGainLife, o => heard = o);

        Assert.Equal(first || second, shown);
        Assert.Equal((onFirst, onSecond), (network.RewardedShown, secondNetwork.RewardedShown));
        if (!shown)
        {
            Assert.Equal(RewardAdOutcome.Unavailable, heard);
            var message = hub.Main.topMessageBar!.Queued.Single();
            Assert.Equal((AdvertisementManager.ManagerTitle, AdvertisementManager.NotAvailableDetail), (message.Title, message.Detail));
        }
    }

    [Fact]
    public void A_completion_without_any_advert_asked_for_is_an_error_that_grants_nothing()
    {
        using var hub = new HubWorld();
        var (_, network, _) = Manager(hub);
        hub.Hero.SetLifeUnavailable(Now);

        // No advert was requested, so the manager has no context that says what to pay; the spent
        // life must stay spent.
        network.CompleteRewarded();

        Assert.False(hub.Hero.lives[2].isAvailable);
        Assert.Equal(AdvertisementManager.RewardErrorTitle, hub.Main.topMessageBar!.Queued.Single().Title);
    }

    /// <summary>
    /// Puts a new manager in the hub's scene, sharing the hub's preferences. The first-seen key has
    /// to go before the manager is built, or the free period would count from an earlier meeting.
    /// Without a clock argument the time stands still at Now.
    /// </summary>
    private static (AdvertisementManager, FakeAdvertNetwork, FakeAdvertNetwork) Manager(HubWorld hub, Func<long>? clock = null)
    {
        var network = new FakeAdvertNetwork();
        var second = new FakeAdvertNetwork();

        // The hub's own manager has met this player already; these tests meet a new one.
        hub.Game.Host.Context.Preferences.DeleteKey(InterstitialPacing.FirstSeenKey);
        var manager = new SceneObject("Adverts", hub.Game.Host.Scene).AddComponent(new AdvertisementManager(network, second, hub.Game.Host.Context.Preferences, clock ?? (() => Now)));
        return (manager, network, second);
    }
}
