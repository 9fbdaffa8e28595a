using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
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
    public Text? findMoreText;
    public SceneObject? content;

    protected override void Start()
    {
        // The screen's "PanelIn": it rises into place as it opens.
        if (content != null)
        {
            content.Rect.LocalOffset = new System.Numerics.Vector2(0, 40);
            content.MoveOffsetTo(System.Numerics.Vector2.Zero, 0.25f).SetEase(Ease.OutCubic);
        }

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

        // The grid sits 16 pixels down the list; the line about finding more follows it.
        var gridBottom = 16 + foundCards.ContentHeight;
        findMoreText?.Rect.LocalOffset = new System.Numerics.Vector2(0, gridBottom + 18);
        foundCardsList?.SetContentHeight(gridBottom + 60);
        var state = foundCards.Inventory.inventoryState;
        foundCountText?.Value = string.Format("{0} of {1}", state.cardsFound.Count, CommonData.itemDatabase?.All.Count() ?? state.cardsFound.Count);
    }
}
