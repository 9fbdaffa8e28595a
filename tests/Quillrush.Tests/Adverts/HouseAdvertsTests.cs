/*
 * Plays the game's own adverts on a headless host, where RunFor moves time on, and checks when the
 * button skips, closes or collects. Each test gets a HouseAdverts component from the Network
 * helper with lengths of its choosing, shows an advert and reads the events or the view. The
 * readiness flags and the banner have tests of their own.
 */
using Microsoft.Xna.Framework;
using Quillrush.Art;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Scene;
using Quillrush.Extras;

namespace Quillrush.Tests.Adverts;

public class HouseAdvertsTests
{
    /// <summary>
    /// The catalogue's single entry, so the advert that gets picked is known in advance.
    /// </summary>
    private static readonly HouseAdvert Online = new(HouseAdvertKind.Online, HouseAdvertCatalogue.OnlineKicker, "Duel", "Live.", GeneratedSprites.Get("icon_lightning"), Color.Teal);

    /// <summary>
    /// Interstitials last 5 s and rewarded adverts 10 s here, so 5.1 and 10.1 fall just past the
    /// countdown. The empty string means that the click had no effect.
    /// </summary>
    [Theory]
    [InlineData(HouseAdvertFormat.Rewarded, 2f, "Skipped")]
    [InlineData(HouseAdvertFormat.Rewarded, 10.1f, "Completed")]
    [InlineData(HouseAdvertFormat.Interstitial, 2f, "")]
    [InlineData(HouseAdvertFormat.Interstitial, 5.1f, "Interstitial")]
    public void The_button_skips_a_rewarded_advert_at_any_time_but_closes_an_interstitial_only_after_its_countdown(HouseAdvertFormat format, float watched, string heard)
    {
        var (host, adverts) = Network(new AdvertLengths(5f, 10f));
        var events = new List<string>();
        adverts.InterstitialCompleted += () => events.Add("Interstitial");
        adverts.RewardedCompleted += () => events.Add("Completed");
        adverts.RewardedSkipped += () => events.Add("Skipped");
        if (format == HouseAdvertFormat.Rewarded)
        {
            adverts.ShowRewarded();
        }
        else
        {
            adverts.ShowInterstitial();
        }

        var view = adverts.Showing!;
        // While one advert is up, neither kind counts as ready.
        Assert.False(adverts.IsRewardedReady || adverts.IsInterstitialReady);
        host.RunFor(watched);
        view.actionButton!.Click();

        Assert.Equal(heard, string.Join(",", events));
        // An ignored click must leave the advert on screen; any other click takes it away along
        // with its event.
        Assert.Equal(heard.Length == 0, adverts.Showing != null);
    }

    [Fact]
    public void A_rewarded_advert_offers_its_reward_only_once_the_countdown_is_over()
    {
        var (host, adverts) = Network(new AdvertLengths(5f, 3f));
        adverts.ShowRewarded();
        var view = adverts.Showing!;

        host.RunFor(1.5f);
        // Of 3 s, 1.5 remain, and the countdown shows them rounded up as 2.
        Assert.Equal((HouseAdvertView.SkipLabel, "2"), (view.ActionLabel, view.countdownText!.Value));
        Assert.False(view.IsWatchedToEnd);
        host.RunFor(1.6f);
        Assert.Equal(HouseAdvertView.CollectLabel, view.ActionLabel);
        Assert.True(view.IsWatchedToEnd);
    }

    [Theory]
    [InlineData(0f, 10f, false, true)]
    [InlineData(5f, 0f, true, false)]
    public void A_length_of_zero_switches_that_kind_of_advert_off(float interstitial, float rewarded, bool interstitialReady, bool rewardedReady)
    {
        var (_, adverts) = Network(new AdvertLengths(interstitial, rewarded));

        Assert.Equal((interstitialReady, rewardedReady), (adverts.IsInterstitialReady, adverts.IsRewardedReady));
    }

    [Fact]
    public void The_banner_shows_an_advert_and_goes_with_the_screen_that_asked_for_it()
    {
        var (host, adverts) = Network(new AdvertLengths(5f, 10f));
        adverts.ShowBanner();
        // The banner is given a frame to run before its title is read.
        host.RunFrame();

        Assert.Equal(HouseAdvertCatalogue.OnlineKicker + ": Duel", adverts.Banner!.Title);
        adverts.HideBanner();
        // Hiding switches the banner's object off, but the Banner property still leads to it.
        Assert.False(adverts.Banner.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a fresh host and attaches the adverts to its scene, so that running the host also
    /// runs them.
    /// </summary>
    private static (HeadlessHost, HouseAdverts) Network(AdvertLengths lengths)
    {
        var host = new HeadlessHost();
        var adverts = new SceneObject("Adverts", host.Scene).AddComponent(new HouseAdverts(() => new HouseAdvertCatalogue([Online]), lengths));
        return (host, adverts);
    }
}
