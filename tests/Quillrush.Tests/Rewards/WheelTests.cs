/*
 * Tests the prize wheel from the draw to the claimed reward, along with the daily wait for the
 * next spin. Tapped spends the spin, stamps the time, saves and starts turning towards a target
 * fixed by three random draws. When the turn ends, the segment under the pointer is offered in a
 * confirm panel, and the wheel stays locked until the prize is claimed or given up for an advert.
 * ScriptedDraws supplies the draws, so tests know the final angle and prize in advance. The wait
 * is driven by ShopWorld's clock, and only UnlockTimer hands the spin back.
 */
using Quillrush.Engine.Core;
using Quillrush.Extras;
using Quillrush.Model;
using Quillrush.State;
using Quillrush.Tests.Hub;
using Quillrush.UI.Menus;

namespace Quillrush.Tests.Rewards;

public class WheelTests
{
    // The shipped wheel, clockwise from the top: 100 coins, 5 gems, 150 xp, 1 skill point, 250 coins, 10 gems, 300 xp, 2 skill points.
    private static readonly WheelContent Shipped = WheelContent.Load();

    /// <summary>
    /// Turning the wheel forward brings up lower indices: 45 degrees of eight segments gives 7, not
    /// 1. Full turns drop out, so 1305 = 3 x 360 + 225 is five steps, and 8 - 5 = 3. Segments are
    /// centred on the pointer, so the change comes at 22.5 degrees. 1170 on six segments lies
    /// exactly between 5 and 4 and counts as 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 8, 0)]
    [InlineData(45f, 8, 7)]
    [InlineData(-45f, 8, 1)]
    [InlineData(1305f, 8, 3)]
    [InlineData(22.4f, 8, 0)]
    [InlineData(22.6f, 8, 7)]
    [InlineData(360f, 8, 0)]
    [InlineData(-0.001f, 8, 0)]
    [InlineData(90f, 4, 3)]
    [InlineData(1170f, 6, 5)]
    public void The_prize_is_the_segment_under_the_pointer(float rotation, int segments, int underPointer) =>
        Assert.Equal(underPointer, WheelPrizes.SegmentUnderPointer(rotation, segments));

    /// <summary>
    /// The hero starts with 100 coins, so each row shows one balance rising and the others unmoved.
    /// 200 xp is added without raising level 1.
    /// </summary>
    [Theory]
    [InlineData(WheelOfFortunePrizeType.Coins, 50, 0, 150, 0, 0)]
    [InlineData(WheelOfFortunePrizeType.Gems, 5, 5, 100, 0, 0)]
    [InlineData(WheelOfFortunePrizeType.SkillPoints, 2, 0, 100, 2, 0)]
    [InlineData(WheelOfFortunePrizeType.Xp, 200, 0, 100, 0, 200)]
    public void A_prize_adds_to_its_own_currency_and_experience_leaves_the_level(WheelOfFortunePrizeType type, int amount, int gems, int coins, int skillPoints, int xp)
    {
        var hero = UserData.CreateNew("hero");
        hero.SetCoins(100);

        WheelPrizes.Grant(hero, type, amount);

        Assert.Equal((gems, coins, skillPoints, xp, 1), (hero.gems, hero.coins, hero.skillPoints, hero.xp, hero.level));
    }

    [Fact]
    public void A_spin_spends_the_spin_at_once_turns_to_its_target_and_offers_the_segment_under_the_pointer()
    {
        using var world = new ShopWorld();
        // The first draw sets both the full turns and the length of the spin, the second the extra
        // segments, and the third the animation curve. Here that is 3 x 360 + 5 x 45 = 1305
        // degrees.
        var wheel = OpenWheel(world, new ScriptedDraws(3, 5, 0));

        wheel.Tapped();
        Assert.Equal(45f, wheel.anglePerItem);
        // Checked before any frame runs: the spin is gone and saved as soon as the wheel is
        // tapped, so quitting during the turn does not bring it back.
        Assert.Equal((0, ShopWorld.Start), (world.Hero.wheelOfFortuneSpins, world.Hero.wheelOfFortuneSpinUnixTS));
        Assert.Contains("\"wheelOfFortuneSpins\":0", Assert.Single(world.Saves.Saved).Json, StringComparison.Ordinal);
        Assert.Contains(world.Game.Log, l => l.Message == "Animation Curve No. : 0");

        // A first draw of 3 gives a turn of about 15 seconds. Checks at 14.8 and 15.2 seconds
        // bracket its end.
        world.Game.Host.RunFor(14.8f);
        Assert.True(wheel.spinning);
        Assert.False(wheel.wheelOfFortuneRewardConfirm!.IsShowing);
        world.Game.Host.RunFor(0.4f);

        Assert.False(wheel.spinning);
        Assert.Equal(1305f, wheel.Rotation);
        var offered = Shipped.segments[3];
        Assert.Equal((offered.prizeType, offered.amount), (wheel.SelectedPrize!.prizeType, wheel.SelectedPrize.amount));
        Assert.True(wheel.wheelOfFortuneRewardConfirm.IsShowing);
        Assert.Equal(offered.amount.ToString(), wheel.wheelOfFortuneRewardConfirm.RewardText);
        Assert.Equal(offered.amount.ToString(), wheel.prizeText!.Value);
        // The wheel stays locked while the prize is on offer.
        Assert.False(wheel.circleCollider2D!.Interactable);
    }

