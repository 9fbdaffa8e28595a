using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.UI.Menus;

/// <summary>The inventory screen: the equipped slots above, the found cards below in a scrolling grid.</summary>
public sealed class InventoryMenuGUI : Component
{
    public SceneObject? closeButton;
    public EquippedCardInventory? equippedCards;
    public FoundCardInventory? foundCards;
    public ScrollList? foundCardsList;
    public Text? foundCountText;

    protected override void Start()
    {
        if (foundCards != null)
        {
            foundCards.SlotsRebuilt += FitFoundCards;
            FitFoundCards();
        }
    }

    private void FitFoundCards()
    {
        if (foundCards == null)
        {
            return;
        }

        foundCardsList?.SetContentHeight(foundCards.ContentHeight + 24);
        var state = foundCards.Inventory.inventoryState;
        foundCountText?.Value = string.Format("{0} of {1}", state.cardsFound.Count, CommonData.itemDatabase?.All.Count() ?? state.cardsFound.Count);
    }
}
