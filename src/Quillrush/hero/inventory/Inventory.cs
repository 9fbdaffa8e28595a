/*
 * Holds one player's card slots and found cards in memory and moves them to and from disk.
 * Instance calls Load on first use and keeps the result in a static slot until Reset clears it.
 * EquipCard, RemoveCard and GetEquippedCardAtIndex share CardSlotEmpty as their test of a free
 * slot. Both edits touch only inventoryState, so the caller has to call Save afterwards or the
 * change is lost with the process.
 */
using System.Text.Json;
using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;
using Quillrush.Engine.Storage;
using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>
/// The card inventory of this device: kept in "inventory.json" in the data folder and mirrored into the
/// remote inventory record when one is loaded. A new player starts from the packaged template.
/// </summary>
public sealed class Inventory
{
    public const string FileName = "inventory.json";
    /// <summary>
    /// These negative codes share EquipCard's return value with slot numbers, so a result of 0 or
    /// more means the card was placed.
    /// </summary>
    public const int NoItem = -1;
    public const int NotFound = -2;
    public const int NoEmptySlot = -3;

    private static readonly HostSlot<Inventory?> Installed = new();

    public InventoryState inventoryState = new();

    public static Inventory Instance
    {
        get
        {
            if (Installed.Value != null)
            {
                Logger.Debug("Found inventory as: " + Installed.Value);
                return Installed.Value;
            }

            Logger.Debug("Did not find inventory, loading from file or template.");
            Installed.Value = Load(DataFolder.PersistentDataPath, TemplatePath);
            return Installed.Value;
        }
    }

    private static readonly HostSlot<string> TemplatePathSlot = new(() => Path.Combine(AppContext.BaseDirectory, "content", "inventory", "InventoryTemplate.json"));

    /// <summary>The packaged starting inventory.</summary>
    public static string TemplatePath
    {
        get => TemplatePathSlot.Value;
        set => TemplatePathSlot.Value = value;
    }

    /// <summary>Forgets the loaded inventory, so the next use reads the file again (a new data folder, a test).</summary>
    public static void Reset() => Installed.Value = null;

    public static Inventory Load(string dataFolder, string templatePath)
    {
        var file = Path.Combine(dataFolder, FileName);
        if (File.Exists(file))
        {
            Logger.Debug("Found file inventory.json, loading inventory.");
            try
            {
                return JsonUtility.FromJson<Inventory>(File.ReadAllText(file));
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                // Keep the damaged file for inspection rather than overwrite the player's cards with the template.
                Logger.Error($"inventory.json is damaged and was set aside: {e.Message}");
                // Moving the file away lets control fall through to the template, and the next
                // start finds no inventory.json to fail on again. An earlier .damaged file is
                // replaced.
                File.Move(file, file + ".damaged", overwrite: true);
            }
        }

        Logger.Debug("Couldn't find inventory.json, loading from template.");
        return ContentFile.Read<Inventory>(templatePath);
    }

    public void Save()
    {
        try
        {
            AtomicFile.WriteAllText(
                Path.Combine(DataFolder.PersistentDataPath, FileName),
                JsonSerializer.Serialize(this, new JsonSerializerOptions(JsonUtility.Options) { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed local write is only logged, so the remote record below is still updated.
            Logger.Error($"Could not save inventory.json: {e.Message}");
            DiskFullNotice.Check(e);
        }

        if (CommonData.inventory != null)
        {
            // Assigns the reference, not a copy: later edits to inventoryState also show in the
            // remote record's data.
            CommonData.inventory.data.inventoryState = inventoryState;
            CommonData.inventory.SaveData();
        }
    }

    /// <summary>
    /// An index past the end of the list counts as empty, which lets EquipCard offer slots that
    /// have no entry yet.
    /// </summary>
    public bool CardSlotEmpty(int index) =>
        index < 0 || index >= inventoryState.cardInventory.Count || inventoryState.cardInventory[index]?.GetPowerup() == null;

    public bool GetEquippedCardAtIndex(int index, out Card? card)
    {
        card = CardSlotEmpty(index) ? null : inventoryState.cardInventory[index];
        return card != null;
    }

    /// <summary>
    /// Counts list entries, including those RemoveCard has blanked: with two cards equipped and one
    /// removed it still gives 2.
    /// </summary>
    public int GetTotalNumberOfEquippedCards() => inventoryState.cardInventory.Count;

    public bool RemoveCard(int index)
    {
        if (CardSlotEmpty(index))
        {
            return false;
        }

        // A blank card takes the place, because removing the entry would shift every later card to
        // a lower slot number.
        inventoryState.cardInventory[index] = new Card();
        return true;
    }

    public int EquipCard(Card card)
    {
        if (card.item == null)
        {
            Logger.Error("Attempting to equip card with null child ITEM (POwerup)");
            return NoItem;
        }

        if (!inventoryState.cardsFound.Contains(card))
        {
            Logger.Error("Attempting to equip card: " + card.item.name + " which has not been found yet!");
            return NotFound;
        }

        for (var slot = 0; slot < inventoryState.cardSlotQuantity; slot++)
        {
            if (!CardSlotEmpty(slot))
            {
                continue;
            }

            if (slot < inventoryState.cardInventory.Count)
            {
                inventoryState.cardInventory[slot] = card;
            }
            else
            {
                // Reached only when all lower slots are filled, so slot equals Count and the added
                // card lands at that index. With 4 slots, [A, blank, B] reuses slot 1, while [A,
                // B] grows the list and returns 2.
                inventoryState.cardInventory.Add(card);
            }

            return slot;
        }

        return NoEmptySlot;
    }

    public override string ToString() =>
        $"Inventory ({inventoryState.cardSlotQuantity} slots, {inventoryState.cardsFound.Count} cards found)";
}
