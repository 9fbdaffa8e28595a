/*
 * Tests how spent lives come back on the lives screen's hearts and on the resource bar's small
 * counter. Each test stamps lives as spent relative to a fixed Now, gives the panel its own clock,
 * and runs host frames so that the panel can refresh. The host's time and the panel's clock are
 * separate: running frames moves refreshes along, but a wait shortens only when the test raises
 * its now variable. Lives are spent from the highest index down, so the first one stamped is heart
 * 2 and the second is heart 1.
 */
using Quillrush.Engine.Core;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.Tests.Support;
using Quillrush.UI;
using Quillrush.UI.Screens;
using Quillrush.Utilities;

namespace Quillrush.Tests.Hub;

public class LifePanelTests
{
    private const long Now = 1_800_000_000;

    /// <summary>
    /// Fill is the share of the hour that has passed: 3540 of 3600 seconds gives 1 - 60/3600, about
    /// 0.9833. Past the hour it stays at 1, as the 90,000 second case shows.
    /// </summary>
    [Theory]
    [InlineData(3540, 2, "1m", 1f - (60f / 3600f))]
    [InlineData(1, 2, "59m:59s", 1f / 3600f)]
    [InlineData(3600, 3, "", 1f)]
    [InlineData(90_000, 3, "", 1f)]
    public void A_spent_life_fills_its_heart_as_its_hour_passes_and_returns_once_the_hour_is_over(long spentAgo, int available, string text, float fill)
    {
        using var hub = new HubWorld();
        hub.Hero.SetLifeUnavailable(Now - spentAgo);
        var panel = Panel(hub, () => Now);

        hub.Game.Host.RunFrames(2);

        var heart = panel.lifeHearts[2];
        Assert.Equal(text, heart.RemainingText);
        Assert.Equal(fill, heart.Fill, 4);
        Assert.Equal(available, hub.Hero.lives.Count(l => l.isAvailable));
        Assert.Equal(available == 3 ? 1 : 0, hub.ProfileSaves.Saved.Count);
        // The advert button answers only while a life is missing.
        Assert.Equal(available < 3, panel.watchAdButton!.Interactable);
    }

    [Fact]
    public void While_the_panel_is_shown_a_life_returns_the_second_its_wait_ends_and_the_next_keeps_counting()
    {
        using var hub = new HubWorld();
        var now = Now;
        // This life has 2 seconds left and lands on heart 2; the next has 1800 left and lands on
        // heart 1.
        hub.Hero.SetLifeUnavailable(Now - 3598);
        hub.Hero.SetLifeUnavailable(Now - 1800);
        var panel = Panel(hub, () => now);
        hub.Game.Host.RunFrames(2);
        Assert.Equal(["", "30m", "2s"], panel.lifeHearts.Select(h => h.RemainingText));

        // The lambda reads this variable anew, so raising it moves the panel's clock. The 1.05
        // seconds of frames that follow give the panel time to notice.
        now += 1;
        hub.Game.Host.RunFor(1.05f);
        Assert.Equal("1s", panel.lifeHearts[2].RemainingText);
        now += 1;
        hub.Game.Host.RunFor(1.05f);

        Assert.True(hub.Hero.lives[2].isAvailable);
        Assert.Single(hub.ProfileSaves.Saved);
        // Heart 1 has lost the same two seconds, 1800 to 1798, which reads 29m:58s. The return of
        // heart 2 did not restart its wait.
        Assert.Equal(["", "29m:58s", ""], panel.lifeHearts.Select(h => h.RemainingText));
    }

    [Fact]
    public void After_a_restart_the_lives_are_counted_from_the_stored_times()
    {
        using var hub = new HubWorld();
        hub.Hero.SetLifeUnavailable(Now - 7200);
        hub.Hero.SetLifeUnavailable(Now - 600);
        // The JSON round trip stands for the restart: the waits must be worked out from the stored
        // times alone. InitRxValues runs on the loaded data before it replaces the current user.
        var stored = JsonUtility.FromJson<UserData>(JsonUtility.ToJson(hub.Hero));
        stored.InitRxValues();
        CommonData.currentUser!.Initialize(stored, false);
        var panel = Panel(hub, () => Now);

        hub.Game.Host.RunFrames(2);

        // The life spent 7200 seconds ago is back, while the one spent 600 seconds ago still has
        // 3000 seconds, or 50 minutes, to wait.
        Assert.Equal([true, false, true], stored.lives.Select(l => l.isAvailable));
        Assert.Equal("50m", panel.lifeHearts[1].RemainingText);
        Assert.Single(hub.ProfileSaves.Saved);
    }