    [Fact]
    public void Claiming_grants_the_prize_saves_says_so_and_frees_the_wheel()
    {
        using var world = new ShopWorld();
        var wheel = SpinToTheEnd(world, itemNumber: 4);
        var offered = Shipped.segments[4];
        // The spin has already saved once, so the list is emptied to let the count below show the
        // claim's own save.
        world.Saves.Saved.Clear();

        var confirm = wheel.wheelOfFortuneRewardConfirm!;
        confirm.DidTap(confirm.claimButton!);

        // Item 4 turns the wheel 180 degrees past its full turns, which puts segment 4 under the
        // pointer. The hero began with no coins, so the balance equals the prize.
        Assert.Equal(offered.amount, world.Hero.coins);
        Assert.Single(world.Saves.Saved);
        Assert.Equal((WheelPrizes.ClaimedTitle, WheelPrizes.ClaimedDetail), Assert.Single(world.Messages));
        Assert.False(confirm.IsShowing);
        Assert.True(wheel.circleCollider2D!.Interactable);
    }

    [Fact]
    public void A_tap_while_the_prize_is_offered_does_nothing_and_one_during_a_spin_finds_no_spin()
    {
        using var world = new ShopWorld();
        var wheel = OpenWheel(world, new ScriptedDraws(2, 0, 0));
        wheel.Tapped();
        world.Game.Host.RunFor(1f);

        // The only spin was spent by the first tap, so this one raises the alert. Just three draws
        // are scripted, and a second spin would run out of them and throw.
        wheel.Tapped();
        var alert = world.Alert()!;
        Assert.Equal((WheelOfFortune.NoSpinsTitle, WheelOfFortune.NoSpinsMessage), (alert.Title, alert.Message));
        alert.Close(0);

        world.Game.Host.RunFor(10f);
        Assert.True(wheel.wheelOfFortuneRewardConfirm!.IsShowing);
        // With the panel open the tap is ignored altogether, with neither an alert nor another
        // save.
        wheel.Tapped();
        Assert.Null(world.Alert());
        Assert.Single(world.Saves.Saved);
    }

    /// <summary>
    /// If no advert could be shown, the panel stays and the wheel remains locked, so the prize can
    /// still be claimed. If one was shown, the panel closes and the wheel is freed.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]
    public void Watching_an_advert_gives_up_the_prize_only_when_one_is_shown(bool shown, bool panelStays, int interactableAfter)
    {
        using var world = new ShopWorld();
        var wheel = SpinToTheEnd(world, itemNumber: 1);
        // One extra segment forward brings up the last index: 8 - 1 = 7.
        var offered = Shipped.segments[7];
        var confirm = wheel.wheelOfFortuneRewardConfirm!;
        var asked = new List<RewardAdContext>();
        confirm.showRewardAd = context =>
        {
            asked.Add(context);
            return shown;
        };

        confirm.DidTap(confirm.watchAdButton!);

        var context = Assert.Single(asked);
        Assert.Equal((RewardAdContextType.WheelOfFortune, offered.prizeType, offered.amount), (context.type, context.prize!.prizeType, context.prize.amount));
        Assert.Equal(panelStays, confirm.IsShowing);
        Assert.Equal(interactableAfter == 1, wheel.circleCollider2D!.Interactable);
        // Holds in both rows: the prize travels in the advert's context, and asking for the advert
        // grants nothing by itself.
        Assert.Equal(0, world.Hero.skillPoints);
    }

    [Fact]
    public void With_a_spin_the_wheel_says_so_and_without_one_it_counts_down_to_the_next()
    {
        using var world = new ShopWorld();
        var wheel = OpenWheel(world, new ScriptedDraws(2, 0, 0));
        Assert.Equal(("Spins Available: 1", true, false), (wheel.spinsAvailableText!.Value, wheel.spinsAvailableText.SceneObject.ActiveSelf, wheel.NextSpinContainer!.ActiveSelf));

        wheel.Tapped();
        world.Seconds(1);

        Assert.Equal((false, true, false), (wheel.spinsAvailableText.SceneObject.ActiveSelf, wheel.NextSpinContainer.ActiveSelf, wheel.spinHint!.ActiveSelf));
        // One second of the 86,400 has passed, leaving 86,399.
        Assert.Equal("23h:59m:59s", wheel.nextSpinAvailableTimeText!.Value);
    }

