using Quillrush.Engine.Scene;
using Quillrush.Model;
using Quillrush.UI.Events;
using Quillrush.UI.Menus;

namespace Quillrush.State;

/// <summary>
/// The card inventory: equip, remove and look at the hero's cards. Opening it counts every card as seen.
/// Any state opens it with <c>manager.PushState(new InventoryMenu())</c>.
/// </summary>
public sealed class InventoryMenu : BaseState
{
    private readonly Inventory? _inventory;

    public InventoryMenu(Inventory? inventory = null)
    {
        _inventory = inventory;
    }

    public InventoryMenuGUI? Menu { get; private set; }

    private Inventory Inventory => _inventory ?? Inventory.Instance;

    public override void Initialize()
    {
        if (gui == null)
        {
            Menu = SpawnUI<InventoryMenuGUI>(StringConstants.TemplateInventoryMenu);
            if (_inventory != null)
            {
                Menu.equippedCards!.Inventory = _inventory;
                Menu.foundCards!.Inventory = _inventory;
            }
        }

        var state = Inventory.inventoryState;
        foreach (var card in state.cardsFound.Concat(state.cardInventory))
        {
            card.isNew = false;
        }

        Inventory.Save();
        ShowUI();
    }

    public override void Resume(StateExitValue? results) => Initialize();

    public override void Suspend() => HideUI();

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        Menu = null;
        return new StateExitValue(typeof(InventoryMenu), null);
    }

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        if (eventData is DisplayInventoryItemDetail detail)
        {
            manager.PushState(new InventoryItemDetail(detail.item));
            return true;
        }

        if (Menu != null && source != null && source == Menu.closeButton)
        {
            manager.PopState();
            return true;
        }

        return false;
    }
}

/// <summary>One card's details over the inventory.</summary>
public sealed class InventoryItemDetail : BaseState
{
    private readonly InventoryItem item;

    public InventoryItemDetail(InventoryItem item)
    {
        this.item = item;

        // The inventory stays in view behind the dimmed backdrop.
        hideUIOnSuspend = false;
    }

    public InventoryItemDetailGUI? Menu { get; private set; }

    public InventoryItem Item => item;

    public override void Initialize()
    {
        if (gui == null)
        {
            Menu = SpawnUI<InventoryItemDetailGUI>(StringConstants.TemplateInventoryDetailMenu);
        }

        Menu!.Setup(item);
        ShowUI();
    }

    public override void Resume(StateExitValue? results) => Initialize();

    public override void Suspend() => HideUI();

    public override StateExitValue? Cleanup()
    {
        DestroyUI();
        Menu = null;
        return new StateExitValue(typeof(InventoryItemDetail), null);
    }

    public override bool HandleUIEvent(SceneObject? source, object? eventData)
    {
        if (base.HandleUIEvent(source, eventData))
        {
            return true;
        }

        if (Menu != null && source != null && source == Menu.closeButton)
        {
            manager.PopState();
            return true;
        }

        return false;
    }
}
