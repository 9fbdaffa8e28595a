/*
 * Builds the hero picking screen as a tree of scene objects and hands the parts that change to one
 * CharacterSelectMenuGUI on its root. Build lays the pieces out from top to bottom, with Arrow and
 * Stat making the repeated ones. The hero's name, greeting and figure are left empty here, so the
 * controller has to fill them through the fields it is given. The class keeps no state, and each
 * call of Build makes a new tree.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"CharacterSelectMenu": the hero on a lit stage between two arrows, its greeting and stats, and the choose button.</summary>
public static class CharacterSelectScreen
{
    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen("CharacterSelectMenu", parent);
        var title = UiKit.Title(root, "Title", "Choose your hero", 40);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 46), new Vector2(480, 56), UiKit.TopCentre);
        var name = UiKit.Label(root, "HeroName", string.Empty, Fonts.Rounded, 32, Palette.Gold);
        name.Rect.Place(UiKit.TopCentre, new Vector2(0, 108), new Vector2(440, 44), UiKit.TopCentre);
        name.AutoShrink = true;

        var stage = new SceneObject("Stage", root);
        stage.Rect.Place(UiKit.TopCentre, new Vector2(0, 160), new Vector2(540, 380), UiKit.TopCentre);
        // The image is invisible but covers the whole 540 by 380 stage, which gives the swipe area
        // a surface to be pressed on.
        stage.AddComponent<Image>().Color = Color.Transparent;
        var swipe = stage.AddComponent<SwipeArea>();
        var glow = UiKit.Icon(stage, "Glow", SpriteNames.Glow);
        glow.Rect.Place(UiKit.Centre, new Vector2(0, 10), new Vector2(420, 420));
        glow.Color = new Color(167, 139, 250, 150);
        var plinth = new SceneObject("Plinth", stage);
        plinth.Rect.Place(UiKit.BottomCentre, new Vector2(0, -18), new Vector2(260, 34));
        // Not a raycast target, so a swipe that starts on the plinth is left to the stage behind
        // it.
        Image.AddRounded(plinth, 17, new Color(47, 51, 96)).RaycastTarget = false;
        var heroParent = new SceneObject("HeroParent", stage);
        heroParent.Rect.Place(UiKit.Centre, new Vector2(0, -8), new Vector2(270, 360));

        var previous = Arrow(stage, "PreviousButton", new Vector2(0, 0.5f), 52, flip: false);
        var next = Arrow(stage, "NextButton", new Vector2(1, 0.5f), -52, flip: true);

        var dots = new SceneObject("PageDots", root);
        dots.Rect.Place(UiKit.TopCentre, new Vector2(0, 552), new Vector2(300, 16), UiKit.TopCentre);
        var pageDots = dots.AddComponent<PageDots>();

        var greetingPanel = UiKit.Panel(root, "GreetingPanel");
        greetingPanel.Rect.Place(UiKit.TopCentre, new Vector2(0, 580), new Vector2(470, 110), UiKit.TopCentre);
        var greeting = UiKit.Label(greetingPanel.FindRequired("Face"), "Greeting", string.Empty, Fonts.Body, 22, Color.White);
        greeting.Rect.Stretch(24, 12, 24, 12);
        greeting.Wrap = true;
        greeting.AutoShrink = true;

        var stats = UiKit.Panel(root, "StatsPanel");
        stats.Rect.Place(UiKit.TopCentre, new Vector2(0, 706), new Vector2(470, 110), UiKit.TopCentre);
        var face = stats.FindRequired("Face");
        var health = Stat(face, "Health", "Health", Palette.HealthGreen, 60, 0);
        var attack = Stat(face, "Attack", "Attack", Palette.HealthRed, 110, 1);
        var defense = Stat(face, "Defense", "Defense", Palette.Gem, 110, 2);

        var select = UiKit.Button(root, "SelectButton", "Choose");
        select.Rect.Place(UiKit.BottomCentre, new Vector2(0, -40), new Vector2(320, 84), UiKit.BottomCentre);
        var check = UiKit.Icon(select.SceneObject, "Icon", SpriteNames.IconCheck);
        check.Rect.Place(new Vector2(0, 0.5f), new Vector2(46, -3), new Vector2(34, 34));

        // The component is attached before its fields are set, so nothing in it may rely on them
        // while AddComponent runs.
        var controller = root.AddComponent<CharacterSelectMenuGUI>();
        controller.heroParent = heroParent;
        controller.heroPosition = Vector2.Zero;
        controller.heroScale = 1f;
        controller.nextButton = next;
        controller.previousButton = previous;
        controller.selectButton = select;
        controller.nameText = name;
        controller.greetingText = greeting;
        controller.healthText = health;
        controller.attackText = attack;
        controller.defenseText = defense;
        controller.swipeArea = swipe;
        controller.pageDots = pageDots;
        // The controller's handle on the two panels hidden below; a further panel hidden there has
        // to be listed here too.
        controller.heroPlates = [greetingPanel, stats];

        // Until the first hero has loaded there is nothing to say on the plates: they appear with it.
        greetingPanel.SetActive(false);
        stats.SetActive(false);
        title.SceneObject.PopIn(0.25f);
        return root;
    }

    /// <summary>
    /// Places the button by its centre, 52 in from the stage edge that the anchor picks, so 72 of
    /// width leaves 16 clear. The caller gives the sign: 52 with anchor 0 on the left, -52 with
    /// anchor 1 on the right.
    /// </summary>
    private static Button Arrow(SceneObject parent, string name, Vector2 anchor, float x, bool flip)
    {
        var button = UiKit.Button(parent, name, string.Empty, SpriteNames.ButtonSecondary);
        button.Rect.Place(anchor, new Vector2(x, 0), new Vector2(72, 72), UiKit.Centre);
        var image = UiKit.Icon(button.SceneObject, "Icon", SpriteNames.IconBack);
        if (flip)
        {
            // Next reuses the back icon, mirrored. The icon must already have its sprite here, as
            // the ! only silences the compiler's null check.
            image.Sprite = MirroredSprites.Flip(image.Sprite!);
        }

        image.Rect.Place(UiKit.Centre, new Vector2(flip ? 2 : -2, -3), new Vector2(34, 34));
        return button;
    }

    /// <summary>
    /// Columns 0, 1 and 2 start at 36, 176 and 316. Three widths and two gaps take 398, and with
    /// Margin on both sides that makes 470, the width of the stats panel, so a fourth column has no
    /// room.
    /// </summary>
    private static StatBar Stat(SceneObject panel, string name, string label, Color colour, float maximum, int column)
    {
        const float Margin = 36;
        const float Width = 118;
        const float Gap = 22;
        var bar = StatBar.Create(panel, name, label, colour, maximum);
        bar.Rect.Place(new Vector2(0, 0.5f), new Vector2(Margin + (column * (Width + Gap)), -2), new Vector2(Width, 58), new Vector2(0, 0.5f));
        return bar;
    }
}
