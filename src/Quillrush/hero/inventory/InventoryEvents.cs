using Quillrush.Engine.Hosting;

namespace Quillrush.Events;

/// <summary>The inventory's shared channel: raised when a card is equipped or removed, heard by every inventory view.</summary>
public static class InventoryEvents
{
    private static readonly HostSlot<InventoryChangedEvent> InventoryChangedSlot = new(() => new());

    public static InventoryChangedEvent InventoryChanged => InventoryChangedSlot.Value;
}
