/*
 * Builds the shop menu from offers and wheel content supplied by the caller. For wraps both in a
 * ScreenTemplate that runs Build when invoked. Build places the banner, then a block per entry in
 * Sections, moving a running top down after a block it has drawn. OfferCard copies an offer's
 * values to a ShopItemUI, and Build adds that to menu.items in the order shown, which is how the
 * ShopMenuGUI reaches the cards.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Extras;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"ShopMenu": the resources on top, the daily prize wheel's banner, then the coin offers and the skill point offers.</summary>
public static class ShopScreen
{
    private const float CardGap = 14f;
    /// <summary>
    /// Used both to paint the wheel and to size its rectangle, so that the two agree.
    /// </summary>
    private const float WheelPictureSize = 136f;
    private static readonly Vector2 CardSize = new(160, 196);

    /// <summary>The template for these offers; the banner's small wheel is painted once, on the first opening.</summary>
    public static ScreenTemplate For(ShopContent content, WheelContent wheel)
    {
        // The returned delegate holds on to this Lazy, so later calls reuse the sprite while Build
        // reads the offers anew. Changes to the wheel content after the first call don't reach the
        // picture.
        var wheelPicture = new Lazy<Engine.Graphics.Sprite>(() => WheelScreen.FaceFor(wheel, WheelPictureSize));
        return parent => Build(parent, content, wheelPicture.Value);
    }

    public static SceneObject Build(SceneObject parent, ShopContent content, Engine.Graphics.Sprite wheelPicture)
    {
        var root = UiKit.Screen(StringConstants.TemplateShopMenu, parent);
        var menu = root.AddComponent<ShopMenuGUI>();
        // The resource bar takes the tool tip as an argument, so it has to exist this early. That
        // would leave it beneath the widgets added later, hence the move to last sibling before
        // returning.
        var toolTip = HudWidgets.ToolTip(root);
        HudWidgets.ResourceBar(root, toolTip);
        menu.closeButton = MenuHeader.Build(root, "Shop", 80);

        WheelBanner(root, menu, wheelPicture);
        // The banner ends at 152 + 172 = 324, so the first heading follows 28 below it.
        var top = 352f;
        foreach (var (type, heading, line) in Sections)
        {
            // Offers keep the order of the content within their type; one whose type isn't listed
            // in Sections gets no card.
            var offers = content.offers.Where(o => o.shopItemType == type).ToList();
            // A type without offers is left out whole, heading included, and top stays where it
            // is, so the next section moves up into its place.
            if (offers.Count == 0)
            {
                continue;
            }

            Heading(root, heading, line, top);
            var row = new SceneObject(type + "Offers", root);
            // There is one gap fewer than there are cards: three offers give 3 * 160 + 2 * 14 =
            // 508, the width of the banner. Cards don't wrap to a second row, so a fourth would
            // widen it to 682.
            var width = (offers.Count * CardSize.X) + ((offers.Count - 1) * CardGap);
            row.Rect.Place(UiKit.TopCentre, new Vector2(0, top + 40), new Vector2(width, CardSize.Y), UiKit.TopCentre);
            for (var i = 0; i < offers.Count; i++)
            {
                menu.items.Add(OfferCard(row, i, offers[i]));
            }

            // Heading space, card height and a gap make 40 + 196 + 30 = 266, so a second section
            // starts at 352 + 266 = 618.
            top += 40 + CardSize.Y + 30;
        }

        var footer = UiKit.Label(root, "Footer", "Gems are won in battles and on the prize wheel.", Fonts.Body, 17, Palette.Muted);
        footer.Rect.Place(UiKit.BottomCentre, new Vector2(0, -36), new Vector2(480, 24), UiKit.BottomCentre);
        toolTip.SceneObject.SetAsLastSibling();
        return root;
    }

    /// <summary>
    /// The order here is the order on the screen and in menu.items; a further item type needs an
    /// entry to be shown.
    /// </summary>
    private static readonly (ShopItemType Type, string Heading, string Line)[] Sections =
    [
        (ShopItemType.Coin, "Coins", "for levelling up your hero"),
        (ShopItemType.SkillPoint, "Skill Points", "for attack, health and defense"),
    ];

    /// <summary>
    /// Fills the banner and gives the menu its wheel button, the label on that button and the
    /// notification mark.
    /// </summary>
    private static void WheelBanner(SceneObject root, ShopMenuGUI menu, Engine.Graphics.Sprite wheelPicture)
    {
        var panel = UiKit.Panel(root, "WheelBanner");
        panel.Rect.Place(UiKit.TopCentre, new Vector2(0, 152), new Vector2(508, 172), UiKit.TopCentre);
        var face = panel.FindRequired("Face");
        var wheel = new SceneObject("WheelPicture", face);
        wheel.Rect.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(WheelPictureSize, WheelPictureSize), new Vector2(0, 0.5f));
        var picture = wheel.AddComponent<Image>();
        picture.Sprite = wheelPicture;
        picture.RaycastTarget = false;
        var hub = UiKit.Icon(wheel, "Hub", SpriteNames.IconStar);
        hub.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(36, 36));

        var title = UiKit.Label(face, "WheelTitle", "Daily Prize Wheel", Fonts.Title, 26, Palette.Gold);
        title.Rect.Place(Vector2.Zero, new Vector2(170, 20), new Vector2(320, 34), Vector2.Zero);
        title.Alignment = HorizontalAlignment.Left;
        var line = UiKit.Label(face, "WheelLine", "Spin once a day for gems, coins, skill points or experience.", Fonts.Body, 17, Palette.MutedText);
        line.Rect.Place(Vector2.Zero, new Vector2(170, 56), new Vector2(320, 44), Vector2.Zero);
        line.Alignment = HorizontalAlignment.Left;
        line.Wrap = true;

        var button = UiKit.Button(face, "WheelOfFortuneButton", DailySpin.NowLabel);
        button.Rect.Place(new Vector2(1, 1), new Vector2(-18, -16), new Vector2(220, 58), new Vector2(1, 1));
        // The button's own label doubles as nextSpinAvailableTimeText: it starts as
        // DailySpin.NowLabel and the controller can write over it.
        var label = button.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        label.FontSize = 26;
        // The left margin of 54 clears the clock, whose box covers 18 to 46.
        label.Rect.Stretch(54, 0, 12, 6);
        var clock = UiKit.Icon(button.SceneObject, "Icon", SpriteNames.IconClock);
        clock.Color = Palette.Ink;
        clock.Rect.Place(new Vector2(0, 0.5f), new Vector2(18, -3), new Vector2(28, 28), new Vector2(0, 0.5f));
        menu.wheelOfFortuneButton = button.SceneObject;
        menu.nextSpinAvailableTimeText = label;
        menu.wheelNotification = MenuHeader.NotificationMark(button.SceneObject);
    }

    /// <summary>
    /// Heading and caption share a line from opposite sides of the screen; the caption starts 8
    /// lower because its text is smaller.
    /// </summary>
    private static void Heading(SceneObject root, string text, string line, float top)
    {
        var heading = UiKit.Label(root, text + "Heading", text, Fonts.Title, 26, Color.White);
        heading.Rect.Place(Vector2.Zero, new Vector2(24, top), new Vector2(220, 34), Vector2.Zero);
        heading.Alignment = HorizontalAlignment.Left;
        var caption = UiKit.Label(root, text + "Caption", line, Fonts.Body, 17, Palette.Muted);
        caption.Rect.Place(new Vector2(1, 0), new Vector2(-24, top + 8), new Vector2(290, 24), new Vector2(1, 0));
        caption.Alignment = HorizontalAlignment.Right;
    }

    private static ShopItemUI OfferCard(SceneObject row, int index, ShopOffer offer)
    {
        var coins = offer.shopItemType == ShopItemType.Coin;
        var card = UiKit.Panel(row, $"Offer{index}");
        // Card 2 starts at 2 * (160 + 14) = 348 and ends at 508, the right edge of a row of three.
        card.Rect.Place(Vector2.Zero, new Vector2(index * (CardSize.X + CardGap), 0), CardSize, Vector2.Zero);
        card.AddComponent<Button>();
        var face = card.FindRequired("Face");
        var glow = UiKit.Icon(face, "Glow", SpriteNames.Glow);
        glow.Color = coins ? new Color(255, 200, 87, 70) : new Color(167, 139, 250, 80);
        glow.Rect.Place(UiKit.TopCentre, new Vector2(0, 2), new Vector2(130, 100), UiKit.TopCentre);
        var icon = UiKit.Icon(face, "Icon", coins ? SpriteNames.IconCoin : SpriteNames.IconStar);
        // Icons grow with the position: 64, 72, 80. The third ends at 16 + 80 = 96, just where the
        // amount begins, so a fourth at 88 would reach 8 into it.
        icon.Rect.Place(UiKit.TopCentre, new Vector2(0, 16), new Vector2(64 + (index * 8), 64 + (index * 8)), UiKit.TopCentre);

        var amount = UiKit.Label(face, "Amount", string.Empty, coins ? Fonts.Numbers : Fonts.Rounded, coins ? 36 : 22, coins ? Palette.Gold : Color.White);
        amount.Rect.Place(UiKit.TopCentre, new Vector2(0, 96), new Vector2(136, 36), UiKit.TopCentre);
        amount.AutoShrink = true;

        // The price looks like a button, but the whole card is the one that buys.
        var price = new SceneObject("Price", face);
        price.Rect.Place(UiKit.BottomCentre, new Vector2(0, -18), new Vector2(120, 48), UiKit.BottomCentre);
        var priceFace = price.AddComponent<Image>();
        priceFace.Sprite = GeneratedSprites.Get(SpriteNames.ButtonPrimary);
        priceFace.Type = ImageType.Sliced;
        var cost = UiKit.Label(price, "Label", string.Empty, Fonts.Numbers, 32, Palette.Ink);
        cost.Rect.Stretch(50, 0, 14, 4);
        var gem = UiKit.Icon(price, "Gem", SpriteNames.IconGem);
        gem.Rect.Place(new Vector2(0, 0.5f), new Vector2(16, -3), new Vector2(30, 30), new Vector2(0, 0.5f));

        // The amount and cost labels are still empty; ShopItemUI receives the offer's values along
        // with the labels to write them in.
        var item = card.AddComponent<ShopItemUI>();
        (item.shopItemType, item.cost, item.amount) = (offer.shopItemType, offer.cost, offer.amount);
        item.amountText = amount;
        item.costText = cost;
        return item;
    }
}