    [Fact]
    public void The_daily_wait_survives_a_restart_and_its_countdown_stops_at_its_end()
    {
        string saved;
        using (var first = new ShopWorld())
        {
            // The world is disposed right after the tap, so only the JSON saved at that moment
            // carries over.
            OpenWheel(first, new ScriptedDraws(2, 0, 0)).Tapped();
            saved = first.Saves.Saved.Single().Json;
        }

        using var world = new ShopWorld { UnixNow = ShopWorld.Start + 86_398 };
        var stored = JsonUtility.FromJson<UserData>(saved);
        // The reactive values are set up from the loaded fields before the profile is handed over
        // and the wheel opens to read it.
        stored.InitRxValues();
        world.Record.Initialize(stored, false);
        var wheel = ((WheelOfFortuneMenu)world.Open(new WheelOfFortuneMenu())).Menu!.wheelOfFortune!;

        Assert.Equal("2s", wheel.nextSpinAvailableTimeText!.Value);
        world.Seconds(3);
        // Three seconds take the clock past the end of the wait, but the countdown stops at 1s and
        // its container stays up until the spin is returned.
        Assert.Equal("1s", wheel.nextSpinAvailableTimeText.Value);
        Assert.True(wheel.NextSpinContainer!.ActiveSelf);
    }

    [Fact]
    public void The_unlock_timer_gives_the_spin_back_a_day_later_and_the_open_wheel_offers_it()
    {
        using var world = new ShopWorld();
        var wheel = OpenWheel(world, new ScriptedDraws(2, 0, 0));
        wheel.Tapped();
        var timer = new UnlockTimer(() => world.Record, () => world.UnixNow, (title, detail) => world.Main.topMessageBar!.DisplayMessage(title, detail), new Events.HeroSkillAddedEvent());

        // One second short of the wait must give nothing, and the exact second must give the spin.
        // The clock is moved directly, so no frames run in between.
        world.UnixNow = ShopWorld.Start + DailySpin.WaitSeconds - 1;
        timer.Tick();
        Assert.Equal(0, world.Hero.wheelOfFortuneSpins);
        world.UnixNow++;
        timer.Tick();

        Assert.Equal((1, 0L), (world.Hero.wheelOfFortuneSpins, world.Hero.wheelOfFortuneSpinUnixTS));
        // The open wheel has already switched back to its spin text, so it follows the hero's
        // values and needs no reopening.
        Assert.Equal(("Spins Available: 1", true, false), (wheel.spinsAvailableText!.Value, wheel.spinsAvailableText.SceneObject.ActiveSelf, wheel.NextSpinContainer!.ActiveSelf));
        Assert.Contains((UnlockTimer.DailyPrizeTitle, UnlockTimer.DailyPrizeDetail), world.Messages);
    }

    [Fact]
    public void The_shop_mark_on_the_main_menu_goes_out_once_the_spin_is_used()
    {
        using var hub = new HubWorld();
        hub.Open();
        Assert.True(hub.Screen.ShopNotification!.ActiveSelf);

        // The count is lowered directly on the hero, with no wheel involved, and the mark must go
        // out without waiting for a frame.
        hub.Hero.DecrementWheelOfFortuneSpins();

        Assert.False(hub.Screen.ShopNotification.ActiveSelf);
    }

    /// <summary>
    /// The draws are swapped in once the screen has started and before the first tap, which is when
    /// the wheel uses them.
    /// </summary>
    private static WheelOfFortune OpenWheel(ShopWorld world, Random random)
    {
        var menu = world.Open(new WheelOfFortuneMenu());
        var wheel = menu.Menu!.wheelOfFortune!;
        wheel.random = random;
        return wheel;
    }

    /// <summary>
    /// A first draw of 2 gives a turn of about 10 seconds, so 10.2 is enough to end it. The
    /// assertion stops a test here if the panel is not up, before it taps buttons on it.
    /// </summary>
    private static WheelOfFortune SpinToTheEnd(ShopWorld world, int itemNumber)
    {
        var wheel = OpenWheel(world, new ScriptedDraws(2, itemNumber, 0));
        wheel.Tapped();
        world.Game.Host.RunFor(10.2f);
        Assert.True(wheel.wheelOfFortuneRewardConfirm!.IsShowing);
        return wheel;
    }

    /// <summary>Plays back whole-number draws in order, whatever their bounds.</summary>
    private sealed class ScriptedDraws(params int[] draws) : Random
    {
        /// <summary>
        /// Both overloads share this queue, so the order of draws matters and not which overload is
        /// called. Dequeue throws once it is empty, which makes an unplanned draw fail the test.
        /// </summary>
        private readonly Queue<int> _draws = new(draws);

        public override int Next(int minValue, int maxValue) => _draws.Dequeue();

        public override int Next(int maxValue) => _draws.Dequeue();
    }
}
