/*
 * Builds the character menu's node tree in code and hands the widgets that change later to the
 * CharacterMenuGUI component on its root. Build lays the page out from top to bottom and calls
 * LevelUpButtons, Stats, NavigationButton and LevelUpPanel for its sections; these fill the
 * controller's fields or return a widget for Build to store. The class keeps no state, so the tree
 * and the controller are the whole result. Order matters, since a later sibling draws over an
 * earlier one: the level-up layer follows the page it covers, and the tooltip is moved to the end.
 * Offsets grow downwards and assume a 540-wide layout.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"CharacterMenu": the resources, the hero on a stage with its level and experience, its stats, the skills and power-ups, and the level-up panel.</summary>
public static class CharacterMenuScreen
{
    /// <summary>
    /// Each call makes a new tree under parent and returns its root, which carries the controller.
    /// Name, level and timer texts start empty and the stats start at "0", so the controller has to
    /// write them before the page says anything about the player.
    /// </summary>
    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen("CharacterMenu", parent);
        var controller = root.AddComponent<CharacterMenuGUI>();
        // Made before the rest because the resource bar needs a reference to it, although it has
        // to end up drawn on top; the last step of Build puts that right.
        var toolTip = HudWidgets.ToolTip(root);
        HudWidgets.ResourceBar(root, toolTip);

        controller.displayNameText = UiKit.Title(root, "DisplayName", string.Empty, 36);
        controller.displayNameText.Rect.Place(UiKit.TopCentre, new Vector2(0, 80), new Vector2(460, 50), UiKit.TopCentre);
        controller.displayNameText.AutoShrink = true;
        controller.levelText = UiKit.Label(root, "Level", string.Empty, Fonts.Rounded, 28, Palette.Gold);
        controller.levelText.Rect.Place(UiKit.TopCentre, new Vector2(0, 130), new Vector2(300, 36), UiKit.TopCentre);

        var stage = new SceneObject("Stage", root);
        stage.Rect.Place(UiKit.TopCentre, new Vector2(0, 166), new Vector2(540, 300), UiKit.TopCentre);
        // Glow, shadow and hero parent are created in back-to-front order, so a figure placed
        // under HeroParent stands in front of the other two.
        var glow = UiKit.Icon(stage, "Glow", "glow");
        glow.Rect.Place(UiKit.Centre, new Vector2(0, 10), new Vector2(360, 360));
        glow.Color = new Color(167, 139, 250, 140);
        var shadow = UiKit.Icon(stage, "Shadow", SpriteNames.Circle);
        // The circle sprite is squashed into a 150 by 24 ellipse to look like a shadow on the
        // floor; keeping its aspect would leave a small round dot instead.
        shadow.PreserveAspect = false;
        shadow.Color = new Color(0, 0, 0, 90);
        shadow.Rect.Place(UiKit.BottomCentre, new Vector2(0, -44), new Vector2(150, 24));
        controller.heroParent = new SceneObject("HeroParent", stage);
        controller.heroParent.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(230, 300));
        controller.tierBar = TierBar.Create(root, "TierBar", new Vector2(260, 28));
        // This lies over the top of the stage, which spans 166 to 466, while the bar spans 168 to
        // 196. It hangs from the root and is made after the stage, so it draws in front of the
        // hero.
        controller.tierBar.Rect.Place(UiKit.TopCentre, new Vector2(0, 168), new Vector2(260, 28), UiKit.TopCentre);
        var codeCaption = UiKit.Label(root, "FriendCodeCaption", "Friend code", Fonts.BodyBold, 15, Palette.Muted);
        codeCaption.Rect.Place(Vector2.Zero, new Vector2(18, 206), new Vector2(200, 20), Vector2.Zero);
        codeCaption.Alignment = HorizontalAlignment.Left;
        controller.friendCodeText = FriendsScreen.CopyPill(root, "FriendCodeButton", new Vector2(12, 228), new Vector2(210, 46), copyWidth: 70);
        controller.heroPosition = new Vector2(0, -1);
        controller.heroScale = 0.8f;

        controller.xpBar = XpBar.Create(root, "XpBar", new Vector2(380, 34), isEndOfBattle: false);
        controller.xpBar.Rect.Place(UiKit.TopCentre, new Vector2(0, 478), new Vector2(380, 34), UiKit.TopCentre);

        LevelUpButtons(root, controller);
        Stats(root, controller);

        var skills = NavigationButton(root, "SkillsButton", "Skills", "icon_star", 0);
        var powerUps = NavigationButton(root, "PowerUpsButton", "Power-ups", "icon_lightning", 1);
        controller.skillsButton = skills;
        controller.powerUpsButton = powerUps;
        // The mark is a child of the power-ups button, so it moves and hides with it. The
        // controller gets the node itself and can switch the whole mark on or off.
        controller.powerUpsNotification = NotificationMark(powerUps.SceneObject);

        controller.closeButton = UiKit.Button(root, "CloseButton", "Back", "button_secondary");
        controller.closeButton.Rect.Place(UiKit.BottomCentre, new Vector2(0, -28), new Vector2(240, 72), UiKit.BottomCentre);

        controller.levelUpUi = LevelUpPanel(root);
        // Must come after the level-up layer is added: that layer fills the screen and would
        // otherwise cover the tooltip.
        toolTip.SceneObject.SetAsLastSibling();
        return root;
    }

    /// <summary>
    /// Makes three alternatives for the strip under the experience bar: a level-up button, a button
    /// with a running time, and a plain hint. All of them start inactive, so the strip stays empty
    /// until one is switched on. They overlap, so two active at once would draw over each other.
    /// </summary>
    private static void LevelUpButtons(SceneObject root, CharacterMenuGUI controller)
    {
        var main = UiKit.Button(root, "LevelUpButtonMainUI", "Level Up");
        main.Rect.Place(UiKit.TopCentre, new Vector2(0, 530), new Vector2(280, 72), UiKit.TopCentre);
        main.SceneObject.SetActive(false);
        controller.levelUpButtonMainUI = main;

        var timer = UiKit.Button(root, "LevelUpTimerButton", string.Empty, "button_secondary");
        // The same rectangle as the main button, 530 to 602, so swapping one for the other moves
        // nothing. Change both together, and keep the foot above the stats panel at 618.
        timer.Rect.Place(UiKit.TopCentre, new Vector2(0, 530), new Vector2(280, 72), UiKit.TopCentre);
        var clock = UiKit.Icon(timer.SceneObject, "Icon", "icon_clock");
        clock.Rect.Place(new Vector2(0, 0.5f), new Vector2(46, -3), new Vector2(38, 38));
        controller.timerNextLevelText = UiKit.Label(timer.SceneObject, "NextLevel", string.Empty, Fonts.BodyBold, 18, Palette.MutedText);
        // The two lines share the left edge 84, clear of the clock: the small one spans 8 to 32
        // and the large one 30 to 62 inside the 72-high button.
        controller.timerNextLevelText.Rect.Place(Vector2.Zero, new Vector2(84, 8), new Vector2(180, 24), Vector2.Zero);
        controller.timerNextLevelText.Alignment = HorizontalAlignment.Left;
        controller.timerRemainingText = UiKit.Label(timer.SceneObject, "Remaining", string.Empty, Fonts.Rounded, 26, Color.White);
        controller.timerRemainingText.Rect.Place(Vector2.Zero, new Vector2(84, 30), new Vector2(180, 32), Vector2.Zero);
        controller.timerRemainingText.Alignment = HorizontalAlignment.Left;
        timer.SceneObject.SetActive(false);
        controller.levelUpTimerButton = timer;

        controller.nextLevelHintText = UiKit.Label(root, "NextLevelHint", string.Empty, Fonts.BodyBold, 21, Palette.MutedText);
        // Centred on the strip the buttons use: 544 plus half of 44 is 566, the same middle as 530
        // plus half of 72.
        controller.nextLevelHintText.Rect.Place(UiKit.TopCentre, new Vector2(0, 544), new Vector2(440, 44), UiKit.TopCentre);
        controller.nextLevelHintText.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Fills one panel with three equal cells, numbered 0 to 2 from the left, and keeps just the
    /// value text of each for the controller.
    /// </summary>
    private static void Stats(SceneObject root, CharacterMenuGUI controller)
    {
        var panel = UiKit.Panel(root, "StatsPanel");
        panel.Rect.Place(UiKit.TopCentre, new Vector2(0, 618), new Vector2(480, 112), UiKit.TopCentre);
        // Found by name, so this depends on UiKit.Panel giving its panel a child called "Face".
        // Content goes on that child and not on the panel itself.
        var face = panel.FindRequired("Face");
        controller.healthText = Stat(face, SkillType.Health, "Health", Palette.HealthGreen, 0);
        controller.attackText = Stat(face, SkillType.Attack, "Attack", Palette.HealthRed, 1);
        controller.defenseText = Stat(face, SkillType.Defense, "Defense", StatIcons.DefenseColour, 2);
    }

    /// <summary>
    /// Builds one cell and returns its number text; the icon and the caption are never touched
    /// again from here. The type picks the icon, while the caption and colour come from the caller,
    /// so the three arguments have to agree.
    /// </summary>
    private static Text Stat(SceneObject panel, SkillType type, string label, Color colour, int column)
    {
        var cell = new SceneObject(label, panel);
        // Anchors are fractions of the parent, so the cells keep a third each whatever its width:
        // column 1 runs from 1/3 to 2/3. The divisor must stay a float, because integer division
        // would give 0 for columns 0 to 2 and collapse the cells.
        cell.Rect.AnchorMin = new Vector2(column / 3f, 0);
        cell.Rect.AnchorMax = new Vector2((column + 1) / 3f, 1);
        var icon = UiKit.Icon(cell, "Icon", StatIcons.For(type));
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(22, -14), new Vector2(40, 40), new Vector2(0, 0.5f));
        var value = UiKit.Label(cell, "Value", "0", Fonts.Numbers, 42, colour);
        value.Rect.Place(new Vector2(0, 0.5f), new Vector2(68, -14), new Vector2(80, 46), new Vector2(0, 0.5f));
        value.Alignment = HorizontalAlignment.Left;
        // The number has 80 units beside the icon, so a long value shrinks to stay inside its own
        // cell.
        value.AutoShrink = true;
        var name = UiKit.Label(cell, "Label", label, Fonts.BodyBold, 18, Palette.Muted);
        name.Rect.Place(UiKit.BottomCentre, new Vector2(0, -18), new Vector2(140, 24), UiKit.BottomCentre);
        return value;
    }

    /// <summary>
    /// Builds one of a pair of buttons around the screen's middle; column must be 0 for the left
    /// one or 1 for the right one, as the offset formula places just two.
    /// </summary>
    private static Button NavigationButton(SceneObject root, string name, string label, string icon, int column)
    {
        var button = UiKit.Button(root, name, label, "button_secondary");
        // The factor is -1 for column 0 and +1 for column 1, so the centres lie at -122 and +122.
        // With a width of 232 the buttons span -238 to -6 and 6 to 238, which leaves a gap of 12.
        button.Rect.Place(UiKit.TopCentre, new Vector2((column * 2 - 1) * 122, 748), new Vector2(232, 84), UiKit.TopCentre);
        var text = button.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        // A size that fits the longer label whole, so it keeps clear of the icon.
        text.FontSize = 26;
        // The left inset of 84 reserves room for the icon, so the caption is centred in what
        // remains and not in the whole button.
        text.Rect.Stretch(84, 0, 16, 6);
        UiKit.Icon(button.SceneObject, "Icon", icon).Rect.Place(new Vector2(0, 0.5f), new Vector2(46, -3), new Vector2(44, 44));
        return button;
    }

    /// <summary>
    /// Adds a red dot with an exclamation mark to a button's corner and returns it hidden, ready to
    /// be switched on.
    /// </summary>
    private static SceneObject NotificationMark(SceneObject button)
    {
        var mark = new SceneObject("Notification", button);
        // Anchored at the top right corner and placed by its centre, 8 in and 8 down. Half of 26
        // is 13, so the dot sticks out 5 past both edges.
        mark.Rect.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(26, 26), UiKit.Centre);
        var dot = mark.AddComponent<Image>();
        dot.Sprite = GeneratedSprites.Get("circle");
        dot.Color = Palette.HealthRed;
        // The dot is decoration on top of a button; taking part in raycasts would let it swallow
        // clicks meant for the button.
        dot.RaycastTarget = false;
        UiKit.Label(mark, "Mark", "!", Fonts.BodyBold, 18, Color.White).Rect.Stretch(0, -2, 0, 0);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>The level-up panel over a dimmed screen: what the next level costs and grants, or how the running one stands.</summary>
    private static LevelUpUI LevelUpPanel(SceneObject root)
    {
        var layer = new SceneObject("LevelUpUI", root);
        layer.Rect.Stretch();
        // Alpha 180 of 255 dims the page but leaves it visible. This image keeps its default
        // RaycastTarget, while the decorative ones turn theirs off, so the layer can catch clicks
        // aimed at the page beneath.
        layer.AddComponent<Image>().Color = new Color(8, 9, 20, 180);
        var panel = UiKit.Panel(layer, "Panel");
        panel.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(460, 500));
        var face = panel.FindRequired("Face");
        // The component sits on the full-screen layer and not on the panel, so showing or hiding
        // its node takes the dimming along with the panel.
        var ui = layer.AddComponent<LevelUpUI>();

        ui.costTitleText = UiKit.Title(face, "CostTitle", string.Empty, 40);
        ui.costTitleText.Color = Palette.Gold;
        ui.costTitleText.Rect.Place(UiKit.TopCentre, new Vector2(0, 30), new Vector2(400, 52), UiKit.TopCentre);

        ui.costPanel = new SceneObject("CostPanel", face);
        // CostPanel and LevellingUpPanel fill the same rectangle, 96 to 246, and both are left
        // active here. They are two views of one place, so LevelUpUI has to show one and hide the
        // other.
        ui.costPanel.Rect.Place(UiKit.TopCentre, new Vector2(0, 96), new Vector2(400, 150), UiKit.TopCentre);
        ui.coinCostText = Row(ui.costPanel, "CoinCost", "icon_coin", "Cost", 0, Palette.Gold);
        ui.timeCostText = Row(ui.costPanel, "TimeCost", "icon_clock", "Takes", 1, Color.White);

        ui.levellingUpPanel = new SceneObject("LevellingUpPanel", face);
        ui.levellingUpPanel.Rect.Place(UiKit.TopCentre, new Vector2(0, 96), new Vector2(400, 150), UiKit.TopCentre);
        ui.currentLevelText = UiKit.Label(ui.levellingUpPanel, "CurrentLevel", string.Empty, Fonts.Rounded, 26, Palette.MutedText);
        // The current level takes the left 170 units and the next level the right 170 of a
        // 400-wide panel. That leaves 60 in the middle for the 28-wide arrow, 16 clear on each
        // side, and all three are centred on y 24.
        ui.currentLevelText.Rect.Place(new Vector2(0, 0), new Vector2(0, 6), new Vector2(170, 36), Vector2.Zero);
        var arrow = UiKit.Icon(ui.levellingUpPanel, "Arrow", "icon_play");
        arrow.Rect.Place(UiKit.TopCentre, new Vector2(0, 10), new Vector2(28, 28), UiKit.TopCentre);
        ui.nextLevelText = UiKit.Label(ui.levellingUpPanel, "NextLevel", string.Empty, Fonts.Rounded, 26, Palette.Gold);
        ui.nextLevelText.Rect.Place(new Vector2(1, 0), new Vector2(0, 6), new Vector2(170, 36), new Vector2(1, 0));
        ui.remainingTimeText = UiKit.Label(ui.levellingUpPanel, "RemainingTime", string.Empty, Fonts.Rounded, 48, Color.White);
        ui.remainingTimeText.Rect.Place(UiKit.TopCentre, new Vector2(0, 60), new Vector2(400, 70), UiKit.TopCentre);

        var points = new SceneObject("SkillPoints", face);
        // Starts 10 below the two swapped panels, outside both, so the skill points stay in view
        // whichever of them shows.
        points.Rect.Place(UiKit.TopCentre, new Vector2(0, 256), new Vector2(400, 56), UiKit.TopCentre);
        Image.AddRounded(points, 14, new Color(22, 24, 46, 200)).RaycastTarget = false;
        UiKit.Icon(points, "Icon", "icon_star").Rect.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(38, 38), new Vector2(0, 0.5f));
        ui.skillPointsGainedText = UiKit.Label(points, "Gained", string.Empty, Fonts.Numbers, 38, Palette.Elixir);
        ui.skillPointsGainedText.Rect.Place(new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(70, 44), new Vector2(0, 0.5f));
        ui.skillPointsGainedText.Alignment = HorizontalAlignment.Left;
        var pointsLabel = UiKit.Label(points, "Label", "skill points", Fonts.BodyBold, 22, Palette.MutedText);
        pointsLabel.Rect.Place(new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(240, 30), new Vector2(0, 0.5f));
        pointsLabel.Alignment = HorizontalAlignment.Left;

        ui.levelUpButton = UiKit.Button(face, "LevelUpButton", "Level Up");
        ui.levelUpButton.Rect.Place(UiKit.BottomCentre, new Vector2(0, -108), new Vector2(340, 78), UiKit.BottomCentre);
        // One button serves two uses: its own caption, and a gem icon with a price text laid over
        // the same area. LevelUpUI holds references to all three so that it can switch between
        // them.
        ui.levelUpCaption = ui.levelUpButton.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        ui.finishNowImage = UiKit.Icon(ui.levelUpButton.SceneObject, "GemIcon", "icon_gem");
        ui.finishNowImage.Rect.Place(new Vector2(0, 0.5f), new Vector2(44, -3), new Vector2(38, 38));
        ui.finishNowText = UiKit.Label(ui.levelUpButton.SceneObject, "FinishNow", string.Empty, Fonts.Rounded, 28, Palette.Ink);
        ui.finishNowText.Rect.Stretch(70, 0, 12, 6);

        ui.cancelButton = UiKit.Button(face, "CancelButton", "Cancel", "button_secondary");
        ui.cancelButton.Rect.Place(UiKit.BottomCentre, new Vector2(0, -26), new Vector2(220, 66), UiKit.BottomCentre);
        // The one click handled in this class, since closing needs nothing but the panel itself.
        // The other buttons are just stored in fields, with no handler added here.
        ui.cancelButton.OnClick += ui.Hide;
        // Hidden last, once its parts are built and wired, so the menu opens without the panel.
        layer.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Builds one line of the cost panel, icon and caption on the left and value on the right, and
    /// returns the value text, which starts empty.
    /// </summary>
    private static Text Row(SceneObject parent, string name, string icon, string label, int row, Color colour)
    {
        var holder = new SceneObject(name, parent);
        // Rows are 66 high and 76 apart, so row 0 spans 0 to 66 and row 1 spans 76 to 142. The
        // 150-high cost panel has room for these two; a third would run out of it.
        holder.Rect.Place(UiKit.TopCentre, new Vector2(0, row * 76), new Vector2(400, 66), UiKit.TopCentre);
        Image.AddRounded(holder, 14, new Color(22, 24, 46, 200)).RaycastTarget = false;
        UiKit.Icon(holder, "Icon", icon).Rect.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        var caption = UiKit.Label(holder, "Label", label, Fonts.BodyBold, 22, Palette.MutedText);
        caption.Rect.Place(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(120, 30), new Vector2(0, 0.5f));
        caption.Alignment = HorizontalAlignment.Left;
        var value = UiKit.Label(holder, "Value", string.Empty, Fonts.Rounded, 32, colour);
        value.Rect.Place(new Vector2(1, 0.5f), new Vector2(-20, -2), new Vector2(200, 46), new Vector2(1, 0.5f));
        value.Alignment = HorizontalAlignment.Right;
        return value;
    }
}
