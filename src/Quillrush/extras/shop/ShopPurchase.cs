using System.Globalization;
using Quillrush.Model;

namespace Quillrush.Extras;

/// <summary>A notice for the message bar: a title and a detail line.</summary>
public readonly record struct Notice(string Title, string Detail);

/// <summary>The shop's texts and rules: what an offer reads, whether the hero can pay for it, and the purchase itself.</summary>
public static class ShopPurchase
{
    public const string ErrorTitle = "Error";
    public const string ErrorDetail = "There was a problem processing your request. Please try again.";
    public const string InsufficientGemsTitle = "Insufficient Gems";
    public const string InsufficientGemsDetail = "You do not have enough gems to purchase this item.";
    public const string ConfirmTitle = "Purchase";
    public const string ConfirmFormat = "Are you sure you want to buy {0} {1} for {2} Gems?";
    public const string SuccessTitle = "Purchase Successful!";
    public const string SuccessFormat = "You're all set! You spend {0} Gems for {1} {2}. Thanks for playing Quillrush";

    /// <summary>The buttons of the confirmation; only the second (index 1) buys.</summary>
    public static readonly string[] ConfirmButtons = ["Cancel", "Yes"];

    public static string CostText(ShopOffer offer) => offer.cost.ToString(CultureInfo.InvariantCulture);

    /// <summary>Coins read "1,000 " (the coin icon is the unit); skill points "5 Skill Points".</summary>
    public static string AmountText(ShopOffer offer) => offer.shopItemType == ShopItemType.Coin
        ? string.Format(CultureInfo.InvariantCulture, "{0:n0} ", offer.amount)
        : string.Format(CultureInfo.InvariantCulture, "{0} {1}", offer.amount, Plural("Skill Point", offer.amount));

    public static string UnitWord(ShopOffer offer) => Plural(offer.shopItemType == ShopItemType.Coin ? "Coin" : "Skill Point", offer.amount);

    public static string ConfirmText(ShopOffer offer) =>
        string.Format(CultureInfo.InvariantCulture, ConfirmFormat, offer.amount, UnitWord(offer), offer.cost);

    /// <summary>Why the hero cannot buy the offer now, or none when they can.</summary>
    public static Notice? Refusal(UserData? profile, ShopOffer offer)
    {
        if (profile == null)
        {
            return new Notice(ErrorTitle, ErrorDetail);
        }

        return profile.gems < offer.cost ? new Notice(InsufficientGemsTitle, InsufficientGemsDetail) : null;
    }

    /// <summary>Takes the gems and gives the coins or skill points; the caller saves the profile.</summary>
    public static Notice Buy(UserData profile, ShopOffer offer)
    {
        profile.SetGems(profile.gems - offer.cost);
        if (offer.shopItemType == ShopItemType.Coin)
        {
            profile.SetCoins(profile.coins + offer.amount);
        }
        else
        {
            profile.SetSkillPoints(profile.skillPoints + offer.amount);
        }

        return new Notice(SuccessTitle, string.Format(CultureInfo.InvariantCulture, SuccessFormat, offer.cost, offer.amount, UnitWord(offer)));
    }

    private static string Plural(string unit, int amount) => amount > 1 ? unit + "s" : unit;
}
