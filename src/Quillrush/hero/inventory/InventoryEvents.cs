namespace Quillrush.Events;

/// <summary>The inventory's shared channel: raised when a card is equipped or removed, heard by every inventory view.</summary>
public static class InventoryEvents
{
    public static InventoryChangedEvent InventoryChanged { get; } = new();
}
