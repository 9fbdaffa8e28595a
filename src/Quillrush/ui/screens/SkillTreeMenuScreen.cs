/*
 * Builds the skill screen: resources, tabs, a tree of nine node slots, a details panel and a
 * hidden confirmation window. Build creates the SkillTreeUI first, because the later parts are
 * stored in its fields and the details panel subscribes one of its methods to the upgrade button.
 * Nodes are blank and inactive when built; SlotCentre alone decides where they stand, and Links
 * uses it too, so lines and nodes agree. Left and Cost are the shared makers of texts and prices
 * for the two panels.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"SkillTreeMenu": the resources, a tab per tree, the tree as a root over two branches, the chosen node's details, and the confirmation.</summary>
public static class SkillTreeMenuScreen
{
    /// <summary>
    /// One root and four rows of two. The number is tied to the five row heights of the tree and to
    /// slot 7 in Links, which stands for the last row; a change here needs those changed as well.
    /// </summary>
    public const int Slots = 9;

    /// <summary>The panel sprite's face starts this far inside its rectangle.</summary>
    private const float Inset = 40;
    /// <summary>
    /// With five rows of 80 the tree covers 206 to 606, just above the details panel at 614.
    /// </summary>
    private const float TreeTop = 206;
    private const float RowHeight = 80;
    private const float ColumnX = 122;
    private static readonly Vector2 NodeSize = new(222, 60);

    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen("SkillTreeMenu", parent);
        var ui = root.AddComponent<SkillTreeUI>();
        // Made early because the resource bar needs it, then moved to the end of the root's
        // children once everything else exists, so it is drawn on top.
        var toolTip = HudWidgets.ToolTip(root);
        HudWidgets.ResourceBar(root, toolTip);

        var title = UiKit.Title(root, "Title", "Skills", 38);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 74), new Vector2(300, 50), UiKit.TopCentre);
        ui.closeButton = UiKit.Button(root, "CloseButton", string.Empty, "button_secondary");
        ui.closeButton.Rect.Place(Vector2.Zero, new Vector2(20, 76), new Vector2(58, 52), Vector2.Zero);
        UiKit.Icon(ui.closeButton.SceneObject, "Icon", "icon_back").Rect.Place(UiKit.Centre, new Vector2(0, -3), new Vector2(30, 30));

        // One tab for each entry of TreeTypes, in that order, captioned with the entry's own
        // ToString. The size given to Create is repeated in Place, so change both together.
        ui.tabBar = TabBar.Create(root, "TabBar", new Vector2(504, 58),
            [.. SkillTreeContent.TreeTypes.Select(t => (t.ToString(), StatIcons.For(t)))]);
        ui.tabBar.Rect.Place(UiKit.TopCentre, new Vector2(0, 134), new Vector2(504, 58), UiKit.TopCentre);

        var tree = new SceneObject("Tree", root);
        tree.Rect.Place(UiKit.TopCentre, new Vector2(0, TreeTop), new Vector2(540, RowHeight * 5), UiKit.TopCentre);
        ui.canvasGroup = tree.AddComponent<CanvasGroup>();
        // The tree starts fully transparent and Build leaves it so; it shows only after the alpha
        // is raised through ui.canvasGroup.
        ui.canvasGroup.Alpha = 0f;
        // The lines go in before the nodes, so the nodes cover the lines where they cross.
        Links(tree);
        // The list is in slot order, so the index of a node is its slot number and gives its
        // place: index 3 is the second row on the left.
        ui.skillNodes = [.. Enumerable.Range(0, Slots).Select(i => Node(tree, i))];
        // Falls back to an empty list when the skill trees are not loaded, so the screen can still
        // be built without them. The list is a new one, but it is read only at this moment: trees
        // loaded later do not appear in it.
        ui.rootNodes = [.. CommonData.skillTrees?.Roots ?? []];

        ui.detailPanel = Detail(root, ui);
        ui.confirmWindow = ConfirmWindow(root);
        toolTip.SceneObject.SetAsLastSibling();
        return root;
    }

    /// <summary>Slot 0 is the root at the top; the others alternate between the left and the right branch, row by row.</summary>
    private static Vector2 SlotCentre(int slot) => slot == 0
        ? new Vector2(0, RowHeight / 2)
        : new Vector2(slot % 2 == 1 ? -ColumnX : ColumnX, (((slot + 1) / 2) + 0.5f) * RowHeight);

    /// <summary>
    /// Draws the trunk from the root down to the split, a crossbar there and one long line per
    /// branch. With rows of 80 the root's centre is at 40 and the split at 80; the branches run
    /// from 80 to 360, the centre of slots 7 and 8, behind the nodes between.
    /// </summary>
    private static void Links(SceneObject tree)
    {
        var top = SlotCentre(0);
        var split = top.Y + (RowHeight / 2);
        Link(tree, new Vector2(0, top.Y), new Vector2(0, split));
        Link(tree, new Vector2(-ColumnX, split), new Vector2(ColumnX, split));
        foreach (var x in new[] { -ColumnX, ColumnX })
        {
            Link(tree, new Vector2(x, split), new Vector2(x, SlotCentre(7).Y));
        }
    }

    /// <summary>
    /// Draws a bar as the box around both points, so it suits only level or upright lines; a
    /// slanted pair would give a filled rectangle.
    /// </summary>
    private static void Link(SceneObject tree, Vector2 from, Vector2 to)
    {
        const float Thickness = 8;
        var line = new SceneObject("Link", tree);
        // Adding the thickness to both sides gives the line its breadth and lets it run 4 past
        // each end, which closes the corners. The crossbar from -122 to 122 becomes 252 by 8.
        var size = new Vector2(Math.Abs(to.X - from.X) + Thickness, Math.Abs(to.Y - from.Y) + Thickness);
        line.Rect.Place(UiKit.TopCentre, (from + to) / 2, size);
        Image.AddRounded(line, 4, SkillTreeColours.Link).RaycastTarget = false;
    }

    /// <summary>
    /// Builds one blank node with every mark it may need and wires them to its SkillNode. Children
    /// added later are drawn above earlier ones, so the order outline, face, contents, timer,
    /// completed mark matters.
    /// </summary>
    private static SkillNode Node(SceneObject tree, int slot)
    {
        var holder = new SceneObject($"SkillNode{slot}", tree);
        holder.Rect.Place(UiKit.TopCentre, SlotCentre(slot), NodeSize);
        var outline = new SceneObject("SelectionOutline", holder);
        // Reaches 5 beyond the node on each side; the face added next covers the middle, so only a
        // gold rim is seen.
        outline.Rect.Stretch(-5, -5, -5, -5);
        Image.AddRounded(outline, 20, Palette.Gold).RaycastTarget = false;
        var face = Image.AddRounded(new SceneObject("Face", holder), 16, SkillTreeColours.Locked);
        face.Rect.Stretch();
        var node = holder.AddComponent<SkillNode>();
        // The SkillNode must exist before this line, as its method is the button's handler.
        holder.AddComponent<Button>().OnClick += node.DidTapNode;

        var icon = UiKit.Icon(holder, "SkillIcon", "icon_star");
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(38, 38), new Vector2(0, 0.5f));
        var name = UiKit.Label(holder, "Name", string.Empty, Fonts.BodyBold, 18, Color.White);
        // Insets keep the name between icon and price. The icon ends at 12 + 38 = 50; on the right
        // the star and digits take 34 + 26 = 60. In a node 222 wide that leaves 222 - 58 - 62 =
        // 102, hence the wrapping and shrinking.
        name.Rect.Stretch(58, 6, 62, 6);
        name.Alignment = HorizontalAlignment.Left;
        name.Wrap = true;
        name.AutoShrink = true;
        // The cost reads as one figure: its digits, then the star, on the node's middle line.
        var star = UiKit.Icon(holder, "PointsIcon", "icon_star");
        star.Rect.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(22, 22), new Vector2(1, 0.5f));
        var points = UiKit.Label(holder, "SkillPoints", string.Empty, Fonts.Numbers, 24, Palette.Elixir);
        points.Rect.Place(new Vector2(1, 0.5f), new Vector2(-34, 2), new Vector2(26, 28), new Vector2(1, 0.5f));
        points.Alignment = HorizontalAlignment.Right;

        var timer = new SceneObject("UnlockingTimer", holder);
        timer.Rect.Stretch();
        var fill = Image.AddRounded(timer, 16, new Color(94, 234, 212, 70));
        // The tint spans the node and is revealed sideways by its fill amount, so it can show
        // progress without being resized. It ignores presses so that the node can still be tapped.
        fill.Fill = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var left = UiKit.Label(timer, "TimeLeft", string.Empty, Fonts.BodyBold, 15, Palette.Gem);
        left.Rect.Place(new Vector2(0, 1), new Vector2(58, -2), new Vector2(150, 20), new Vector2(0, 1));
        left.Alignment = HorizontalAlignment.Left;

        var done = new SceneObject("CompletedMark", holder);
        // Centred 4 inside the top right corner; being 28 wide, it sticks out 14 - 4 = 10 past
        // both edges.
        done.Rect.Place(new Vector2(1, 0), new Vector2(-4, 4), new Vector2(28, 28), UiKit.Centre);
        var disc = done.AddComponent<Image>();
        disc.Sprite = GeneratedSprites.Get("circle");
        disc.Color = Palette.HealthGreen;
        disc.RaycastTarget = false;
        UiKit.Icon(done, "Check", "icon_check").Rect.Stretch(5, 5, 5, 5);

        node.nameText = name;
        node.skillPointsText = points;
        node.selectionOutline = outline;
        node.backgroundImage = face;
        node.skillImage = icon;
        node.unlockingTimer = fill;
        node.unlockingTimeText = left;
        node.completedMark = done;
        // The three marks are switched off one by one besides the holder, so activating a slot
        // shows a plain node and each state has to be turned on by itself.
        outline.SetActive(false);
        timer.SetActive(false);
        done.SetActive(false);
        holder.SetActive(false);
        return node;
    }

    /// <summary>
    /// Builds the panel for the chosen node and returns its controller with the texts still empty.
    /// It takes the SkillTreeUI only to connect the upgrade button to it.
    /// </summary>
    private static SkillTreeDetailUI Detail(SceneObject root, SkillTreeUI ui)
    {
        var panel = UiKit.Panel(root, "SkillTreeDetailUI");
        panel.Rect.Place(UiKit.TopCentre, new Vector2(0, 614), new Vector2(504, 334), UiKit.TopCentre);
        var face = panel.FindRequired("Face");
        var detail = panel.AddComponent<SkillTreeDetailUI>();

        detail.treeTypeText = Left(face, "TreeType", Fonts.BodyBold, 17, Palette.Muted, new Vector2(Inset, 30), 200);
        detail.skillNameText = Left(face, "SkillName", Fonts.Rounded, 28, Palette.Gold, new Vector2(Inset, 50), 430);
        detail.descriptionText = Left(face, "Description", Fonts.Body, 19, Palette.MutedText, new Vector2(Inset, 88), 430);
        detail.descriptionText.Wrap = true;
        // Left makes a text one line high, here 19 + 8 = 27. A height of 50 lets the description
        // wrap and ends it at 88 + 50 = 138, just above the stat icon at 140.
        detail.descriptionText.Rect.Size = new Vector2(430, 50);

        detail.statIcon = UiKit.Icon(face, "StatIcon", "icon_heart");
        detail.statIcon.Rect.Place(Vector2.Zero, new Vector2(Inset, 140), new Vector2(40, 40), Vector2.Zero);
        // The stat reads from left to right as icon, value, arrow, new value. Each value is 80
        // wide, so the first ends at Inset + 130, where the arrow begins.
        detail.currentStatText = Left(face, "CurrentStat", Fonts.Numbers, 40, Color.White, new Vector2(Inset + 50, 137), 80);
        UiKit.Icon(face, "Arrow", "icon_play").Rect.Place(Vector2.Zero, new Vector2(Inset + 130, 148), new Vector2(24, 24), Vector2.Zero);
        detail.afterStatText = Left(face, "AfterStat", Fonts.Numbers, 40, Palette.HealthGreen, new Vector2(Inset + 166, 137), 80);

        detail.skillPointCostText = Cost(face, "SkillPointCost", "icon_star", 0, Palette.Elixir);
        detail.coinCostText = Cost(face, "CoinCost", "icon_coin", 1, Palette.Gold);
        detail.timeCostText = Cost(face, "TimeCost", "icon_clock", 2, Color.White);

        detail.upgradeButton = UiKit.Button(face, "UpgradeButton", SkillTreeDetailUI.UpgradeCaption);
        detail.upgradeButton.Rect.Place(UiKit.TopCentre, new Vector2(0, 244), new Vector2(320, 66), UiKit.TopCentre);
        detail.upgradeButtonText = detail.upgradeButton.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        // Leaves room for the gem, which is centred at 42 and 34 wide and so ends at 59. The inset
        // stays when the gem is hidden.
        detail.upgradeButtonText.Rect.Stretch(64, 0, 24, 6);
        var gem = UiKit.Icon(detail.upgradeButton.SceneObject, "GemIcon", "icon_gem");
        gem.Rect.Place(new Vector2(0, 0.5f), new Vector2(42, -3), new Vector2(34, 34));
        detail.gemIcon = gem.SceneObject;
        // Hidden at first; the gem is switched on through detail.gemIcon.
        gem.SceneObject.SetActive(false);
        detail.upgradeButton.OnClick += ui.DidTapUpgradeCurrentSkillNodeDetail;
        return detail;
    }

    /// <summary>
    /// Builds the question shown before an upgrade, as a veil over the whole screen with a panel in
    /// its middle. It is created after the other parts so that it covers them.
    /// </summary>
    private static SkillUpgradeConfirmWindow ConfirmWindow(SceneObject root)
    {
        var layer = new SceneObject("SkillUpgradeConfirmWindow", root);
        layer.Rect.Stretch();
        layer.AddComponent<Image>().Color = new Color(8, 9, 20, 180);
        var window = layer.AddComponent<SkillUpgradeConfirmWindow>();
        window.canvasGroup = layer.AddComponent<CanvasGroup>();
        // The window is hidden twice, by this alpha and by being inactive at the end; showing it
        // means undoing both.
        window.canvasGroup.Alpha = 0f;
        var panel = UiKit.Panel(layer, "Panel");
        panel.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(460, 460));
        var face = panel.FindRequired("Face");

        var title = UiKit.Title(face, "Title", "Upgrade skill?", 34);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 28), new Vector2(400, 46), UiKit.TopCentre);
        window.statIcon = UiKit.Icon(face, "StatIcon", "icon_heart");
        // The row is balanced about the middle: icon -154 to -106, old value -100 to 0, arrow 6 to
        // 34, new value 50 to 150.
        window.statIcon.Rect.Place(UiKit.TopCentre, new Vector2(-130, 96), new Vector2(48, 48), UiKit.TopCentre);
        window.beforeStatText = UiKit.Label(face, "BeforeStat", string.Empty, Fonts.Numbers, 52, Color.White);
        window.beforeStatText.Rect.Place(UiKit.TopCentre, new Vector2(-50, 90), new Vector2(100, 60), UiKit.TopCentre);
        UiKit.Icon(face, "Arrow", "icon_play").Rect.Place(UiKit.TopCentre, new Vector2(20, 106), new Vector2(28, 28), UiKit.TopCentre);
        window.afterStatText = UiKit.Label(face, "AfterStat", string.Empty, Fonts.Numbers, 52, Palette.HealthGreen);
        window.afterStatText.Rect.Place(UiKit.TopCentre, new Vector2(100, 90), new Vector2(100, 60), UiKit.TopCentre);

        // The narrower step of 128 fits three prices into this smaller panel, and y 166 puts their
        // lower edge at 166 + 44 = 210, above the description at 222.
        window.skillPointsText = Cost(face, "SkillPoints", "icon_star", 0, Palette.Elixir, 166, 128);
        window.coinsText = Cost(face, "Coins", "icon_coin", 1, Palette.Gold, 166, 128);
        window.timeText = Cost(face, "Time", "icon_clock", 2, Color.White, 166, 128);

        window.descriptionText = UiKit.Label(face, "Description", string.Empty, Fonts.Body, 21, Palette.MutedText);
        window.descriptionText.Rect.Place(UiKit.TopCentre, new Vector2(0, 222), new Vector2(400, 84), UiKit.TopCentre);
        window.descriptionText.Wrap = true;
        window.descriptionText.AutoShrink = true;

        window.confirmButton = UiKit.Button(face, "ConfirmButton", "Upgrade");
        window.confirmButton.Rect.Place(new Vector2(0.5f, 1), new Vector2(92, -30), new Vector2(180, 70), new Vector2(0.5f, 1));
        window.cancelButton = UiKit.Button(face, "CancelButton", "Cancel", "button_secondary");
        window.cancelButton.Rect.Place(new Vector2(0.5f, 1), new Vector2(-104, -30), new Vector2(180, 70), new Vector2(0.5f, 1));
        // Both answers go to the window itself, unlike the upgrade button of the details panel,
        // which calls the SkillTreeUI.
        window.confirmButton.OnClick += window.DidTapConfirm;
        window.cancelButton.OnClick += window.DidTapCancel;
        layer.SetActive(false);
        return window;
    }

    /// <summary>
    /// Makes an empty text, left-aligned and placed by its top left corner. The height follows the
    /// font size plus 8, enough for one line; callers that wrap must set a larger size afterwards.
    /// </summary>
    private static Text Left(SceneObject parent, string name, string font, float size, Color colour, Vector2 at, float width)
    {
        var text = UiKit.Label(parent, name, string.Empty, font, size, colour);
        text.Rect.Place(Vector2.Zero, at, new Vector2(width, size + 8), Vector2.Zero);
        text.Alignment = HorizontalAlignment.Left;
        text.AutoShrink = true;
        return text;
    }

    /// <summary>One of three prices in a row: an icon and its amount.</summary>
    private static Text Cost(SceneObject parent, string name, string icon, int column, Color colour, float y = 190, float step = 146)
    {
        var cell = new SceneObject(name, parent);
        // Centres the three cells in the parent. A cell is 8 narrower than its step, and the 4
        // puts half of that gap on each side: for a parent 504 wide and a step of 146, (504 - 438)
        // / 2 + 4 = 37, so cells start at 37, 183 and 329 and the last ends at 467. The parent's
        // size is read now, so it must be set before the call.
        var left = ((parent.Rect.Size.X - (3 * step)) / 2) + 4;
        cell.Rect.Place(Vector2.Zero, new Vector2(left + (column * step), y), new Vector2(step - 8, 44), Vector2.Zero);
        Image.AddRounded(cell, 12, new Color(22, 24, 46, 200)).RaycastTarget = false;
        UiKit.Icon(cell, "Icon", icon).Rect.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(30, 30), new Vector2(0, 0.5f));
        var value = UiKit.Label(cell, "Value", string.Empty, Fonts.Rounded, 22, colour);
        // Starts past the icon, which ends at 8 + 30 = 38. Narrow cells leave little room for
        // large amounts, so the text shrinks to fit.
        value.Rect.Stretch(44, 0, 8, 2);
        value.Alignment = HorizontalAlignment.Left;
        value.AutoShrink = true;
        return value;
    }
}
