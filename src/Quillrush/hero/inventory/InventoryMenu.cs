using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.UI.Events;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// The card inventory: equip, remove and look at the hero's cards. Opening it counts every card as seen.
/// Any state opens it with <c>manager.PushState(new InventoryMenu())</c>.
/// </summary>
public sealed class InventoryMenu(Inventory? inventory = null) : MenuState<InventoryMenuGUI>
{
    private Inventory Inventory => inventory ?? Inventory.Instance;

    protected override string TemplateKey => StringConstants.TemplateInventoryMenu;

    protected override SceneObject? CloseButton => Menu?.closeButton;

    protected override void Shown(InventoryMenuGUI menu)
    {
        if (inventory != null)
        {
            menu.equippedCards!.Inventory = inventory;
            menu.foundCards!.Inventory = inventory;
        }

        var state = Inventory.inventoryState;
        foreach (var card in state.cardsFound.Concat(state.cardInventory))
        {
            card.isNew = false;
        }

        Inventory.Save();
    }

    protected override bool HandleMenuEvent(SceneObject? source, object? eventData)
    {
        if (eventData is not DisplayInventoryItemDetail detail)
        {
            return false;
        }

        manager.PushState(new InventoryItemDetail(detail.item));
        return true;
    }
}

/// <summary>One card's details over the inventory.</summary>
public sealed class InventoryItemDetail : MenuState<InventoryItemDetailGUI>
{
    public InventoryItemDetail(InventoryItem item)
    {
        Item = item;

        // The inventory stays in view behind the dimmed backdrop.
        hideUIOnSuspend = false;
    }

    public InventoryItem Item { get; }

    protected override string TemplateKey => StringConstants.TemplateInventoryDetailMenu;

    protected override SceneObject? CloseButton => Menu?.closeButton;

    protected override void Shown(InventoryItemDetailGUI menu) => menu.Setup(Item);
}
