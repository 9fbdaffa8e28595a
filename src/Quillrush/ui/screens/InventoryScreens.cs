/*
 * Builds the card inventory and the window that shows one card in full. BuildMenu sets out a row
 * of equipped cards above a scrolling grid of found ones, and BuildDetail a panel on a darkened
 * background; each attaches its controller early and fills its fields as the parts are made. Cards
 * and value rows are not created here: the controllers get slot sizes, containers and, for the
 * rows, the StatRow function. Both card areas share one slot size and one OpenCardOptions.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>
/// "InventoryMenu" (the equipped slots and the found cards, which scroll) and "InventoryDetailMenu" (one card
/// in full over the inventory, with its values and their explanations).
/// </summary>
public static class InventoryScreens
{
    /// <summary>
    /// Used by both card areas, so equipped and found cards line up in the same columns.
    /// </summary>
    private static readonly Vector2 SlotSize = new(140, 196);
    private static readonly Vector2 SlotGap = new(14, 16);
    /// <summary>
    /// Three columns and the two gaps between them: 3 * 140 + 2 * 14 = 448. It must stay below
    /// SlotSize and SlotGap, because static fields are set in the order they are written and would
    /// still be zero if read earlier.
    /// </summary>
    private static readonly float GridWidth = (3 * SlotSize.X) + (2 * SlotGap.X);

    public static SceneObject BuildMenu(SceneObject parent)
    {
        var root = UiKit.Screen(StringConstants.TemplateInventoryMenu, parent);
        var menu = root.AddComponent<InventoryMenuGUI>();
        // The visible parts go under this object and not straight under the root, so the
        // controller can treat them as one through menu.content.
        var content = new SceneObject("Content", root);
        content.Rect.Stretch();

        var back = new SceneObject("CloseButton", content);
        back.Rect.Place(Vector2.Zero, new Vector2(16, 18), new Vector2(56, 56), Vector2.Zero);
        var backFace = back.AddComponent<Image>();
        backFace.Sprite = GeneratedSprites.Get(SpriteNames.ButtonSecondary);
        backFace.Type = ImageType.Sliced;
        backFace.BorderScale = 0.5f;
        back.AddComponent<Button>();
        UiKit.Icon(back, "Icon", SpriteNames.IconBack).Rect.Stretch(12, 10, 12, 14);
        // The controller takes the scene object, not the Button component on it.
        menu.closeButton = back;
        var title = UiKit.Title(content, "Title", "Cards", 40);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 20), new Vector2(300, 52), UiKit.TopCentre);

        Heading(content, "EquippedHeading", "Equipped", "Cast in battle", 92);
        var equippedArea = new SceneObject("EquippedCards", content);
        // One row only: as tall as a slot and three slots wide, ending at 330, above the next
        // heading at 362.
        equippedArea.Rect.Place(UiKit.TopCentre, new Vector2(0, 134), new Vector2(GridWidth, SlotSize.Y), UiKit.TopCentre);
        menu.equippedCards = equippedArea.AddComponent<EquippedCardInventory>();
        (menu.equippedCards.slotSize, menu.equippedCards.slotGap) = (SlotSize, SlotGap);

        // Heading returns its right-hand text, which is empty here and becomes the count that the
        // controller writes. The equipped heading has a fixed text there, so its result is
        // dropped.
        var foundCount = Heading(content, "FoundHeading", "Found cards", string.Empty, 362);
        menu.foundCountText = foundCount;
        var panel = UiKit.Panel(content, "FoundPanel");
        panel.Rect.Place(UiKit.TopCentre, new Vector2(0, 402), new Vector2(516, 542), UiKit.TopCentre);
        var face = panel.FindRequired("Face");
        var listHolder = new SceneObject("FoundList", face);
        listHolder.Rect.Stretch(6, 10, 6, 10);
        var list = listHolder.AddComponent<ScrollList>();
        // Content and grid both begin 400 tall. That is less than two rows of cards, 2 * 196 + 16
        // = 408, so neither height says anything about how many cards there are.
        var listContent = list.CreateContent(400);
        var grid = new SceneObject("FoundCards", listContent);
        grid.Rect.Place(UiKit.TopCentre, new Vector2(0, 16), new Vector2(GridWidth, 400), UiKit.TopCentre);
        menu.foundCards = grid.AddComponent<FoundCardInventory>();
        (menu.foundCards.slotSize, menu.foundCards.slotGap) = (SlotSize, SlotGap);
        menu.foundCardsList = list;
        menu.findMoreText = UiKit.Label(listContent, "FindMore", "Win story battles to find more cards.", Fonts.Body, 19, Palette.Muted);
        // Starts at the top of the scrolling content, where the grid is as well; the controller
        // holds both and can move the text.
        menu.findMoreText.Rect.Place(UiKit.TopCentre, Vector2.Zero, new Vector2(460, 26), UiKit.TopCentre);

        // One object goes to both areas, so each can know of a card whose options were opened in
        // the other.
        var shared = new OpenCardOptions();
        menu.equippedCards.CurrentOpenMenuOptions = shared;
        menu.foundCards.CurrentOpenMenuOptions = shared;
        menu.content = content;
        return root;
    }

    public static SceneObject BuildDetail(SceneObject parent)
    {
        var root = new SceneObject(StringConstants.TemplateInventoryDetailMenu, parent);
        root.Rect.Stretch();
        // Covers the inventory at an opacity of 185 out of 255, about 73 percent, so it stays
        // faintly visible behind the panel.
        root.AddComponent<Image>().Color = new Color(8, 9, 20, 185);
        var menu = root.AddComponent<InventoryItemDetailGUI>();
        var panel = UiKit.Panel(root, "Panel");
        panel.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(InventoryItemDetailGUI.PanelWidth, 760));
        menu.panel = panel;
        var face = panel.FindRequired("Face");

        var art = new SceneObject("Art", face);
        art.Rect.Place(UiKit.TopCentre, new Vector2(0, 34), new Vector2(170, 170), UiKit.TopCentre);
        var glow = UiKit.Icon(art, "Glow", SpriteNames.Glow);
        glow.PreserveAspect = false;
        glow.Rect.Stretch(-40, -40, -40, -40);
        glow.Color = new Color(255, 255, 255, 60);
        // White leaves the choice of colour to the controller, as the lightning icon below does
        // only until another sprite is set.
        menu.imageBackground = Image.AddRounded(art, 22, Color.White);
        UiKit.Rim(art, 3, 60);
        menu.image = UiKit.Icon(art, "Image", SpriteNames.IconLightning);
        menu.image.Rect.Stretch(28, 28, 28, 28);
        var cost = new SceneObject("ElixirCost", art);
        // Anchored to the art's top right corner and pushed out by 14 both ways, so the cost badge
        // overlaps the edge.
        cost.Rect.Place(new Vector2(1, 0), new Vector2(14, -14), new Vector2(56, 56), new Vector2(1, 0));
        UiKit.Disc(cost, Palette.Elixir);
        menu.elixirText = UiKit.Label(cost, "Value", string.Empty, Fonts.Numbers, 32, Color.White);
        menu.elixirText.Rect.Stretch(0, 4, 0, 0);

        menu.titleText = UiKit.Title(face, "Title", string.Empty, 36);
        menu.titleText.Rect.Place(UiKit.TopCentre, new Vector2(0, 222), new Vector2(420, 48), UiKit.TopCentre);
        menu.titleText.AutoShrink = true;
        menu.descriptionText = UiKit.Label(face, "Description", string.Empty, Fonts.Body, 22, Palette.MutedText);
        menu.descriptionText.Rect.Place(UiKit.TopCentre, new Vector2(0, 278), new Vector2(410, 96), UiKit.TopCentre);
        menu.descriptionText.Wrap = true;
        var rows = new SceneObject("StatRows", face);
        // Room for three rows at the pitch the controller's StatRow defines; the holder starts
        // empty.
        rows.Rect.Place(UiKit.TopCentre, new Vector2(0, InventoryItemDetailGUI.RowsTop), new Vector2(420, 3 * InventoryItemDetailGUI.StatRow.Height), UiKit.TopCentre);
        menu.statRows = rows;
        // Handing over the function keeps the look of a row here, while the controller decides
        // when to make one and how many.
        menu.makeRow = StatRow;

        var close = UiKit.Button(face, "CloseButton", "Close", SpriteNames.ButtonSecondary);
        close.Rect.Place(UiKit.BottomCentre, new Vector2(0, -30), new Vector2(240, 70), UiKit.BottomCentre);
        menu.closeButton = close.SceneObject;
        // A child of the root, not of the panel, and made last, so it can lie over the panel and
        // reach beyond it.
        menu.toolTip = HudWidgets.ToolTip(root);
        return root;
    }

    /// <summary>
    /// Makes a title on the left and a smaller detail on the right, and returns the detail, since
    /// that is the text that may change. The 6 added to y brings the smaller letters level with the
    /// title.
    /// </summary>
    private static Text Heading(SceneObject parent, string name, string title, string detail, float y)
    {
        var heading = UiKit.Label(parent, name, title, Fonts.Title, 24, Palette.Gold);
        heading.Rect.Place(Vector2.Zero, new Vector2(27, y), new Vector2(260, 34), Vector2.Zero);
        heading.Alignment = HorizontalAlignment.Left;
        var side = UiKit.Label(parent, name + "Detail", detail, Fonts.BodyBold, 18, Palette.Muted);
        side.Rect.Place(new Vector2(1, 0), new Vector2(-27, y + 6), new Vector2(220, 26), new Vector2(1, 0));
        side.Alignment = HorizontalAlignment.Right;
        return side;
    }

    private static InventoryItemDetailGUI.StatRow StatRow(SceneObject parent)
    {
        var row = new SceneObject("StatRow", parent);
        // The row is 8 shorter than the pitch, which leaves that gap between stacked rows. It is
        // placed at zero, so rows lie on top of each other until the caller moves them.
        row.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(420, InventoryItemDetailGUI.StatRow.Height - 8), Vector2.Zero);
        var back = Image.AddRounded(row, 14, new Color(0, 0, 0, 60));
        var label = UiKit.Label(row, "Label", string.Empty, Fonts.BodyBold, 22, Color.White);
        label.Rect.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(220, 30), new Vector2(0, 0.5f));
        label.Alignment = HorizontalAlignment.Left;
        var value = UiKit.Label(row, "Value", string.Empty, Fonts.BodyBold, 25, Palette.Gold);
        // Ends 64 from the right edge, clear of the info button, which takes up 12 to 50.
        value.Rect.Place(new Vector2(1, 0.5f), new Vector2(-64, 2), new Vector2(120, 34), new Vector2(1, 0.5f));
        value.Alignment = HorizontalAlignment.Right;
        var info = new SceneObject("InfoButton", row);
        info.Rect.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(38, 38), new Vector2(1, 0.5f));
        // The disc is what takes the press of the info button.
        UiKit.Disc(info, new Color(74, 79, 133)).RaycastTarget = true;
        var mark = UiKit.Label(info, "Mark", "?", Fonts.BodyBold, 22, Color.White);
        mark.Rect.Stretch(0, 2, 0, 0);
        // Bundles the parts the controller needs to fill and move the row, and adds the Button to
        // the info object on the way.
        return new InventoryItemDetailGUI.StatRow(row, label, value, info.AddComponent<Button>());
    }
}
