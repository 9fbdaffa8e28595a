/*
 * Builds scene objects in code and returns the component that runs each group, with its labels,
 * images and child objects already assigned to its fields. The class keeps no state of its own.
 * The tip bubble has to exist before the resource bar, which takes it as an argument and hands it
 * to its component. The bar's pills all start from one frame helper that places them by slot
 * number, and their click handlers are methods of components added just beforehand. The banner,
 * the bubble and the countdown to the next life start hidden, for their components to show.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Model;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>Builds the pieces shared by the menus: the resource bar, the message banner and the tip bubble.</summary>
public static class HudWidgets
{
    /// <summary>
    /// The bar is placed 8 below its parent's top, so its lower edge lies at 68.
    /// </summary>
    public const float ResourceBarHeight = 60f;
    /// <summary>
    /// Four pills and the settings button share a bar 540 wide. The last pill ends at 12 + 4 × 108
    /// + 3 × 6 = 462 and the button starts at 540 - 12 - 44 = 484, so widening a pill by 6 would
    /// already make them overlap.
    /// </summary>
    private const float PillWidth = 108f;
    private const float PillHeight = 44f;
    private const float PillGap = 6f;

    /// <summary>Coins, gems, skill points and lives across the top, with the settings button at the end.</summary>
    public static ResourceBar ResourceBar(SceneObject parent, QRToolTip toolTip)
    {
        var root = new SceneObject("ResourceBar", parent);
        root.Rect.Place(UiKit.TopCentre, new Vector2(0, 8), new Vector2(540, ResourceBarHeight), UiKit.TopCentre);
        // Added before the pills, because their buttons subscribe methods of this instance.
        var bar = root.AddComponent<ResourceBar>();
        bar.toolTip = toolTip;

        (bar.coinsText, bar.coinAnimatedTextValue) = Pill(root, 0, "Coins", SpriteNames.IconCoin, Palette.Gold, bar.DidTapCoinsBar, bar.GoToShop);
        (bar.gemsText, bar.gemAnimatedTextValue) = Pill(root, 1, "Gems", SpriteNames.IconGem, Palette.Gem, bar.DidTapGemsBar, bar.GoToShopForGems);
        (bar.skillPointsText, bar.skillPointAnimatedTextValue) = Pill(root, 2, "SkillPoints", SpriteNames.IconStar, Palette.Elixir, bar.DidTapSkillPointsBar, bar.GoToShop);

        LivesPill(root);

        var settings = new SceneObject("SettingsButton", root);
        settings.Rect.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(PillHeight, PillHeight), new Vector2(1, 0.5f));
        var settingsFace = settings.AddComponent<Image>();
        settingsFace.Sprite = GeneratedSprites.Get(SpriteNames.ButtonSecondary);
        settingsFace.Type = ImageType.Sliced;
        settingsFace.BorderScale = 0.5f;
        settings.AddComponent<Button>().OnClick += bar.DidTapSettings;
        // The insets leave a 28 by 28 icon in the 44 square; with 6 above and 10 below, it sits 2
        // higher than the middle.
        UiKit.Icon(settings, "Icon", SpriteNames.IconGear).Rect.Stretch(8, 6, 8, 10);
        return bar;
    }

    /// <summary>A heart per life; while one is spent, the lives left on a heart and the wait for the next life.</summary>
    private static void LivesPill(SceneObject root)
    {
        // No icon is passed, since the hearts or the countdown fill the whole pill.
        var lives = PillFrame(root, 3, "Lives", null);
        var panel = lives.AddComponent<LifePanel>();
        lives.AddComponent<Button>().OnClick += panel.DidTapPanel;
        var hearts = new SceneObject("Hearts", lives);
        hearts.Rect.Stretch();
        for (var i = 0; i < UserData.StartingLives; i++)
        {
            var heart = Screens.LivesScreen.Heart(hearts, $"Heart{i}", 30, withText: false);
            // Hearts are 30 wide and step by 32, so three end at 8 + 64 + 30 = 102, inside the
            // pill's 108. A fourth would end at 134, so raising StartingLives past three needs a
            // new layout here.
            heart.Rect.Place(new Vector2(0, 0.5f), new Vector2(8 + (i * 32), 0), new Vector2(30, 30), new Vector2(0, 0.5f));
            panel.lifeHearts.Add(heart);
        }

        var countdown = new SceneObject("NextLife", lives);
        countdown.Rect.Stretch();
        var heartIcon = UiKit.Icon(countdown, "Heart", SpriteNames.IconHeart);
        heartIcon.Rect.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(34, 34), new Vector2(0, 0.5f));
        // The digit sits a little below the heart's middle, where its round lobes leave the widest room.
        var left = UiKit.Label(heartIcon.SceneObject, "LivesLeft", string.Empty, Fonts.BodyBold, 18, Color.White);
        left.Rect.Stretch(0, 4, 0, 0);
        left.Effect = TextEffect.Shadow;
        left.EffectDistance = 1;
        var wait = UiKit.Label(countdown, "Wait", string.Empty, Fonts.BodyBold, 17, Color.White);
        // Starts just right of the heart, which ends at 40, and is 108 - 46 = 62 wide, so it stops
        // 4 short of the pill's edge; longer text shrinks.
        wait.Rect.Place(new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(PillWidth - 46, 30), new Vector2(0, 0.5f));
        wait.AutoShrink = true;
        // Hearts and countdown both stretch over the same pill, so only the hearts may show at
        // first. The component receives both objects.
        countdown.SetActive(false);
        panel.nextLife = countdown.AddComponent(new NextLifeCountdown { hearts = hearts, countdown = countdown, livesLeftText = left, nextLifeText = wait });
    }

    /// <summary>The banner of notices, a root over every screen; it never takes a press.</summary>
    public static TopMessageBar MessageBar(Scene scene)
    {
        var root = new SceneObject("TopMessageBar", scene) { Persistent = true };
        root.Rect.Stretch();
        root.AddComponent<CanvasGroup>().BlocksInput = false;
        // A child of its own, so that hiding the banner leaves the root, which carries
        // TopMessageBar, active.
        var banner = new SceneObject("Banner", root);
        banner.Rect.Place(UiKit.TopCentre, new Vector2(0, 10), new Vector2(500, 104), UiKit.TopCentre);
        var face = UiKit.Panel(banner, "Panel");
        face.Rect.Stretch();
        var icon = UiKit.Icon(banner, "Icon", TopMessageBar.DefaultIcon);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(48, 48), new Vector2(0, 0.5f));
        var title = UiKit.Label(banner, "Title", string.Empty, Fonts.Title, 22, Palette.Gold);
        title.Rect.Place(new Vector2(0, 0), new Vector2(84, 10), new Vector2(396, 28), Vector2.Zero);
        title.Alignment = HorizontalAlignment.Left;
        title.AutoShrink = true;

        // Two lines, so a long detail stays readable instead of shrinking to fit one.
        var detail = UiKit.Label(banner, "Detail", string.Empty, Fonts.Body, 17, Color.White);
        // Lies under the title, which ends at 38, and runs from 40 to 90 in a banner 104 high.
        // Both texts start at 84, clear of the icon that ends at 70.
        detail.Rect.Place(new Vector2(0, 0), new Vector2(84, 40), new Vector2(396, 50), Vector2.Zero);
        detail.Alignment = HorizontalAlignment.Left;
        detail.Wrap = true;
        detail.AutoShrink = true;
        banner.SetActive(false);

        var bar = root.AddComponent<TopMessageBar>();
        bar.titleText = title;
        bar.detailText = detail;
        bar.banner = banner;
        bar.iconImage = icon;
        return bar;
    }

    /// <summary>The tip bubble layer of a screen; add it last so the bubble draws over the screen.</summary>
    public static QRToolTip ToolTip(SceneObject parent)
    {
        var layer = new SceneObject("ToolTip", parent);
        layer.Rect.Stretch();
        var bubble = new SceneObject("Bubble", layer);
        // Position and height are only placeholders, as QRToolTip places the bubble anew at each
        // showing. The width counts: QRToolTip.Show takes it from here when it is the first to
        // place the bubble.
        bubble.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(380, 80), new Vector2(0.5f, 0f));
        var face = new SceneObject("Face", bubble);
        face.Rect.Stretch();
        var image = face.AddComponent<Image>();
        image.Sprite = WidgetSprites.Rounded(14);
        image.Type = ImageType.Sliced;
        image.Color = new Color(250, 244, 232);
        var label = UiKit.Label(bubble, "Text", string.Empty, Fonts.BodyBold, 18, Palette.Ink);
        // QRToolTip sets the label's insets again whenever it shows a tip, so a change made only
        // here is lost at the first showing.
        label.Rect.Stretch(16, 12, 16, 12);
        label.Wrap = true;
        // Sits on the layer rather than the bubble, because it switches the bubble off and on and
        // its hide timer stops when its own object is disabled.
        var tip = layer.AddComponent<QRToolTip>();
        tip.label = label;
        tip.bubble = bubble;
        face.AddComponent<Button>().OnClick += tip.Hide;
        bubble.SetActive(false);
        return tip;
    }

    /// <summary>
    /// Returns the label together with the counter that writes to it, so the caller can store both
    /// on the bar.
    /// </summary>
    private static (Text, AnimatedTextValue) Pill(SceneObject bar, int slot, string name, string icon, Color accent, Action onTap, Action onPlus)
    {
        var pill = PillFrame(bar, slot, name, icon);
        pill.AddComponent<Button>().OnClick += onTap;
        var amount = Amount(pill, accent);
        amount.Rect.Place(new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(40, 28), new Vector2(0, 0.5f));
        var counter = amount.SceneObject.AddComponent<AnimatedTextValue>();
        counter.amountLabel = amount;

        var plus = new SceneObject("AddButton", pill);
        plus.Rect.Place(new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(26, 26), new Vector2(1, 0.5f));
        var plusFace = plus.AddComponent<Image>();
        plusFace.Sprite = GeneratedSprites.Get(SpriteNames.Circle);
        // Dark, so the green plus on it stands out.
        plusFace.Color = new Color(20, 83, 45);
        // A second button within the pill's own: for coins, this one calls GoToShop while the pill
        // calls DidTapCoinsBar.
        plus.AddComponent<Button>().OnClick += onPlus;
        UiKit.Icon(plus, "Icon", SpriteNames.IconPlus).Rect.Stretch(5, 5, 5, 5);
        return (amount, counter);
    }

    /// <summary>
    /// Slots count from 0 at the left and step by 108 + 6 = 114, so slot 2 starts at 12 + 228 =
    /// 240. A null icon leaves the frame empty.
    /// </summary>
    private static SceneObject PillFrame(SceneObject bar, int slot, string name, string? icon)
    {
        var pill = new SceneObject(name, bar);
        pill.Rect.Place(new Vector2(0, 0.5f), new Vector2(12 + (slot * (PillWidth + PillGap)), 0), new Vector2(PillWidth, PillHeight), new Vector2(0, 0.5f));
        var face = pill.AddComponent<Image>();
        face.Sprite = WidgetSprites.Rounded(22);
        face.Type = ImageType.Sliced;
        face.Color = new Color(20, 22, 44, 220);
        if (icon != null)
        {
            UiKit.Icon(pill, "Icon", icon).Rect.Place(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(36, 36), new Vector2(0, 0.5f));
        }

        return pill;
    }

    /// <summary>
    /// Left-aligned so the number grows away from the icon, and shrinks once it outgrows the box
    /// that Pill gives it.
    /// </summary>
    private static Text Amount(SceneObject pill, Color color)
    {
        var text = UiKit.Label(pill, "Amount", "0", Fonts.Numbers, 26, color);
        text.Alignment = HorizontalAlignment.Left;
        text.AutoShrink = true;
        return text;
    }
}
