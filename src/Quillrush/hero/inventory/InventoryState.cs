namespace Quillrush.Model;

/// <summary>The hero's cards: the equip slots (entries may be emptied, the list never shrinks) and every card found.</summary>
public sealed class InventoryState
{
    public int cardSlotQuantity;
    public List<Card> cardInventory = [];
    public List<Card> cardsFound = [];
}

/// <summary>The remote inventory record.</summary>
public sealed class InventoryContext
{
    public string userId = StringConstants.DefaultUserIdGameContextId;
    public InventoryState inventoryState = new();

    public string DatabasePath => CommonData.DBInventoryTablePath + "/" + userId;
}