    [Fact]
    public void A_life_from_an_advert_leaves_the_other_hearts_counting_where_they_were()
    {
        using var hub = new HubWorld();
        hub.Hero.SetLifeUnavailable(Now - 1000);
        hub.Hero.SetLifeUnavailable(Now - 10);
        var panel = Panel(hub, () => Now);
        hub.Game.Host.RunFrames(2);
        Assert.Equal(["", "59m:50s", "43m:20s"], panel.lifeHearts.Select(h => h.RemainingText));

        panel.DidTapWatchAdButton();
        Assert.Equal(1, hub.Adverts.RewardedShown);
        hub.Adverts.CompleteRewarded();
        hub.Game.Host.RunFrames(2);

        // The reward gives back heart 2, the one nearest its return (2600 seconds left), and heart
        // 1 keeps its 3590.
        Assert.Equal(["", "59m:50s", ""], panel.lifeHearts.Select(h => h.RemainingText));
        Assert.Equal(AdvertisementManager.RewardCompleteTitle, hub.Main.topMessageBar!.Queued.Single().Title);
    }

    [Fact]
    public void The_menus_lives_counter_shows_the_lives_left_and_the_wait_for_the_soonest_one_back()
    {
        using var hub = new HubWorld();
        var now = Now;
        var bar = HudWidgets.ResourceBar(ScreenRoot.In(hub.Game.Host.Scene), HudWidgets.ToolTip(ScreenRoot.In(hub.Game.Host.Scene)));
        var panel = bar.SceneObject.GetComponentInChildren<LifePanel>()!;
        panel.Now = () => now;
        var counter = panel.nextLife!;
        hub.Game.Host.RunFrames(2);
        Assert.True(counter.hearts!.ActiveSelf);
        Assert.False(counter.countdown!.ActiveSelf);

        hub.Hero.SetLifeUnavailable(Now - 3598);
        hub.Hero.SetLifeUnavailable(Now - 1800);
        // No frame runs between spending the lives and this check, so the counter must follow the
        // hero's change at once. Its wait is the shorter of 2 and 1800 seconds.
        Assert.Equal(("1", "2s"), (counter.livesLeftText!.Value, counter.NextLife));
        Assert.False(counter.hearts.ActiveSelf);
        Assert.True(counter.countdown.ActiveSelf);

        now += 1;
        hub.Game.Host.RunFor(1.05f);
        Assert.Equal("1s", counter.NextLife);
        now += 1;
        hub.Game.Host.RunFor(1.05f);
        Assert.Equal(("2", "29m:58s"), (counter.livesLeftText.Value, counter.NextLife));

        // The clock is now 1802 seconds past Now, so the second life's age is 3602 and its hour is
        // over. With no life missing, the hearts replace the countdown.
        now += 1800;
        hub.Game.Host.RunFor(1.05f);
        Assert.True(counter.hearts.ActiveSelf);
        Assert.False(counter.countdown.ActiveSelf);
    }

    /// <summary>
    /// A negative count keeps its sign, and zero still names its seconds instead of giving an empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData(3725, "1h:2m:5s")]
    [InlineData(90_000, "1d:1h")]
    [InlineData(60, "1m")]
    [InlineData(3605, "1h:5s")]
    [InlineData(0, "0s")]
    [InlineData(-5, "-5s")]
    public void Countdown_texts_name_only_the_parts_that_are_left(long seconds, string text) =>
        Assert.Equal(text, TimeStrings.GetFormattedTimeStringForSeconds(seconds));

    /// <summary>The lives screen's panel of hearts, on the given clock.</summary>
    private static LifePanel Panel(HubWorld hub, Func<long> now)
    {
        var panel = LivesScreen.Build(ScreenRoot.In(hub.Game.Host.Scene)).GetComponent<LivesMenuGUI>()!.panel!;
        panel.Now = now;
        return panel;
    }
}
