/*
 * Exercises equipping, removing and inspecting cards through the inventory screen. Each test
 * builds an InventoryWorld from a slot count, the equipped cards and the found cards, calls Open,
 * and then acts on the slots in world.Equipped and world.Found. Results are read from the
 * inventory state, from both views, and in some tests from the saved file, the log or the state
 * stack, because one action has to keep them in step.
 */
using Quillrush.Engine.Core;
using Quillrush.State;
using Quillrush.Tests.Support;
using Quillrush.UI;
using Quillrush.UI.Menus;

namespace Quillrush.Tests.Cards;

public class InventoryMenuTests
{
    private const string Heal = GameConstants.POWERUP_HEAL;
    private const string Strength = GameConstants.POWERUP_STRENGTH;
    private const string Weaken = GameConstants.POWERUP_WEAKEN;
    private const string Shuffle = GameConstants.POWERUP_BOARD_SHUFFLE;

    [Fact]
    public void Opening_the_inventory_counts_every_card_as_seen_and_saves_it()
    {
        using var world = new InventoryWorld(3, [Heal], [Heal, Strength]);

        world.Open();

        Assert.All(world.Inventory.inventoryState.cardsFound, card => Assert.False(card.isNew));
        Assert.DoesNotContain("\"isNew\": true", File.ReadAllText(world.SavedFile), StringComparison.Ordinal);
        // Only the first of the three slots holds a card; an empty one has no card name and reads
        // as an empty string here.
        Assert.Equal(["Second Draft", string.Empty, string.Empty], world.Equipped.Select(s => s.Card?.item?.name ?? string.Empty));
        Assert.Equal([true, false], world.Found.Select(s => s.cardEquippedPanel!.ActiveSelf));
    }

    [Fact]
    public void Equipping_a_found_card_fills_the_first_empty_slot_and_both_views_follow()
    {
        using var world = new InventoryWorld(3, [Heal], [Heal, Strength]);
        world.Open();

        world.Choose(world.Found[1], "EquipButton");

        // The state lists two cards for three slots, so a slot that has not been used yet has no
        // entry, unlike a slot that was emptied.
        Assert.Equal([Heal, Strength], world.Inventory.inventoryState.cardInventory.Select(c => c.itemIdentifier));
        Assert.Equal("Bold Type", world.Equipped[1].PowerupName);
        Assert.True(world.Found[1].cardEquippedPanel!.ActiveSelf);
        // The same button equips and removes, and its text follows the card's state. That is why
        // removing a card elsewhere in these tests also goes through EquipButton.
        Assert.Equal("REMOVE", world.Found[1].equipButtonText!.Value);
        Assert.Contains(Strength, File.ReadAllText(world.SavedFile), StringComparison.Ordinal);
    }

    [Fact]
    public void With_every_slot_full_equipping_says_to_remove_a_card_and_removing_frees_that_slot()
    {
        using var world = new InventoryWorld(3, [Heal, Strength, Weaken], [Heal, Strength, Weaken, Shuffle]);
        world.Open();

        // Shuffle is found but all three slots are taken, so this choice must end in the alert and
        // leave the slots alone.
        world.Choose(world.Found[3], "EquipButton");
        var alert = world.Alert();
        Assert.NotNull(alert);
        Assert.Equal((PhysicalInventory.NoSlotsTitle, PhysicalInventory.NoSlotsMessage), (alert.Title, alert.Message));
        alert.Close(0);

        world.Choose(world.Equipped[1], "EquipButton");
        // Removing blanks the entry instead of deleting it, so Weaken stays in slot 2 and does not
        // move up.
        Assert.Equal([Heal, string.Empty, Weaken], world.Inventory.inventoryState.cardInventory.Select(c => c.itemIdentifier));
        // The total still reads 3 with slot 1 blank, so it does not tell whether a slot is free.
        Assert.Equal(3, world.Inventory.GetTotalNumberOfEquippedCards());
        Assert.True(world.Equipped[1].emptySlot!.ActiveSelf);

        // The choice refused above now succeeds, and Shuffle goes into the gap at slot 1, not to
        // the end.
        world.Choose(world.Found[3], "EquipButton");
        Assert.Equal([Heal, Shuffle, Weaken], world.Inventory.inventoryState.cardInventory.Select(c => c.itemIdentifier));
    }

