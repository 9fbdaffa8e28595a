/*
 * Builds the screen shown after a battle and hands its changing widgets to the GameResultsGUI
 * component on the root. Build places the resource bars, verdict, figures and rewards, then calls
 * NewCard, Notice and WordsPanel for the blocks below, and adds the confetti and loot layers late
 * so they draw above the panels. Helpers return the node or text that the controller needs.
 * Positions are worked out against neighbouring blocks, so moving one usually means checking the
 * next. The new card and the two notices share one slot, which the controller has to keep to a
 * single occupant.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"GameResultsMenu": the bars the loot flies to, the verdict, the rewards, a new card, the words and the totals.</summary>
public static class GameResultsScreen
{
    /// <summary>The panel sprite's face starts this far inside its rectangle.</summary>
    private const float Inset = 22;
    /// <summary>
    /// Sets the height of the word list in WordsPanel, as this many times WordStatCell.Height plus
    /// 8. Raising it needs a taller panel too, because the list must end above the totals at the
    /// panel's foot.
    /// </summary>
    public const int VisibleWordRows = 5;

    /// <summary>Left edges of the icon and the text of a notice panel.</summary>
    private const float IconX = 34;
    private const float TextX = 88;

    /// <summary>The new card: the inventory card's size, drawn smaller, its left edge on the panels' faces and its foot on the notice's.</summary>
    private static readonly Vector2 CardSize = new(150, 204);
    private const float CardScale = 0.8f;
    /// <summary>
    /// In screen units, not panel units: a 490-wide panel in a 540-wide layout starts at 25, and
    /// its face 22 further in, which gives 47. NewCard converts it to the panel's own coordinates.
    /// </summary>
    private const float CardLeft = 47;
    /// <summary>
    /// Also in screen units. Scaled to 0.8, the 204-high card is about 163 high and ends near 428,
    /// inside the notice panel that spans 360 to 444.
    /// </summary>
    private const float CardTop = 265;
    private const float CardTextX = 30;

    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen("GameResultsMenu", parent);
        var controller = root.AddComponent<GameResultsGUI>();

        // The texts are passed straight into the controller as out arguments, which C# allows for
        // fields but not for properties, so those members have to stay fields.
        var coins = Pill(root, "CoinsBar", SpriteNames.IconCoin, new Vector2(0, 0), new Vector2(20, 20), out controller.coinsBarText);
        var gems = Pill(root, "GemsBar", SpriteNames.IconGem, new Vector2(1, 0), new Vector2(-20, 20), out controller.gemsBarText);
        controller.coinsResourceBar = coins;
        controller.gemsResourceBar = gems;
        controller.xpBar = XpBar.Create(root, "XpBar", new Vector2(190, 26), isEndOfBattle: true);
        controller.xpBar.Rect.Place(UiKit.TopCentre, new Vector2(0, 32), new Vector2(190, 26), UiKit.TopCentre);
        // Points at the bar's icon, looked up by name, so XpBar has to keep a child called "Icon".
        controller.xpBarFlyPosition = controller.xpBar.SceneObject.FindRequired("Icon");

        var verdict = UiKit.Title(root, "WinLossText", string.Empty, 54);
        verdict.Rect.Place(UiKit.TopCentre, new Vector2(0, 114), new Vector2(300, 80));
        verdict.AutoShrink = true;
        controller.winLossText = verdict;
        Rating(root, controller);
        controller.heroFigureParent = FigureSpot(root, "HeroFigure", 0);
        controller.opponentFigureParent = FigureSpot(root, "OpponentFigure", 1);

        // Spans 234 to 354, directly under the rating pill and 6 above the slot for the new card
        // and the notices.
        var rewards = UiKit.Panel(root, "RewardsPanel");
        rewards.Rect.Place(UiKit.TopCentre, new Vector2(0, 234), new Vector2(490, 120), UiKit.TopCentre);
        var face = rewards.FindRequired("Face");
        controller.rewardsPanel = rewards;
        controller.animatedCoinTextValue = Reward(face, "Coins", SpriteNames.IconCoin, 0, Palette.Gold);
        controller.animatedXpTextValue = Reward(face, "Experience", SpriteNames.IconXp, 1, Palette.Elixir);
        controller.animatedGemTextValue = Reward(face, "Gems", SpriteNames.IconGem, 2, Palette.Gem);

        NewCard(root, controller);
        controller.lifeSpentPanel = Notice(root, "LifeSpentPanel", SpriteNames.IconHeart, out var lifeText);
        // This wording is fixed, so it is written once here and the text is not kept. The online
        // notice's wording varies, so its text goes to the controller.
        lifeText.Value = GameResultsGUI.LifeSpentText;
        controller.onlineRewardPanel = Notice(root, "OnlineRewardPanel", SpriteNames.IconCoin, out controller.onlineRewardText);

        WordsPanel(root, controller);

        var close = UiKit.Button(root, "CloseButton", "Continue");
        // The advert banner takes the bottom strip of the results.
        close.Rect.Place(UiKit.BottomCentre, new Vector2(0, -HouseAdvertScreens.BannerHeight - 10), new Vector2(320, 84), UiKit.BottomCentre);
        controller.closeButton = close;

        // Confetti and loot are added after the panels so that they pass in front of them, and
        // both are stretched over the whole screen so they can reach any point, such as the bars
        // at the top.
        var confetti = new SceneObject("ConfettiFx", root);
        confetti.Rect.Stretch();
        controller.confettiFx = confetti.AddComponent<ConfettiBurst>();
        var loot = new SceneObject("LootContainer", root);
        loot.Rect.Stretch();
        controller.lootContainer = loot;
        // Called after the screen's own nodes exist, so whatever it adds to the root comes after
        // them in sibling order.
        OnlineResultsSocial.Attach(root);
        return root;
    }

    /// <summary>
    /// A new card stands as a card at the left, as tall as the rewards and the notice beside it; the rewards
    /// panel makes room for it (<see cref="GameResultsGUI.CardRoom"/>) only while one shows.
    /// </summary>
    private static void NewCard(SceneObject root, GameResultsGUI controller)
    {
        var panel = UiKit.Panel(root, "NewCardFoundPanel");
        // Narrower than the other panels by CardRoom and shifted right by half of it. The right
        // edge thus stays where theirs is, and the left edge moves in to 25 + CardRoom, which
        // frees the space for the card.
        panel.Rect.Place(UiKit.TopCentre, new Vector2(GameResultsGUI.CardRoom / 2, 360), new Vector2(490 - GameResultsGUI.CardRoom, 84), UiKit.TopCentre);
        var face = panel.FindRequired("Face");
        var title = UiKit.Label(face, "Title", "New card found!", Fonts.Rounded, 24, Palette.Gold);
        // The two lines sit around the panel's middle: the title is centred 13 above it and the
        // level 14 below it, so their boxes meet without overlapping.
        title.Rect.Place(new Vector2(0, 0.5f), new Vector2(CardTextX, -13), new Vector2(260, 28), new Vector2(0, 0.5f));
        title.Alignment = HorizontalAlignment.Left;
        var level = UiKit.Label(face, "CardLevel", string.Empty, Fonts.BodyBold, 19, Color.White);
        level.Rect.Place(new Vector2(0, 0.5f), new Vector2(CardTextX, 14), new Vector2(260, 26), new Vector2(0, 0.5f));
        level.Alignment = HorizontalAlignment.Left;
        level.AutoShrink = true;

        // The inventory's own card, at four fifths of its size so it fits beside the rewards.
        var holder = new SceneObject("Card", panel);
        // Turns the card's screen position into one relative to this panel, whose corner is at (25
        // + CardRoom, 360). The result is negative both ways, for example 265 - 360 = -95, so the
        // card hangs out to the left and above. As a child of the panel it still shows and hides
        // with it.
        holder.Rect.Place(Vector2.Zero, new Vector2(CardLeft - (GameResultsGUI.CardRoom + 25), CardTop - 360), CardSize, Vector2.Zero);
        // The pivot is the top left corner, so shrinking leaves that corner in place and the card
        // measures 120 by about 163 on screen. The layout inside keeps its full 150 by 204.
        holder.Rect.LocalScale = new Vector2(CardScale);
        var card = CardSlotScreens.BuildWithOptionsMenu(holder);
        card.Rect.Stretch();
        controller.newCardFoundPanel = panel;
        // The builder must put a CardSlot on the node it returns; the "!" quiets the compiler and
        // checks nothing at run time.
        controller.cardSlot = card.GetComponent<CardSlot>()!;
        controller.cardLevelText = level;
    }

    /// <summary>An online battle's rating change under the verdict, with the rating it leaves and that rating's tier.</summary>
    private static void Rating(SceneObject root, GameResultsGUI controller)
    {
        var pill = new SceneObject("RatingPanel", root);
        // The width is chosen to fit between the two figures: centred, the pill spans 136 to 404,
        // while the hero's spot ends at 134 and the opponent's begins at 406. Its foot at 234
        // touches the top of the rewards.
        pill.Rect.Place(UiKit.TopCentre, new Vector2(0, 194), new Vector2(268, 40), UiKit.TopCentre);
        Image.AddRounded(pill, 20, new Color(22, 24, 46, 220)).RaycastTarget = false;
        var trophy = UiKit.Icon(pill, "Trophy", SpriteNames.IconTrophy);
        trophy.Rect.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(30, 30));
        var text = UiKit.Label(pill, "RatingText", string.Empty, Fonts.BodyBold, 20, Color.White);
        // Starts at 48 to clear the trophy, which leaves 206 of the pill's 268 for the text; a
        // longer line shrinks to fit.
        text.Rect.Stretch(48, 2, 14, 0);
        text.AutoShrink = true;
        controller.ratingPanel = pill;
        controller.ratingText = text;
        // Under the experience bar, clear of the verdict and the two figures.
        controller.tierBar = TierBar.Create(root, "TierBar", new Vector2(240, 28));
        controller.tierBar.Rect.Place(UiKit.TopCentre, new Vector2(0, 68), new Vector2(240, 28), UiKit.TopCentre);
    }

    /// <summary>Where a side's figure stands beside the verdict: the hero on the left, the opponent on the right.</summary>
    private static SceneObject FigureSpot(SceneObject root, string name, int side)
    {
        var spot = new SceneObject(name, root);
        // The side serves as the horizontal anchor too: 0 is the left edge and 1 the right. The
        // spot's centre lies 74 in from that edge, so the 120-wide box keeps 14 clear of the
        // screen's side. Other values of side have no sensible place here.
        spot.Rect.Place(new Vector2(side, 0), new Vector2(side == 0 ? 74 : -74, 150), new Vector2(120, 160), UiKit.Centre);
        return spot;
    }

    /// <summary>A notice where a new card would be: the heart a loss cost, or what an online win brought.</summary>
    private static SceneObject Notice(SceneObject root, string name, string icon, out Text text)
    {
        var panel = UiKit.Panel(root, name);
        // The same top and height as the new card panel but at full width, so a notice showing
        // together with it would lie over it.
        panel.Rect.Place(UiKit.TopCentre, new Vector2(0, 360), new Vector2(490, 84), UiKit.TopCentre);
        var face = panel.FindRequired("Face");
        var image = UiKit.Icon(face, "Icon", icon);
        image.Rect.Place(new Vector2(0, 0.5f), new Vector2(IconX, -2), new Vector2(40, 40));
        text = UiKit.Label(face, "Text", string.Empty, Fonts.BodyBold, 19, Color.White);
        text.Rect.Place(new Vector2(0, 0.5f), new Vector2(TextX, -2), new Vector2(360, 52), new Vector2(0, 0.5f));
        text.Alignment = HorizontalAlignment.Left;
        text.Wrap = true;
        return panel;
    }

    /// <summary>
    /// Makes a rounded bar with an icon and a right-aligned number that starts at "0". The anchor
    /// picks the screen corner and the position is measured from it, so the two bars mirror each
    /// other with 20 and -20.
    /// </summary>
    private static SceneObject Pill(SceneObject root, string name, string icon, Vector2 anchor, Vector2 position, out Text value)
    {
        var pill = new SceneObject(name, root);
        pill.Rect.Place(anchor, position, new Vector2(140, 48));
        Image.AddRounded(pill, 24, new Color(22, 24, 46, 220)).RaycastTarget = false;
        var image = UiKit.Icon(pill, "Icon", icon);
        image.Rect.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(40, 40));
        value = UiKit.Label(pill, "Value", "0", Fonts.Numbers, 32, Color.White);
        value.Rect.Stretch(50, 4, 14, 0);
        value.Alignment = HorizontalAlignment.Right;
        return pill;
    }

    private static Text Reward(SceneObject panel, string name, string icon, int column, Color colour)
    {
        var cell = new SceneObject(name, panel);
        // Each reward takes a third of the face as a fraction, so column 2 runs from 2/3 to 1. The
        // "f" keeps the division from rounding down to whole numbers.
        cell.Rect.AnchorMin = new Vector2(column / 3f, 0);
        cell.Rect.AnchorMax = new Vector2((column + 1) / 3f, 1);
        var image = UiKit.Icon(cell, "Icon", icon);
        image.Rect.Place(UiKit.TopCentre, new Vector2(0, 12), new Vector2(46, 46), UiKit.TopCentre);
        var value = UiKit.Label(cell, "Value", "0", Fonts.Numbers, 40, colour);
        value.Rect.Place(UiKit.BottomCentre, new Vector2(0, -10), new Vector2(150, 46), UiKit.BottomCentre);
        return value;
    }

    private static void WordsPanel(SceneObject root, GameResultsGUI controller)
    {
        var panel = UiKit.Panel(root, "WordsPanel");
        // Fixed in width but stretched in height: the top stays 450 below the screen's top and the
        // bottom 160 above its foot. A taller screen makes the panel taller, while the list inside
        // keeps its height.
        panel.Rect.AnchorMin = new Vector2(0.5f, 0);
        panel.Rect.AnchorMax = new Vector2(0.5f, 1);
        panel.Rect.OffsetMin = new Vector2(-245, 450);
        panel.Rect.OffsetMax = new Vector2(245, -160);
        var face = panel.FindRequired("Face");

        var header = new SceneObject("Header", face);
        header.Rect.AnchorMin = Vector2.Zero;
        header.Rect.AnchorMax = new Vector2(1, 0);
        header.Rect.OffsetMin = new Vector2(Inset, 24);
        header.Rect.OffsetMax = new Vector2(-Inset, 54);
        // The Score and Damage columns use the same fractions here and in the totals row, and both
        // rows have the same side insets, so headings and sums line up. Change the fractions in
        // both places.
        WordStatCell.Column(header, "Word", 0.05f, 0.55f, HorizontalAlignment.Left, Palette.Muted).Value = "Word";
        WordStatCell.Column(header, "Score", 0.55f, 0.77f, HorizontalAlignment.Center, Palette.Muted).Value = "Score";
        WordStatCell.Column(header, "Damage", 0.77f, 0.97f, HorizontalAlignment.Center, Palette.Muted).Value = "Damage";

        // Below the header with a gap, and exactly five rows tall: at rest and scrolled to the end no row is cut.
        var list = new SceneObject("WordStatCellContainer", face);
        list.Rect.AnchorMin = Vector2.Zero;
        list.Rect.AnchorMax = new Vector2(1, 0);
        list.Rect.OffsetMin = new Vector2(Inset - 8, 60);
        list.Rect.OffsetMax = new Vector2(-(Inset - 8), 60 + (VisibleWordRows * WordStatCell.Height) + 8);
        // Invisible, but it gives the list a surface to drag or scroll on between and beside the
        // rows.
        list.AddComponent<Image>().Color = Color.Transparent;
        // Clips the rows to the list's rectangle; without it, scrolled rows would show over the
        // header and the totals.
        list.AddComponent<RectMask>();
        controller.wordStatCellContainer = list.AddComponent<ScrollList>();
        controller.noWordsText = UiKit.Label(face, "NoWords", GameResultsGUI.NoWordsText, Fonts.Body, 20, Palette.Muted);
        controller.noWordsText.Rect.AnchorMin = Vector2.Zero;
        controller.noWordsText.Rect.AnchorMax = new Vector2(1, 0);
        // Takes the band of the second row, from one row height below the list's top to two, so
        // the message stands inside the empty list and not against the header.
        controller.noWordsText.Rect.OffsetMin = new Vector2(Inset, 60 + WordStatCell.Height);
        controller.noWordsText.Rect.OffsetMax = new Vector2(-Inset, 60 + (2 * WordStatCell.Height));
        controller.noWordsText.SceneObject.SetActive(false);
        // Just under the panel, where neither the rows nor the totals are.
        controller.scrollHint = UiKit.Label(panel, "ScrollHint", GameResultsGUI.ScrollHintText, Fonts.BodyBold, 17, Palette.Gem);
        controller.scrollHint.Rect.AnchorMin = new Vector2(0, 1);
        controller.scrollHint.Rect.AnchorMax = Vector2.One;
        // Measured from the panel's foot, from 14 above it to 8 below. It hangs from the panel and
        // not from the face, and starts hidden.
        controller.scrollHint.Rect.OffsetMin = new Vector2(Inset, -14);
        controller.scrollHint.Rect.OffsetMax = new Vector2(-Inset, 8);
        controller.scrollHint.SceneObject.SetActive(false);

        var totals = new SceneObject("Totals", face);
        totals.Rect.AnchorMin = new Vector2(0, 1);
        totals.Rect.AnchorMax = Vector2.One;
        // Anchored to the face's foot, 46 high, so the totals follow the bottom edge when the
        // panel grows.
        totals.Rect.OffsetMin = new Vector2(Inset, -68);
        totals.Rect.OffsetMax = new Vector2(-Inset, -22);
        Image.AddRounded(totals, 10, new Color(22, 24, 46, 200)).RaycastTarget = false;
        WordStatCell.Column(totals, "TotalLabel", 0.05f, 0.35f, HorizontalAlignment.Left, Palette.Muted).Value = "Words";
        // The label and the count split the width of the Word column above, 0.05 to 0.35 and 0.35
        // to 0.55, so Score still begins at 0.55.
        controller.totalWordsText = WordStatCell.Column(totals, "TotalWords", 0.35f, 0.55f, HorizontalAlignment.Left, Color.White);
        controller.totalScoreText = WordStatCell.Column(totals, "TotalScore", 0.55f, 0.77f, HorizontalAlignment.Center, Palette.Gold);
        controller.totalDamageText = WordStatCell.Column(totals, "TotalDamage", 0.77f, 0.97f, HorizontalAlignment.Center, Palette.HealthRed);
        controller.totalWordsText.Value = "0";
        // Score and damage start as a dash, not a zero, so a total that has not been written yet
        // cannot be read as a result of 0.
        controller.totalScoreText.Value = "-";
        controller.totalDamageText.Value = "-";
    }
}
