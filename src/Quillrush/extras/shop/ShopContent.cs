using Quillrush.Engine.Core;
using Quillrush.Utilities;

namespace Quillrush.Extras;

public enum ShopItemType
{
    Coin,
    SkillPoint,
}

/// <summary>One offer of the shop: <see cref="amount"/> coins or skill points for <see cref="cost"/> gems.</summary>
public sealed class ShopOffer
{
    public ShopItemType shopItemType;
    public int cost;
    public int amount;
}

/// <summary>The shop's offers, in screen order (content/shop/shop.json).</summary>
public sealed class ShopContent
{
    public const string FileName = "shop.json";

    public List<ShopOffer> offers = [];

    /// <summary>Reads the offers; a missing or damaged file is reported and the shop shows none.</summary>
    public static ShopContent Load(string? path = null)
    {
        path ??= FileSystemHelper.Package.PathOf(Path.Combine("shop", FileName));
        try
        {
            var content = ContentFile.Read<ShopContent>(path);
            content.offers ??= [];
            var checks = new ContentChecks(path);
            for (var i = 0; i < content.offers.Count; i++)
            {
                var offer = content.offers[i];
                checks.Require(offer != null, $"offers[{i}]", "must not be null");
                if (offer != null)
                {
                    checks.Require(Enum.IsDefined(offer.shopItemType), $"offers[{i}].shopItemType", "must be Coin or SkillPoint");
                    checks.Require(offer.cost > 0, $"offers[{i}].cost", "must be at least 1 gem");
                    checks.Require(offer.amount > 0, $"offers[{i}].amount", "must be at least 1");
                }
            }

            checks.ThrowIfAny();
            return content;
        }
        catch (ContentException e)
        {
            Logger.Error("The shop has no offers: " + e.Message);
            return new ShopContent();
        }
    }
}
