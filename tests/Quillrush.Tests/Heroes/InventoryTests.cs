/*
 * Covers equipping and removing cards in the hero's slots, and loading the inventory from disk.
 * The tests set up an Inventory through With, which fills the state directly and so bypasses the
 * checks of EquipCard, and then use the inventory's own methods. EquipCard answers with the index
 * of the slot it filled or with one of the refusal constants.
 */
using Quillrush.Model;

namespace Quillrush.Tests.Heroes;

public class InventoryTests
{
    private static readonly string[] Ids =
    [
        GameConstants.POWERUP_HEAL, GameConstants.POWERUP_STRENGTH, GameConstants.POWERUP_WEAKEN, GameConstants.POWERUP_CONFUSE,
    ];

    // The shared installed content: a second install would leave other tests holding items of the first.
    public InventoryTests() => Model.ShippedCards.Install();

    [Fact]
    public void Full_slots_refuse_a_card_and_a_removed_slot_takes_the_next_one()
    {
        var (a, b, c, d) = (Card(0), Card(1), Card(2), Card(3));
        var inventory = With(slots: 3, equipped: [a, b, c], found: [a, b, c, d]);

        Assert.Equal(Inventory.NoEmptySlot, inventory.EquipCard(d));
        // Removing leaves a hole instead of closing the gap: the count stays 3, slot 1 reads as
        // empty, and c keeps slot 2 when d moves into slot 1.
        Assert.True(inventory.RemoveCard(1));
        Assert.False(inventory.RemoveCard(1));
        Assert.Equal(3, inventory.GetTotalNumberOfEquippedCards());
        Assert.False(inventory.GetEquippedCardAtIndex(1, out _));
        Assert.Equal(1, inventory.EquipCard(d));
        Assert.Equal([a, d, c], inventory.inventoryState.cardInventory);
    }

    [Fact]
    public void A_free_slot_past_the_end_of_the_list_appends()
    {
        var (a, b) = (Card(0), Card(1));
        // Four slots but a list of one: slot 1 has no list entry yet, so equipping grows the list
        // to two, not to four.
        var inventory = With(slots: 4, equipped: [a], found: [a, b]);

        Assert.Equal(1, inventory.EquipCard(b));
        Assert.Equal(2, inventory.inventoryState.cardInventory.Count);
    }

    [Fact]
    public void Cards_without_an_item_or_not_found_yet_are_refused()
    {
        var inventory = With(slots: 3, equipped: [], found: [Card(0)]);

        // This card is missing from the found list as well, so NoItem shows that the item is
        // looked up first. Slots are free here and cannot be the reason for either refusal.
        Assert.Equal(Inventory.NoItem, inventory.EquipCard(new Card { itemIdentifier = "NOT_A_POWERUP" }));
        Assert.Equal(Inventory.NotFound, inventory.EquipCard(Card(1)));
        Assert.Empty(inventory.inventoryState.cardInventory);
    }

    [Fact]
    public void The_local_file_wins_over_the_template_and_a_damaged_one_is_set_aside()
    {
        var folder = Directory.CreateTempSubdirectory("inventory-").FullName;
        // Five slots tell the saved file from the template, which has three.
        var saved = With(slots: 5, equipped: [Card(0)], found: [Card(0)]);
        File.WriteAllText(Path.Combine(folder, Inventory.FileName), Quillrush.Engine.Core.JsonUtility.ToJson(saved));

        Assert.Equal(5, Inventory.Load(folder, Inventory.TemplatePath).inventoryState.cardSlotQuantity);

        // JSON cut off in the middle: loading has to fall back to the template and keep the bad
        // file under another name.
        File.WriteAllText(Path.Combine(folder, Inventory.FileName), "{\"inventoryState\": {\"cardSlotQuantity\": ");
        var fallback = Inventory.Load(folder, Inventory.TemplatePath);

        Assert.Equal(3, fallback.inventoryState.cardSlotQuantity);
        Assert.True(File.Exists(Path.Combine(folder, Inventory.FileName + ".damaged")));
        Directory.Delete(folder, true);
    }

    private static Card Card(int index) => new() { itemIdentifier = Ids[index], level = 1, quantity = 1 };

    private static Inventory With(int slots, List<Card> equipped, List<Card> found) => new()
    {
        inventoryState = new InventoryState { cardSlotQuantity = slots, cardInventory = equipped, cardsFound = found },
    };
}
