/*
 * Carries one shop offer from label to purchase. Start writes the texts and connects the button; a
 * tap checks the price with ShopPurchase.Refusal and asks for confirmation, and a yes runs
 * ConfirmedInAppCurrencyPurchase, which buys, saves and notifies.
 */
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Extras;

namespace Quillrush.UI.Menus;

/// <summary>One offer on the shop screen: its labels, and the purchase with its confirmation.</summary>
public sealed class ShopItemUI : Component
{
    public ShopItemType shopItemType;
    public int cost;
    public int amount;
    public Text? amountText;
    public Text? costText;

    /// <summary>
    /// Builds a new offer from the fields at each read, so the methods take it once and use that
    /// copy throughout.
    /// </summary>
    public ShopOffer Offer => new() { shopItemType = shopItemType, cost = cost, amount = amount };

    public void DidTapShopItem()
    {
        var offer = Offer;
        if (ShopPurchase.Refusal(CommonData.currentUser?.data, offer) is { } refusal)
        {
            Logger.Debug("Shop purchase refused: " + refusal.Title);
            Notify(refusal);
            return;
        }

        AlertDialog.Show(Context.Scene, ShopPurchase.ConfirmTitle, ShopPurchase.ConfirmText(offer), ShopPurchase.ConfirmButtons, pressed =>
        {
            // Index 1 is "Yes" in ConfirmButtons; any other value leaves the gems alone.
            if (pressed == 1)
            {
                ConfirmedInAppCurrencyPurchase();
            }
        });
    }

    /// <summary>Checks again: the gems may have changed while the question was open.</summary>
    public void ConfirmedInAppCurrencyPurchase()
    {
        var offer = Offer;
        var record = CommonData.currentUser;
        if (ShopPurchase.Refusal(record?.data, offer) is { } refusal)
        {
            Notify(refusal);
            return;
        }

        // Refusal returns a notice for a null profile, so the record cannot be null here. Buy
        // changes only the profile in memory, hence the save right after it.
        var done = ShopPurchase.Buy(record!.data, offer);
        record.SaveData();
        Logger.Debug($"Shop purchase: {offer.amount} {ShopPurchase.UnitWord(offer)} for {offer.cost} gems");
        Notify(done);
    }

    /// <summary>
    /// The labels are written once, so the offer's fields must be filled in before Start runs.
    /// </summary>
    protected override void Start()
    {
        var offer = Offer;
        costText?.Value = ShopPurchase.CostText(offer);
        amountText?.Value = ShopPurchase.AmountText(offer);
        GetComponent<Button>()?.OnClick += DidTapShopItem;
    }

    private static void Notify(Notice notice) => CommonData.mainGame?.topMessageBar?.DisplayMessage(notice.Title, notice.Detail);
}
