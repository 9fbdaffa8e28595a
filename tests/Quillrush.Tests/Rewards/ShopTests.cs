/*
 * Covers buying coins and skill points for gems, and the shop screen with its wheel button. A
 * purchase runs in two steps: DidTapShopItem checks the balance and raises an alert, and closing
 * that alert with Yes checks again, moves the currency, saves and queues a message. Tests watch
 * each step through ShopWorld's alert, recorded saves and message list. The wheel button tests
 * instead set the hero's last spin time against the world's clock and read the label.
 */
using Quillrush.Extras;
using Quillrush.State;
using Quillrush.UI.Events;
using Quillrush.UI.Menus;

namespace Quillrush.Tests.Rewards;

public class ShopTests
{
    /// <summary>
    /// The price tag groups thousands and leaves a space after a coin amount, while the question
    /// uses plain digits. "Coin" and "Skill Point" are singular only for an amount of 1, and "Gems"
    /// does not change with the cost.
    /// </summary>
    [Theory]
    [InlineData(ShopItemType.Coin, 1000, 10, "1,000 ", "10", "Are you sure you want to buy 1000 Coins for 10 Gems?")]
    [InlineData(ShopItemType.Coin, 1, 1, "1 ", "1", "Are you sure you want to buy 1 Coin for 1 Gems?")]
    [InlineData(ShopItemType.Coin, 1234567, 80, "1,234,567 ", "80", "Are you sure you want to buy 1234567 Coins for 80 Gems?")]
    [InlineData(ShopItemType.SkillPoint, 1, 5, "1 Skill Point", "5", "Are you sure you want to buy 1 Skill Point for 5 Gems?")]
    [InlineData(ShopItemType.SkillPoint, 5, 20, "5 Skill Points", "20", "Are you sure you want to buy 5 Skill Points for 20 Gems?")]
    public void An_offer_reads_its_amount_price_and_question(ShopItemType type, int amount, int cost, string amountText, string costText, string question)
    {
        var offer = new ShopOffer { shopItemType = type, amount = amount, cost = cost };

        Assert.Equal(amountText, ShopPurchase.AmountText(offer));
        Assert.Equal(costText, ShopPurchase.CostText(offer));
        Assert.Equal(question, ShopPurchase.ConfirmText(offer));
    }

    /// <summary>
    /// First row: 25 - 20 leaves 5 gems, and the 100 coins stay untouched. Second row: 10 - 10
    /// leaves 0, so a balance equal to the price is enough, and 100 + 1000 gives 1100 coins.
    /// </summary>
    [Theory]
    [InlineData(ShopItemType.SkillPoint, 5, 20, 25, 5, 100, 5, "You're all set! You spend 20 Gems for 5 Skill Points. Thanks for playing Quillrush")]
    [InlineData(ShopItemType.Coin, 1000, 10, 10, 0, 1100, 0, "You're all set! You spend 10 Gems for 1000 Coins. Thanks for playing Quillrush")]
    public void A_confirmed_purchase_takes_the_gems_gives_the_goods_saves_once_and_says_so(
        ShopItemType type, int amount, int cost, int gems, int gemsAfter, int coinsAfter, int skillPointsAfter, string detail)
    {
        using var world = new ShopWorld();
        world.Hero.SetGems(gems);
        world.Hero.SetCoins(100);
        var item = Item(world, type, amount, cost);

        item.DidTapShopItem();
        var alert = world.Alert()!;
        Assert.Equal((ShopPurchase.ConfirmTitle, ShopPurchase.ConfirmText(item.Offer)), (alert.Title, alert.Message));
        Assert.Equal(["Cancel", "Yes"], alert.Buttons.Select(b => b.SceneObject.GetComponentInChildren<Quillrush.Engine.UI.Text>()!.Value));
        // Buttons count from 0 in the order shown, so 1 is Yes. Nothing has been spent until this
        // call.
        alert.Close(1);

        Assert.Equal((gemsAfter, coinsAfter, skillPointsAfter), (world.Hero.gems, world.Hero.coins, world.Hero.skillPoints));
        // One save for the whole purchase, so gems and goods reach the store together.
        Assert.Single(world.Saves.Saved);
        Assert.Equal((ShopPurchase.SuccessTitle, detail), Assert.Single(world.Messages));
    }

    /// <summary>
    /// Row one fails at the tap: 9 gems don't cover 10, so no question appears. Row two can pay but
    /// cancels, which gives no message. Row three can pay at the tap, loses a gem while the alert
    /// is open, and is refused on Yes with 9 left.
    /// </summary>
    [Theory]
    [InlineData(9, true, false, ShopPurchase.InsufficientGemsTitle)]
    [InlineData(10, false, true, null)]
    [InlineData(10, true, true, ShopPurchase.InsufficientGemsTitle)]
    public void Too_few_gems_at_the_tap_or_at_the_confirmation_change_nothing(int gems, bool spentMeanwhile, bool asked, string? refusal)
    {
        using var world = new ShopWorld();
        world.Hero.SetGems(gems);
        var item = Item(world, ShopItemType.Coin, 1000, 10);

        item.DidTapShopItem();
        Assert.Equal(asked, world.Alert() != null);
        if (spentMeanwhile)
        {
            world.Hero.SetGems(world.Hero.gems - 1);
        }

        // Cancel (0) is chosen only in the row where the gems are still there. In the first row
        // there is no alert, and the null check skips the call.
        world.Alert()?.Close(asked && !spentMeanwhile ? 0 : 1);

        Assert.Equal(0, world.Hero.coins);
        Assert.Empty(world.Saves.Saved);
        // SingleOrDefault gives null when nothing was queued and throws on a second message, so it
        // also guards against a refusal told twice.
        Assert.Equal(refusal, world.Messages.Select(m => m.Title).SingleOrDefault());
        if (refusal != null)
        {
            Assert.Equal(ShopPurchase.InsufficientGemsDetail, world.Messages.Single().Detail);
        }
    }

