/*
 * Tests the game's own adverts on a headless host, where time passes only when a test runs frames.
 * HouseAdverts takes an advert from a catalogue and shows it in a view with a countdown and one
 * button, or in a rotating banner. The tests let some seconds pass, click the button, then read
 * the events raised, the view still showing and the texts. The Network helper covers the cases
 * where a single known advert is enough.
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
    /// The sole entry in the Network helper's catalogue, so tests built on it know which title to
    /// expect.
    /// </summary>
    private static readonly HouseAdvert Online = new(HouseAdvertKind.Online, HouseAdvertCatalogue.OnlineKicker, "Duel", "Live.", GeneratedSprites.Get("icon_lightning"), Color.Teal);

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
        // While one advert is showing, neither kind may be offered.
        Assert.False(adverts.IsRewardedReady || adverts.IsInterstitialReady);
        host.RunFor(watched);
        view.actionButton!.Click();

        Assert.Equal(heard, string.Join(",", events));
        // An early click on an interstitial raises nothing and leaves it on screen; in the other
        // rows the click raises one event and closes the view.
        Assert.Equal(heard.Length == 0, adverts.Showing != null);
    }

    [Fact]
    public void A_rewarded_advert_offers_its_reward_only_once_the_countdown_is_over()
    {
        var (host, adverts) = Network(new AdvertLengths(5f, 3f));
        adverts.ShowRewarded();
        var view = adverts.Showing!;

        host.RunFor(1.5f);
        // After 1.5 s of 3 s, the 1.5 s left is rounded up to "2". The next run takes the total to
        // 3.1 s, just past the end.
        Assert.Equal((HouseAdvertView.SkipLabel, "2"), (view.ActionLabel, view.countdownText!.Value));
        Assert.False(view.IsWatchedToEnd);
        host.RunFor(1.6f);
        Assert.Equal(HouseAdvertView.CollectLabel, view.ActionLabel);
        Assert.True(view.IsWatchedToEnd);
    }

    /// <summary>
    /// Each length governs its own kind, so switching one off must leave the other ready.
    /// </summary>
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
        host.RunFrame();

        Assert.Equal(HouseAdvertCatalogue.OnlineKicker + ": Duel", adverts.Banner!.Title);
        adverts.HideBanner();
        // Hiding switches the banner's object off but keeps it, which is why it can still be read
        // here.
        Assert.False(adverts.Banner.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(HouseAdvertFormat.Rewarded, 15f)]
    [InlineData(HouseAdvertFormat.Interstitial, 5f)]
    public void The_progress_bar_is_one_fill_that_grows_smoothly_in_step_with_the_seconds_shown(HouseAdvertFormat format, float length)
    {
        var (host, adverts) = Network(new AdvertLengths(length, length));
        if (format == HouseAdvertFormat.Rewarded)
        {
            adverts.ShowRewarded();
        }
        else
        {
            adverts.ShowInterstitial();
        }

        var view = adverts.Showing!;
        var bar = view.SceneObject.FindRequired("Progress");
        var shown = 0f;
        for (var frame = 0; !view.IsWatchedToEnd; frame++)
        {
            host.RunFrame();
            var progress = view.Progress;
            // A bar that moved once a second would jump by 0.2 on the 5 s advert and by about 0.07
            // on the 15 s one; both are over this limit.
            Assert.InRange(progress - shown, 0f, 0.02f);
            shown = progress;
            if (!view.IsWatchedToEnd)
            {
                // The seconds shown are the part of the bar still empty, rounded up.
                var left = (int)MathF.Ceiling(((1f - progress) * length) - 0.001f);
                // Halfway through 5 s, 2.5 s are left and "3" is shown. The 0.001 taken off above
                // keeps float error at a whole second from rounding up to the next one.
                Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), view.countdownText!.Value);
                Assert.Contains(left + " s", view.statusText!.Value, StringComparison.Ordinal);
            }

            // Stops the loop if the countdown never finishes, which would otherwise hang the test.
            Assert.True(frame < 2000, "the countdown ended");
        }

        Assert.Equal(1f, view.Progress);
        // Leaves out the bar's own image and any disabled ones; exactly one fill must remain, and
        // at the end it spans the bar to within half a unit.
        var fills = bar.GetComponentsInChildren<Quillrush.Engine.UI.Image>().Where(i => i.SceneObject != bar && i.Enabled).ToList();
        Assert.Equal(bar.Rect.CanvasBounds().Width, Assert.Single(fills).DrawRect().Width, 0.5f);
    }

    [Fact]
    public void House_adverts_go_round_every_card_hero_and_feature_and_never_offer_a_card_the_player_has()
    {
        var catalogue = new HouseAdvertCatalogue(
        [
            Card("Shuffle the Drafts", "shuffle"), Card("Ink Blot", "blot"), Hero(101), Online,
            new HouseAdvert(HouseAdvertKind.Feature, HouseAdvertCatalogue.FeatureKicker, "Wheel", "Spin.", GeneratedSprites.Get("icon_star"), Color.Gold),
        ]);
        var host = new HeadlessHost();
        // The last argument marks adverts for things the player already has. It matches the
        // shuffle card, so four of the five entries are left and eight interstitials make two full
        // rounds in catalogue order.
        var adverts = new SceneObject("Adverts", host.Scene).AddComponent(new HouseAdverts(() => catalogue, new AdvertLengths(0.1f, 0.1f), a => a.PowerupId == "shuffle"));

        var shown = new List<string>();
        for (var advert = 0; advert < 8; advert++)
        {
            adverts.ShowInterstitial();
            shown.Add(adverts.Showing!.titleText!.Value);
            // Runs past the 0.1 s length first, because a click during the countdown would not
            // close the advert and the next one could not be shown.
            host.RunFor(0.2f);
            adverts.Showing!.actionButton!.Click();
        }

        Assert.Equal(["Ink Blot", "Hero", "Duel", "Wheel", "Ink Blot", "Hero", "Duel", "Wheel"], shown);

        var banners = new List<string>();
        adverts.ShowBanner();
        for (var turn = 0; turn < 4; turn++)
        {
            host.RunFrame();
            banners.Add(adverts.Banner!.Title);
            // Waits one full turn so that the next pass reads the following advert.
            host.RunFor(AdvertBanner.RotateSeconds);
        }

        Assert.DoesNotContain(banners, b => b.Contains("Shuffle", StringComparison.Ordinal) || b.Contains("Hero", StringComparison.Ordinal));
        // Banners leave out the hero as well as the owned card, so three adverts remain and the
        // fourth turn repeats one of them.
        Assert.Equal(3, banners.Distinct().Count());
    }

    /// <summary>
    /// The powerup id is what the ownership check compares, so a card is ruled out by id and not by
    /// name.
    /// </summary>
    private static HouseAdvert Card(string name, string powerupId) =>
        new(HouseAdvertKind.Card, HouseAdvertCatalogue.CardKicker, name, "A card.", GeneratedSprites.Get("icon_swirl"), Color.Purple) { PowerupId = powerupId };

    private static HouseAdvert Hero(int avatarId) => new(HouseAdvertKind.Hero, HouseAdvertCatalogue.HeroKicker, "Hero", "A hero.", null, Color.Plum, avatarId);

    /// <summary>
    /// Passes no ownership check, and takes the lengths from the test because they decide both the
    /// countdowns and which kinds are on.
    /// </summary>
    private static (HeadlessHost, HouseAdverts) Network(AdvertLengths lengths)
    {
        var host = new HeadlessHost();
        var adverts = new SceneObject("Adverts", host.Scene).AddComponent(new HouseAdverts(() => new HouseAdvertCatalogue([Online]), lengths));
        return (host, adverts);
    }
}
