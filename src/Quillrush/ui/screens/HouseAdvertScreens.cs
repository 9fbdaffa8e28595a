/*
 * Builds the object trees of two adverts and returns the component that holds the references to
 * their parts. FullWindow lays out its view from top to bottom; Countdown and Showcase write their
 * parts into that view, while Progress returns its fill for FullWindow to store. Banner builds a
 * strip along the bottom edge and hands it the rotation it was given. Both use Pill for their tag.
 * Offsets grow to the right and downwards from the anchor, so parts tied to the right or bottom
 * edge have negative ones.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Extras;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>
/// The house adverts: the full-window advert (a tag and the countdown on top, the card, hero or mode shown
/// off in the middle, the progress and the one button below) and the bottom banner of the menus.
/// </summary>
public static class HouseAdvertScreens
{
    /// <summary>
    /// Also used by MainMenuScreen, which takes this height off its map and raises its navigation
    /// bar by it. A change here therefore moves the main menu's layout too.
    /// </summary>
    public const float BannerHeight = 48f;

    /// <summary>
    /// Returns the view with its kicker, title, line, status, seconds and button label still empty;
    /// the user of the view has to fill them.
    /// </summary>
    public static HouseAdvertView FullWindow(Scene scene)
    {
        var root = new SceneObject("HouseAdvert", scene);
        root.Rect.Stretch();
        root.AddComponent<Image>().Sprite = GeneratedSprites.Get(SpriteNames.Background);
        var view = root.AddComponent<HouseAdvertView>();

        var tag = Pill(root, "Tag", "ADVERT", Palette.Gold, 18);
        tag.Rect.Place(Vector2.Zero, new Vector2(18, 24), new Vector2(120, 38), Vector2.Zero);
        Countdown(root, view);

        view.kickerText = UiKit.Label(root, "Kicker", string.Empty, Fonts.BodyBold, 22, Palette.Gold);
        view.kickerText.Rect.Place(UiKit.TopCentre, new Vector2(0, 110), new Vector2(460, 30), UiKit.TopCentre);
        Showcase(root, view);
        view.titleText = UiKit.Title(root, "Title", string.Empty, 42);
        view.titleText.Rect.Place(UiKit.TopCentre, new Vector2(0, 586), new Vector2(480, 56), UiKit.TopCentre);
        view.titleText.AutoShrink = true;
        view.lineText = UiKit.Label(root, "Line", string.Empty, Fonts.Body, 23, Palette.MutedText);
        view.lineText.Rect.Place(UiKit.TopCentre, new Vector2(0, 650), new Vector2(460, 96), UiKit.TopCentre);
        view.lineText.Wrap = true;

        view.statusText = UiKit.Label(root, "Status", string.Empty, Fonts.BodyBold, 21, Color.White);
        view.statusText.Rect.Place(UiKit.TopCentre, new Vector2(0, 760), new Vector2(460, 28), UiKit.TopCentre);
        view.progressFill = Progress(root);
        var action = UiKit.Button(root, "ActionButton", string.Empty, "button_secondary");
        action.Rect.Place(UiKit.BottomCentre, new Vector2(0, -40), new Vector2(320, 80), UiKit.BottomCentre);
        view.actionButton = action;
        view.actionFace = action.SceneObject.GetComponent<Image>();
        // Depends on UiKit.Button naming its text child "Label"; the lookup goes by that name.
        view.actionLabel = action.SceneObject.FindRequired("Label").GetComponent<Text>();
        // The group has to start at zero before the tween begins, otherwise there is nothing to
        // fade in from. The whole window then comes up in a quarter of a second.
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        root.GetComponent<CanvasGroup>()!.FadeTo(1f, 0.25f);
        return view;
    }

    /// <summary>
    /// The strip and its parts are children of one persistent root. The component is added before
    /// its fields are set, so it can't count on them at the moment it is added.
    /// </summary>
    public static AdvertBanner Banner(Scene scene, HouseAdvertRotation rotation)
    {
        var root = new SceneObject("AdvertBanner", scene) { Persistent = true };
        root.Rect.Place(UiKit.BottomCentre, Vector2.Zero, new Vector2(540, BannerHeight), UiKit.BottomCentre);
        root.AddComponent<Image>().Color = new Color(12, 13, 30, 245);
        var edge = new SceneObject("Edge", root);
        edge.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(540, 2), Vector2.Zero);
        edge.AddComponent<Image>().Color = new Color(94, 234, 212, 120);
        var banner = root.AddComponent<AdvertBanner>();
        banner.rotation = rotation;

        // Picture and texts sit under their own CanvasGroup, so their alpha can change while the
        // strip, its edge line and the AD tag, all outside the group, stay as they are.
        var content = new SceneObject("Content", root);
        content.Rect.Stretch();
        banner.content = content.AddComponent<CanvasGroup>();
        banner.content.BlocksInput = false;
        var picture = new SceneObject("Picture", content).AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Rect.Place(new Vector2(0, 0.5f), new Vector2(12, 1), new Vector2(36, 36), new Vector2(0, 0.5f));
        banner.picture = picture;
        banner.titleText = UiKit.Label(content, "Title", string.Empty, Fonts.BodyBold, 18, Palette.Gold);
        // The picture covers 12 to 48 across, so the texts start at 58 and end at 468. The tag
        // begins at 540 - 12 - 44 = 484, which leaves 16 free; AutoShrink lets long texts keep to
        // that width.
        banner.titleText.Rect.Place(Vector2.Zero, new Vector2(58, 4), new Vector2(410, 22), Vector2.Zero);
        banner.titleText.Alignment = HorizontalAlignment.Left;
        banner.titleText.AutoShrink = true;
        banner.lineText = UiKit.Label(content, "Line", string.Empty, Fonts.Body, 16, Palette.MutedText);
        banner.lineText.Rect.Place(Vector2.Zero, new Vector2(58, 25), new Vector2(410, 20), Vector2.Zero);
        banner.lineText.Alignment = HorizontalAlignment.Left;
        banner.lineText.AutoShrink = true;
        var tag = Pill(root, "Tag", "AD", Palette.Gold, 16);
        tag.Rect.Place(new Vector2(1, 0.5f), new Vector2(-12, 1), new Vector2(44, 26), new Vector2(1, 0.5f));
        return banner;
    }

    /// <summary>
    /// Stacks the disc, a ring with radial fill, the seconds and a tick in the top right corner.
    /// The tick starts disabled and shares the disc with the number, so showing it calls for hiding
    /// the text.
    /// </summary>
    private static void Countdown(SceneObject root, HouseAdvertView view)
    {
        var disc = new SceneObject("Countdown", root);
        disc.Rect.Place(new Vector2(1, 0), new Vector2(-18, 14), new Vector2(68, 68), new Vector2(1, 0));
        var back = UiKit.Disc(disc, new Color(20, 22, 44, 230));
        view.countdownDisc = back;
        var ring = UiKit.Icon(disc, "Ring", SpriteNames.CircleOutline);
        ring.Rect.Stretch();
        ring.Color = Palette.Gold;
        ring.Fill = FillMethod.Radial;
        view.countdownRing = ring;
        view.countdownText = UiKit.Label(disc, "Seconds", string.Empty, Fonts.Numbers, 34, Color.White);
        view.countdownText.Rect.Stretch(0, 4, 0, 0);
        var done = UiKit.Icon(disc, "Done", SpriteNames.IconCheck);
        done.Rect.Stretch(14, 14, 14, 14);
        done.Enabled = false;
        view.doneMark = done;
    }

    /// <summary>
    /// Child order sets what covers what: the glow comes first and lies behind the card, and the
    /// figure holder comes after the picture and lies over it. Both are stored in the view, so
    /// either a picture or a figure can be shown.
    /// </summary>
    private static void Showcase(SceneObject root, HouseAdvertView view)
    {
        var stage = new SceneObject("Showcase", root);
        stage.Rect.Place(UiKit.TopCentre, new Vector2(0, 156), new Vector2(340, 410), UiKit.TopCentre);
        var glow = UiKit.Icon(stage, "Glow", SpriteNames.Glow);
        glow.PreserveAspect = false;
        // Negative insets make the glow larger than its stage: 340 + 160 = 500 wide and 410 + 120
        // = 530 high. PreserveAspect is off so that it fills this shape.
        glow.Rect.Stretch(-80, -60, -80, -60);
        glow.Color = new Color(255, 200, 87, 90);
        var card = new SceneObject("Card", stage);
        card.Rect.Stretch();
        view.pictureCard = Image.AddRounded(card, 26, Color.White);
        UiKit.Rim(card, 4, 70);
        var inset = new SceneObject("Inset", card);
        inset.Rect.Stretch(22, 22, 22, 22);
        var insetImage = Image.AddRounded(inset, 18, new Color(0, 0, 0, 70));
        insetImage.RaycastTarget = false;
        var picture = new SceneObject("Picture", inset).AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // The insets add up from the stage inwards: 340 x 410 less 22 a side is 296 x 366, and
        // less 44 and 60 a side leaves the picture 208 x 246.
        picture.Rect.Stretch(44, 60, 44, 60);
        view.picture = picture;
        var figure = new SceneObject("FigureHolder", inset);
        figure.Rect.Stretch(20, 30, 20, 10);
        view.figureHolder = figure;
        stage.PopIn(0.3f);
    }

    /// <summary>
    /// Returns the fill's Image, not the bar's background, because the fill is the part that
    /// changes.
    /// </summary>
    private static Image Progress(SceneObject root)
    {
        var back = new SceneObject("Progress", root);
        back.Rect.Place(UiKit.TopCentre, new Vector2(0, 800), new Vector2(440, 14), UiKit.TopCentre);
        var backImage = back.AddComponent<Image>();
        backImage.Sprite = GeneratedSprites.Get(SpriteNames.BarBackground);
        backImage.Type = ImageType.Sliced;
        backImage.BorderScale = 0.5f;
        // The fill is sized, not cut: a cut sliced image keeps its end caps and draws a stub at nothing.
        var fill = new SceneObject("Fill", back);
        fill.Rect.Stretch();
        // Pulling the right anchor to the left edge makes the fill zero wide at full height. Its
        // width then follows AnchorMax.X: 0.5 would give 220 of the bar's 440.
        fill.Rect.AnchorMax = new Vector2(0f, 1f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = GeneratedSprites.Get(SpriteNames.BarFill);
        fillImage.Type = ImageType.Sliced;
        fillImage.BorderScale = 0.5f;
        // Starts disabled along with its zero width, so whoever moves the progress must enable it
        // as well.
        fillImage.Enabled = false;
        return fillImage;
    }

    /// <summary>
    /// Leaves the pill without a position; each caller must place the returned object itself.
    /// </summary>
    private static SceneObject Pill(SceneObject parent, string name, string label, Color color, float size)
    {
        var pill = new SceneObject(name, parent);
        var face = Image.AddRounded(pill, 12, new Color(20, 22, 44, 230));
        face.RaycastTarget = false;
        var text = UiKit.Label(pill, "Label", label, Fonts.BodyBold, size, color);
        text.Rect.Stretch(6, 0, 6, 2);
        return pill;
    }
}