    [Fact]
    public void Without_a_profile_an_offer_reports_an_error()
    {
        using var world = new ShopWorld();
        // Cleared after the world is built, because its constructor sets the current user.
        CommonData.currentUser = null;

        Item(world, ShopItemType.Coin, 1000, 10).DidTapShopItem();

        Assert.Null(world.Alert());
        Assert.Equal((ShopPurchase.ErrorTitle, ShopPurchase.ErrorDetail), Assert.Single(world.Messages));
    }

    [Fact]
    public void The_shop_screen_shows_every_shipped_offer_with_its_labels()
    {
        using var world = new ShopWorld();
        var shop = world.Open(new Shop());

        var offers = ShopContent.Load().offers;
        // Comparing whole sequences checks the number and order of the offers as well as their
        // texts. The wording itself is pinned by the literal rows of the first test.
        Assert.Equal(offers.Select(ShopPurchase.AmountText), shop.Menu!.items.Select(i => i.amountText!.Value));
        Assert.Equal(offers.Select(ShopPurchase.CostText), shop.Menu.items.Select(i => i.costText!.Value));
    }

    /// <summary>
    /// The wait is 86,400 seconds. A spin one second ago leaves 86,399, shown as 23h:59m:59s, and
    /// one 86,399 seconds ago leaves 1s. An available spin reads "Now!" and lights the mark.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Now!", true)]
    [InlineData(ShopWorld.Start - 1, 0, "23h:59m:59s", false)]
    [InlineData(ShopWorld.Start - 86_399, 0, "1s", false)]
    public void The_wheel_button_reads_now_or_the_time_to_the_next_spin(long lastSpin, int spins, string label, bool marked)
    {
        using var world = new ShopWorld();
        world.Hero.wheelOfFortuneSpinUnixTS = lastSpin;
        world.Hero.wheelOfFortuneSpins = spins;
        world.Hero.InitRxValues();

        var shop = world.Open(new Shop());

        Assert.Equal(label, shop.Menu!.NextSpinLabel);
        Assert.Equal(marked, shop.Menu.wheelNotification!.ActiveSelf);
    }

    [Fact]
    public void The_wheel_button_counts_down_and_reads_now_once_the_spin_is_back()
    {
        using var world = new ShopWorld();
        // 86,397 seconds have passed, so 3 remain: two seconds later the label reads 1s.
        world.Hero.wheelOfFortuneSpinUnixTS = ShopWorld.Start - 86_397;
        world.Hero.DecrementWheelOfFortuneSpins();
        var shop = world.Open(new Shop());

        world.Seconds(2);
        Assert.Equal("1s", shop.Menu!.NextSpinLabel);
        world.Seconds(2);
        // The clock is now a second past the end of the wait, yet the label holds at 1s, because
        // time alone does not return the spin.
        Assert.Equal("1s", shop.Menu.NextSpinLabel);

        // The unlock timer gives the spin back and ends the wait.
        world.Hero.wheelOfFortuneSpinUnixTS = 0;
        world.Hero.IncrementWheelOfFortuneSpins();
        // The label follows the change of the spin count at once, with no frame in between.
        Assert.Equal("Now!", shop.Menu.NextSpinLabel);
    }

    [Fact]
    public void The_wheel_button_opens_the_wheel_above_the_shop_and_a_shop_request_there_opens_nothing()
    {
        using var world = new ShopWorld();
        var shop = world.Open(new Shop());

        world.Press(shop.Menu!.wheelOfFortuneButton);
        Assert.IsType<WheelOfFortuneMenu>(world.States.CurrentState());
        world.States.HandleUIEvent(null, new GoToShopUIEvent());
        world.States.Update();
        // Two states lie beneath, then the shop and the wheel, which makes four. The shop request
        // must not add a fifth, and closing both screens returns the count to two.
        Assert.Equal(4, world.States.Count);

        world.Press(((WheelOfFortuneMenu)world.States.CurrentState()).Menu!.closeButton);
        world.Press(shop.Menu.closeButton);
        Assert.Equal(2, world.States.Count);
    }

    /// <summary>
    /// Builds a lone offer in the scene without the shop screen, so purchase tests can tap it
    /// directly with any type, amount and price.
    /// </summary>
    private static ShopItemUI Item(ShopWorld world, ShopItemType type, int amount, int cost)
    {
        var item = new Quillrush.Engine.Scene.SceneObject("Offer", world.Game.Host.Scene).AddComponent<ShopItemUI>();
        (item.shopItemType, item.amount, item.cost) = (type, amount, cost);
        return item;
    }
}
