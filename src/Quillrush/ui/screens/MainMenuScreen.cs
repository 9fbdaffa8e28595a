/*
 * Builds the main menu and stores its parts in a MainMenuGUI component. Build makes the top bar
 * and the level name, then calls MapArea, BattleArea and NavigationBar, which each add a block to
 * the root and fill in the menu's references. The vertical positions are chained: the banner's
 * height sets the map's height, and that sets where the battle area starts. SeekButton also serves
 * the leaderboard's paging arrows. Two sprites made in code, the mirrored arrow and the map's rim,
 * are created once on first use and then shared.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Graphics.Generation;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Story;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"MainMenu": resources on top, the level's map in a frame, the enemy and the play button, and the way to the other screens below.</summary>
public static class MainMenuScreen
{
    private const float MapTop = 136f;
    private const float EnemyHeight = 230f;
    private const float TipRowHeight = 38f;
    /// <summary>
    /// The banner's strip is taken from the map: 420 - 48 = 372 high. The battle area is placed
    /// from this value, so a taller banner shortens the map and raises everything below it.
    /// </summary>
    private static readonly Vector2 MapSize = new(508, 420 - HouseAdvertScreens.BannerHeight);
    private static readonly Vector2 TopLeft = Vector2.Zero;

    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen("MainMenu", parent);
        var menu = root.AddComponent<MainMenuGUI>();
        // Expects UiKit.Screen to have put an Image on the root.
        menu.backgroundImage = root.GetComponent<Image>();
        menu.fadeIn = root.AddComponent<CanvasGroup>();
        // Made first because the resource bar needs it as an argument. That also puts it below
        // later siblings, which is why its place in the order is changed at the end, after all the
        // areas exist.
        var toolTip = HudWidgets.ToolTip(root);
        menu.toolTip = toolTip;
        menu.topBar = HudWidgets.ResourceBar(root, toolTip);

        menu.levelNameText = UiKit.Label(root, "LevelName", string.Empty, Fonts.Title, 30, Color.White);
        menu.levelNameText.Rect.Place(UiKit.TopCentre, new Vector2(0, 84), new Vector2(440, 44), UiKit.TopCentre);
        menu.levelNameText.Effect = TextEffect.Shadow;
        menu.levelNameText.EffectDistance = 3;
        menu.levelNameText.AutoShrink = true;

        MapArea(root, menu);
        BattleArea(root, menu);
        NavigationBar(root, menu);

        // The tip layer goes last so its bubble draws over everything else.
        toolTip.SceneObject.SetAsLastSibling();
        return root;
    }

    /// <summary>
    /// The map view is added before the rim and the buttons, so they are drawn over it.
    /// </summary>
    private static void MapArea(SceneObject root, MainMenuGUI menu)
    {
        var frame = UiKit.Panel(root, "MapFrame");
        // The 16 added each way pay for the holder's inset of 8 per side: the frame is 524 x 388
        // and the view inside it keeps the full 508 x 372.
        frame.Rect.Place(UiKit.TopCentre, new Vector2(0, MapTop), MapSize + new Vector2(16, 16), UiKit.TopCentre);
        var face = frame.FindRequired("Face");
        var holder = new SceneObject("MapView", face);
        holder.Rect.Stretch(8, 8, 8, 8);
        menu.mapView = holder.AddComponent<RenderTargetView>();
        // Must match the size of the holder on screen; a different value would have the picture
        // scaled to fit.
        menu.mapView.ViewSize = MapSize;
        var rim = new SceneObject("Rim", face);
        rim.Rect.Stretch(6, 6, 6, 6);
        var rimImage = rim.AddComponent<Image>();
        rimImage.Sprite = MapFrameSprite.Value;
        rimImage.Type = ImageType.Sliced;
        rimImage.BorderScale = 0.5f;
        // The rim covers the whole map, so it must let taps through to the view beneath.
        rimImage.RaycastTarget = false;

        menu.LeftMapSeekButton = SeekButton(face, "LeftMapSeekButton", new Vector2(0, 0.5f), 1f);
        menu.RightMapSeekButton = SeekButton(face, "RightMapSeekButton", new Vector2(1, 0.5f), -1f);

        var next = UiKit.Button(face, "GoToNextGameButton", "Next battle", SpriteNames.ButtonSecondary);
        next.Rect.Place(new Vector2(1, 1), new Vector2(-16, -14), new Vector2(170, 50), new Vector2(1, 1));
        var label = next.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        label.FontSize = 20;
        // The right inset of 40 keeps the text clear of the arrow, which takes up 14 + 22 = 36 on
        // that side.
        label.Rect.Stretch(12, 0, 40, 6);
        var arrow = UiKit.Icon(next.SceneObject, "Icon", SpriteNames.IconPlay);
        arrow.Rect.Place(new Vector2(1, 0.5f), new Vector2(-14, -3), new Vector2(22, 22), new Vector2(1, 0.5f));
        menu.GoToNextGameButton = next.SceneObject;

        var daily = UiKit.Button(face, "DailyBoardButton", "Daily", SpriteNames.ButtonSecondary);
        daily.Rect.Place(Vector2.Zero, new Vector2(16, 14), new Vector2(120, 50), Vector2.Zero);
        daily.SceneObject.FindRequired("Label").GetComponent<Text>()!.FontSize = 20;
        menu.DailyBoardButton = daily.SceneObject;
        menu.dailyStreakText = UiKit.Label(face, "DailyStreakText", string.Empty, Fonts.BodyBold, 16, Palette.Gold);
        // Sits just under the daily button, which ends at 14 + 50 = 64.
        menu.dailyStreakText.Rect.Place(Vector2.Zero, new Vector2(16, 66), new Vector2(120, 22), Vector2.Zero);
        menu.dailyStreakText.Effect = TextEffect.Shadow;

        var friends = UiKit.Button(face, "FriendsButton", "Friends", SpriteNames.ButtonSecondary);
        friends.Rect.Place(new Vector2(1, 0), new Vector2(-16, 14), new Vector2(130, 50), new Vector2(1, 0));
        friends.SceneObject.FindRequired("Label").GetComponent<Text>()!.FontSize = 20;
        menu.FriendsButton = friends.SceneObject;
    }

    /// <summary>
    /// Puts the enemy on the left, the battle's names and play button on the right, and a strip for
    /// tips below both.
    /// </summary>
    private static void BattleArea(SceneObject root, MainMenuGUI menu)
    {
        var area = new SceneObject("BattleArea", root);
        // The top is 136 + 372 + 22 = 530, which is 6 below the frame's end at 136 + 388 = 524.
        // The height, 230 + 2 + 38 = 270, holds the enemy, a small gap and the tip row.
        area.Rect.Place(UiKit.TopCentre, new Vector2(0, MapTop + MapSize.Y + 22), new Vector2(520, EnemyHeight + 2 + TipRowHeight), UiKit.TopCentre);

        var enemy = new SceneObject("Enemy", area);
        enemy.Rect.Place(TopLeft, new Vector2(14, 0), new Vector2(190, EnemyHeight), TopLeft);
        var hit = enemy.AddComponent<Image>();
        // An invisible image that gives the Button an area to be tapped. Unlike the glow and the
        // shadow it keeps its RaycastTarget setting, so the whole 190 x 230 box reacts and not
        // just the drawn figure.
        hit.Color = Color.Transparent;
        enemy.AddComponent<Button>();
        // A soft light behind the figure, so dark enemies stand out from the night sky.
        var glow = new SceneObject("Glow", enemy);
        // Reaches 30 past the enemy on both sides and is shifted up by 10, so it is 250 wide and
        // still 230 high.
        glow.Rect.Stretch(-30, -10, -30, 10);
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = GeneratedSprites.Get(SpriteNames.Glow);
        glowImage.Color = new Color(94, 234, 212, 70);
        glowImage.RaycastTarget = false;
        var shadow = new SceneObject("Shadow", enemy);
        shadow.Rect.Place(UiKit.BottomCentre, new Vector2(0, -8), new Vector2(140, 30));
        var shadowImage = shadow.AddComponent<Image>();
        shadowImage.Sprite = GeneratedSprites.Get(SpriteNames.Circle);
        shadowImage.Color = new Color(0, 0, 0, 90);
        shadowImage.RaycastTarget = false;
        // Added after the glow and the shadow, so whatever is put into it is drawn in front of
        // them.
        var container = new SceneObject("Container", enemy);
        container.Rect.Stretch(0, 0, 0, 16);
        var enemyContainer = enemy.AddComponent<MainMenuEnemyContainer>();
        enemyContainer.shadow = shadow;
        enemyContainer.container = container;
        menu.enemyContainer = enemyContainer;

        var info = UiKit.Panel(area, "Info");
        // The panel covers 206 to 506 of the area's 520, and the enemy box ends at 14 + 190 = 204.
        // Widening either one makes them overlap.
        info.Rect.Place(new Vector2(1, 0), new Vector2(-14, 10), new Vector2(300, 220), new Vector2(1, 0));
        var face = info.FindRequired("Face");
        menu.gameNameText = UiKit.Label(face, "GameName", string.Empty, Fonts.Title, 34, Palette.Gold);
        menu.gameNameText.Rect.Place(UiKit.TopCentre, new Vector2(0, 18), new Vector2(260, 44), UiKit.TopCentre);
        var versus = UiKit.Label(face, "Versus", "against", Fonts.Body, 16, Palette.Muted);
        versus.Rect.Place(UiKit.TopCentre, new Vector2(0, 62), new Vector2(260, 20), UiKit.TopCentre);
        menu.enemyNameText = UiKit.Label(face, "EnemyName", string.Empty, Fonts.BodyBold, 26, Color.White);
        menu.enemyNameText.Rect.Place(UiKit.TopCentre, new Vector2(0, 82), new Vector2(260, 34), UiKit.TopCentre);
        menu.enemyNameText.AutoShrink = true;

        var play = UiKit.Button(face, "PlayGUIButton", "Play");
        play.Rect.Place(UiKit.BottomCentre, new Vector2(0, -22), new Vector2(240, 78), UiKit.BottomCentre);
        var playLabel = play.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        playLabel.FontSize = 36;
        playLabel.Rect.Stretch(60, 0, 12, 6);
        var playIcon = UiKit.Icon(play.SceneObject, "Icon", SpriteNames.IconPlay);
        playIcon.Color = Palette.Ink;
        playIcon.Rect.Place(new Vector2(0, 0.5f), new Vector2(46, -3), new Vector2(34, 34));
        menu.PlayGUIButton = play.SceneObject;

        // The strip between the enemy and the buttons below: the hint, and the enemy's stats in its place when tapped.
        var tipRow = new SceneObject("EnemyTipSlot", area);
        // Starts at 232, right below the enemy, and ends at 270, the bottom of the area.
        tipRow.Rect.Place(TopLeft, new Vector2(14, EnemyHeight + 2), new Vector2(492, TipRowHeight), TopLeft);
        menu.enemyTipSlot = tipRow;
        var hint = UiKit.Label(tipRow, "EnemyHint", "Tap the enemy for its stats", Fonts.Body, 17, Palette.Muted);
        hint.Rect.Place(new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(240, 22), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Builds the four buttons from one table and then hands them to the menu by index, so the
    /// table's order is part of the contract.
    /// </summary>
    private static void NavigationBar(SceneObject root, MainMenuGUI menu)
    {
        // The bar's lower edge ends up 12 + 48 = 60 above the bottom of the screen: the banner's
        // height and a gap of 12.
        var bar = new SceneObject("NavigationBar", root);
        // The advert banner takes the bottom strip of the hub.
        bar.Rect.Place(UiKit.BottomCentre, new Vector2(0, -12 - HouseAdvertScreens.BannerHeight), new Vector2(520, 96), UiKit.BottomCentre);
        (string Name, string Label, string Icon)[] buttons =
        [
            ("CharacterGUIButton", "Hero", SpriteNames.IconSword),
            ("PlayPVPGUIButton", "Online", SpriteNames.IconLightning),
            ("LeaderBoardGUIBUtton", "Leaders", SpriteNames.IconTrophy),
            ("ShopGUIButton", "Shop", SpriteNames.IconCart),
        ];
        var made = new SceneObject[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, icon) = buttons[i];
            var button = UiKit.Button(bar, name, label, SpriteNames.ButtonSecondary);
            // Steps of 130 put the buttons at 0, 130, 260 and 390, and the last ends at 510 of the
            // bar's 520. A fifth button would not fit without a smaller step.
            button.Rect.Place(TopLeft, new Vector2(i * 130, 0), new Vector2(120, 96), TopLeft);
            var text = button.SceneObject.FindRequired("Label").GetComponent<Text>()!;
            text.FontSize = 19;
            // The label fills 54 to 80 of the button's 96, and the icon above it ends at 12 + 42 =
            // 54, so the two just meet.
            text.Rect.Place(UiKit.BottomCentre, new Vector2(0, -16), new Vector2(110, 26), UiKit.BottomCentre);
            UiKit.Icon(button.SceneObject, "Icon", icon).Rect.Place(UiKit.TopCentre, new Vector2(0, 12), new Vector2(42, 42), UiKit.TopCentre);
            made[i] = button.SceneObject;
        }

        // These indexes follow the rows of the table above. Reordering the table without changing
        // them would give the menu the wrong buttons, and would put the notification marks on
        // other ones too.
        menu.CharacterGUIButton = made[0];
        menu.PlayPVPGUIButton = made[1];
        menu.LeaderBoardGUIBUtton = made[2];
        menu.ShopGUIButton = made[3];
        menu.CharacterNotification = MenuHeader.NotificationMark(made[0]);
        menu.ShopNotification = MenuHeader.NotificationMark(made[3]);
    }

    /// <summary>A round arrow button on an edge; facing -1 points right.</summary>
    internal static SceneObject SeekButton(SceneObject parent, string name, Vector2 anchor, float facing)
    {
        var holder = new SceneObject(name, parent);
        // The pivot takes the anchor's X, so the button lies inside its edge: with anchor 0 and
        // facing 1 it covers 14 to 68 from the left, and with anchor 1 and facing -1 the same from
        // the right.
        holder.Rect.Place(anchor, new Vector2(facing * 14, 0), new Vector2(54, 54), new Vector2(anchor.X, 0.5f));
        var disc = holder.AddComponent<Image>();
        disc.Sprite = GeneratedSprites.Get(SpriteNames.Circle);
        disc.Color = new Color(27, 29, 51, 200);
        holder.AddComponent<Button>();
        var arrow = UiKit.Icon(holder, "Icon", SpriteNames.IconBack);
        arrow.Rect.Stretch(12, 12, 12, 12);
        // The back icon points left as it is, so only a negative facing needs the mirrored sprite.
        // Zero counts as left, and would also leave the button right against its edge.
        if (facing < 0)
        {
            arrow.Sprite = RightArrow.Value;
        }
        return holder;
    }

    /// <summary>
    /// Lazy puts off the flip until a right arrow is first needed, and all right arrows then share
    /// the one sprite. If the flip throws, Lazy keeps the exception and throws it again on each
    /// later read.
    /// </summary>
    private static readonly Lazy<Engine.Graphics.Sprite> RightArrow = new(() => MirroredSprites.Flip(GeneratedSprites.Get(SpriteNames.IconBack)));

    /// <summary>
    /// Draws the rim as two outlines on the same rounded rectangle, a blurred dark one and then the
    /// coloured ring over it. Neither is filled, so they don't paint over the middle, where the map
    /// shows.
    /// </summary>
    private static readonly Lazy<Engine.Graphics.Sprite> MapFrameSprite = new(() =>
    {
        using var painter = new SpritePainter(96, 96);
        // The inset of 3 leaves room for the ring: a stroke 5 wide goes 2.5 beyond the rectangle,
        // which stays within the bitmap by 0.5.
        var rect = new SkiaSharp.SKRect(3, 3, 93, 93);
        using var inner = SpritePainter.Stroke(new SkiaSharp.SKColor(0, 0, 0, 90), 8);
        inner.MaskFilter = SkiaSharp.SKMaskFilter.CreateBlur(SkiaSharp.SKBlurStyle.Normal, 4);
        painter.Canvas.DrawRoundRect(rect, 20, 20, inner);
        using var ring = SpritePainter.Stroke(SpritePalette.PanelEdge, 5);
        painter.Canvas.DrawRoundRect(rect, 20, 20, ring);
        // The slice border must take in the whole corner curve, which ends at 3 + 20 = 23. With 30
        // on each side the corners keep their shape and only the 36 in between is stretched.
        return painter.ToSprite("map_frame", Engine.Graphics.SliceBorder.All(30));
    });
}
