namespace Quillrush.UI;

/// <summary>Every card found, in the order found, each marked when it is equipped.</summary>
public sealed class FoundCardInventory : PhysicalInventory
{
    /// <summary>Tells the screen the slots were made again, so a scrolling parent can fit them.</summary>
    public event Action? SlotsRebuilt;

    public override void SetupCardSlots()
    {
        var state = Inventory.inventoryState;
        RebuildSlots(StringConstants.TemplateCardSlotWithOptionsMenu,
            state.cardsFound.Select((card, i) => (i, (Model.Card?)card, state.cardInventory.Contains(card), true)));
        SlotsRebuilt?.Invoke();
    }
}