    [Fact]
    public void A_card_already_equipped_or_not_found_is_refused_and_nothing_changes()
    {
        using var world = new InventoryWorld(3, [Heal], [Heal]);
        using var log = new LogCapture();
        world.Open();
        var view = world.Screen.foundCards!;

        // Calling the view directly skips the buttons, which offer REMOVE for a card that is
        // already equipped. The three calls equip an equipped card, equip a card not found, and
        // remove a card not equipped.
        view.DidTapEquip(0, InventoryWorld.Card(Heal));
        view.DidTapEquip(0, InventoryWorld.Card(Weaken));
        view.DidTapUnEquip(0, InventoryWorld.Card(Weaken));

        Assert.Equal([Heal], world.Inventory.inventoryState.cardInventory.Select(c => c.itemIdentifier));
        // The misspellings belong to the logged messages, so these strings must change together
        // with them.
        Assert.True(log.Has(LogLevel.Error, "USer already has this card"));
        Assert.True(log.Has(LogLevel.Error, "USer has not foudn this card yet?!"));
        // Single also requires that the three calls queue just one message between them.
        Assert.Equal(PhysicalInventory.MismatchDetail, world.Main.topMessageBar!.Queued.Single().Detail);
        Assert.Null(world.Alert());
    }

    [Fact]
    public void Only_one_options_menu_is_open_and_a_second_tap_on_the_same_card_closes_it()
    {
        using var world = new InventoryWorld(3, [Heal], [Heal, Strength]);
        world.Open();
        var (equipped, found) = (world.Equipped[0], world.Found[1]);

        equipped.DidTapCard();
        Assert.True(equipped.optionsMenu!.ActiveSelf);
        found.DidTapCard();
        Assert.Equal((false, true), (equipped.optionsMenu.ActiveSelf, found.optionsMenu!.ActiveSelf));
        found.DidTapCard();
        Assert.False(found.optionsMenu.ActiveSelf);
        // Slot 1 is empty because only Heal is equipped, and tapping an empty slot opens no menu.
        world.Equipped[1].DidTapCard();
        Assert.False(world.Equipped[1].optionsMenu!.ActiveSelf);
    }

    /// <summary>
    /// Each expected row is the label, a space and the value, in display order. A value the card
    /// lacks gives no row, so Shuffle shows only its cool-down.
    /// </summary>
    public static TheoryData<string, string[]> DetailRows => new()
    {
        { Heal, [InventoryItemDetailGUI.CoolDownLabel + " 16 s", "Health 8"] },
        { Strength, [InventoryItemDetailGUI.DurationLabel + " 10 s", InventoryItemDetailGUI.CoolDownLabel + " 24 s", "Attack 30"] },
        { Shuffle, [InventoryItemDetailGUI.CoolDownLabel + " 12 s"] },
    };

    [Theory]
    [MemberData(nameof(DetailRows))]
    public void Info_shows_the_card_with_a_row_for_each_value_it_has(string id, string[] rows)
    {
        using var world = new InventoryWorld(3, [], [id]);
        world.Open();

        world.Choose(world.Found[0], "InfoButton");

        var detail = Assert.IsType<InventoryItemDetail>(world.Main.stateManager.CurrentState());
        var menu = detail.Menu!;
        Assert.Equal(world.Found[0].PowerupName, menu.titleText!.Value);
        Assert.Equal(world.Inventory.inventoryState.cardsFound[0].GetPowerup(1)!.description, menu.descriptionText!.Value);
        Assert.Equal(rows, menu.Rows.Select(r => r.Label + " " + r.Value));
        world.Game.Host.RunFor(0.5f);
        var close = menu.closeButton!.Rect.CanvasBounds();
        foreach (var row in menu.Rows)
        {
            row.ShowTooltip();
            Assert.Equal(row.Tooltip, menu.toolTip!.Text);
            world.Game.Host.RunFor(0.5f);
            var tip = menu.toolTip.bubble!.Rect.CanvasBounds();
            // Only the vertical extent counts: the tip must end before Close begins or start after
            // it ends. Touching edges pass, while a tip beside Close at the same height fails.
            Assert.True(tip.Max.Y <= close.Min.Y || tip.Min.Y >= close.Max.Y, $"the tip {tip} clear of Close {close}");
        }

        // The detail is a state on top of the inventory, so closing it uncovers the inventory, and
        // closing that leaves one state on the stack.
        world.Press(menu.closeButton);
        Assert.IsType<InventoryMenu>(world.Main.stateManager.CurrentState());
        world.Press(world.Screen.closeButton);
        Assert.Equal(1, world.Main.stateManager.Count);
    }
}
