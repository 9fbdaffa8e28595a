/*
 * Builds the prize wheel's screen from a WheelContent and connects its parts to WheelOfFortune,
 * which holds the references needed to run a spin. For returns a template that paints the face on
 * first use and passes it to Build at each opening. Build creates the wheel with its prizes as
 * children, so they turn with it, and puts the hub, pointer, texts and reward panel on the root,
 * where they stay still. The order of content.segments decides the wedges, the prize positions and
 * the list in the wheel, so the three must stay in step.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.Extras;
using Quillrush.UI.Menus;
using SkiaSharp;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>
/// "WheelOfFortuneMenu": the spins left or the time to the next one, the wheel with its pointer and hub, the prize
/// under the pointer, and the panel that offers the prize when the wheel stops.
/// </summary>
public static class WheelScreen
{
    /// <summary>
    /// Screen units; the wheel covers 210 to 650 from the top around its centre at 430. The readout
    /// at 680 and the hint at 800 have fixed positions, so they need moving if the wheel grows.
    /// </summary>
    private const float Diameter = 440f;
    private const float WheelCentreY = 430f;
    /// <summary>
    /// Distance from the wheel's centre to the middle of a prize. A holder is 112 high, so it spans
    /// 82 to 194 along the radius, between the hub's edge at 48 and the rim at 220.
    /// </summary>
    private const float PrizeRadius = 138f;

    /// <summary>The template for these segments; the wheel's face is painted once, on the first opening.</summary>
    public static ScreenTemplate For(WheelContent content)
    {
        // Lazy keeps the first result, and also an exception thrown by the painting, which it
        // would throw again at later openings. Build reads the segments anew each time while the
        // face stays as painted, so the segments must not change after the first opening.
        var face = new Lazy<Sprite>(() => FaceFor(content, Diameter));
        return parent => Build(parent, content, face.Value);
    }

    /// <summary>The wheel's face for these segments, each wedge in the colour of its prize.</summary>
    public static Sprite FaceFor(WheelContent content, float diameter) =>
        ExtrasArt.Face([.. content.segments.Select(s => Skia(WedgeColour(s.prizeType)))], diameter);

    public static SceneObject Build(SceneObject parent, WheelContent content, Sprite face)
    {
        var root = UiKit.Screen(StringConstants.TemplateWheelOfFortuneMenu, parent);
        var menu = root.AddComponent<WheelOfFortuneMenuGUI>();
        menu.closeButton = MenuHeader.Build(root, "Prize Wheel", 18);

        var wheelObject = new SceneObject("WheelOfFortune", root);
        // Pivoted at its centre, so it turns about it.
        wheelObject.Rect.Place(UiKit.TopCentre, new Vector2(0, WheelCentreY), new Vector2(Diameter, Diameter), UiKit.Centre);
        wheelObject.AddComponent<Image>().Sprite = face;
        var wheel = wheelObject.AddComponent<WheelOfFortune>();
        // Holds a Button despite its name: the wheel itself is what the player taps.
        wheel.circleCollider2D = wheelObject.AddComponent<Button>();
        // The spread makes a new collection, so adding or removing curves on the wheel leaves the
        // shared content as it was.
        wheel.animationCurves = [.. content.animationCurves];
        // The icons are assigned before the segment loop, because Segment asks the wheel for the
        // picture of each prize.
        wheel.gemIcon = GeneratedSprites.Get(SpriteNames.IconGem);
        wheel.coinIcon = GeneratedSprites.Get(SpriteNames.IconCoin);
        wheel.skillIcon = GeneratedSprites.Get(SpriteNames.IconStar);
        wheel.xpIcon = ExtrasArt.Xp;
        wheel.spinSfx = SoundCatalog.Get(SoundEffects.Shuffle);
        wheel.tick = SoundCatalog.Get(SoundEffects.ClockTick);
        // Prizes are added in segment order, so an index in wheel.prize is also the index of the
        // segment and of its wedge. With 8 segments each step is 45 degrees; with none the loop
        // does not run and nothing is divided by zero.
        for (var i = 0; i < content.segments.Count; i++)
        {
            wheel.prize.Add(Segment(wheelObject, wheel, i, content.segments[i], 360f / content.segments.Count));
        }

        menu.wheelOfFortune = wheel;
        // Comes after the wheel so that the hub is drawn over the middle of the face.
        Hub(root, wheel);
        var pointer = new SceneObject("WheelOfFortuneArrow", root);
        // The top is at 430 - 220 - 26 = 184 and the pointer is 60 high, so its lower end at 244
        // reaches 34 units past the rim onto the wedges.
        pointer.Rect.Place(UiKit.TopCentre, new Vector2(0, WheelCentreY - (Diameter / 2) - 26), new Vector2(48, 60), UiKit.TopCentre);
        var pointerImage = pointer.AddComponent<Image>();
        pointerImage.Sprite = ExtrasArt.Pointer;
        // Lets a tap on the pointer fall through to the wheel beneath it.
        pointerImage.RaycastTarget = false;

        SpinsLine(root, wheel);
        PrizeReadout(root, wheel);
        var hint = UiKit.Label(root, "Hint", "Tap the wheel to spin it", Fonts.Body, 21, Palette.MutedText);
        hint.Rect.Place(UiKit.TopCentre, new Vector2(0, 800), new Vector2(400, 26), UiKit.TopCentre);
        wheel.spinHint = hint.SceneObject;
        // Built last, so that the overlay covers everything else on the screen.
        wheel.wheelOfFortuneRewardConfirm = ConfirmPanel(root);
        return root;
    }

    /// <summary>
    /// The last arm takes in experience prizes along with any type not named above, so a new prize
    /// type turns green here until it gets its own colour.
    /// </summary>
    private static Color WedgeColour(WheelOfFortunePrizeType type) => type switch
    {
        WheelOfFortunePrizeType.Gems => new Color(15, 118, 110),
        WheelOfFortunePrizeType.Coins => new Color(180, 83, 9),
        WheelOfFortunePrizeType.SkillPoints => new Color(109, 40, 217),
        _ => new Color(21, 128, 61),
    };

    /// <summary>
    /// Drops the alpha: the three-argument SKColor is fully opaque, whatever the source colour had.
    /// </summary>
    private static SKColor Skia(Color c) => new(c.R, c.G, c.B);

    private static WheelOfFortunePrize Segment(SceneObject wheelObject, WheelOfFortune wheel, int index, WheelSegment segment, float anglePerItem)
    {
        // Angles count clockwise from the top, so segment 0 lies under the pointer while the wheel
        // is unturned.
        var radians = index * anglePerItem * MathF.PI / 180f;
        var holder = new SceneObject($"Prize{index}", wheelObject);
        // Y grows downwards, hence the minus before the cosine. With 8 segments, index 0 gives (0,
        // -138), index 1 about (97.6, -97.6) and index 2 (138, 0), on the right.
        holder.Rect.Place(UiKit.Centre, new Vector2(PrizeRadius * MathF.Sin(radians), -PrizeRadius * MathF.Cos(radians)), new Vector2(90, 112), UiKit.Centre);
        // Turned by the same angle as its position, so the icon points to the rim and the amount
        // to the hub, and a prize stands upright when it reaches the top.
        holder.Rect.LocalRotation = radians;
        var picture = new SceneObject("Icon", holder);
        picture.Rect.Place(UiKit.TopCentre, Vector2.Zero, new Vector2(60, 60), UiKit.TopCentre);
        var iconImage = picture.AddComponent<Image>();
        iconImage.Sprite = wheel.IconFor(segment.prizeType);
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        // The invariant culture keeps the digits and sign the same in every locale.
        var amount = UiKit.Title(holder, "Amount", segment.amount.ToString(System.Globalization.CultureInfo.InvariantCulture), 34);
        amount.Font = Fonts.Numbers;
        amount.Rect.Place(UiKit.BottomCentre, new Vector2(0, 0), new Vector2(90, 40), UiKit.BottomCentre);
        var prize = holder.AddComponent<WheelOfFortunePrize>();
        prize.prizeType = segment.prizeType;
        prize.amount = segment.amount;
        return prize;
    }

    private static void Hub(SceneObject root, WheelOfFortune wheel)
    {
        var hub = new SceneObject("Hub", root);
        // Half of 96 is taken off the centre's height because the pivot is at the top, which puts
        // the hub's middle exactly on the wheel's axis.
        hub.Rect.Place(UiKit.TopCentre, new Vector2(0, WheelCentreY - 48), new Vector2(96, 96), UiKit.TopCentre);
        var hubImage = hub.AddComponent<Image>();
        hubImage.Sprite = ExtrasArt.Hub;
        hubImage.RaycastTarget = false;
        var star = UiKit.Icon(hub, "Star", SpriteNames.IconStar);
        star.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(52, 52));
        // The wheel gets the star apart from the hub, so it can be animated without moving the
        // hub's disc.
        wheel.spinSpriteTransform = star.SceneObject;
    }

    /// <summary>
    /// Puts two alternatives in the same band near the top: the count of spins at 98 to 138 and the
    /// countdown at 92 to 148. They would overprint each other, so one has to be hidden while the
    /// other shows; the countdown starts hidden.
    /// </summary>
    private static void SpinsLine(SceneObject root, WheelOfFortune wheel)
    {
        var spins = UiKit.Label(root, "SpinsAvailable", string.Empty, Fonts.Rounded, 26, Palette.Gold);
        spins.Rect.Place(UiKit.TopCentre, new Vector2(0, 98), new Vector2(400, 40), UiKit.TopCentre);
        wheel.spinsAvailableText = spins;

        var next = new SceneObject("NextSpinContainer", root);
        next.Rect.Place(UiKit.TopCentre, new Vector2(0, 92), new Vector2(360, 56), UiKit.TopCentre);
        var pill = next.AddComponent<Image>();
        pill.Sprite = WidgetSprites.Rounded(24);
        pill.Type = ImageType.Sliced;
        pill.Color = new Color(20, 22, 44, 220);
        var clock = UiKit.Icon(next, "Icon", SpriteNames.IconClock);
        clock.Rect.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(34, 34), new Vector2(0, 0.5f));
        var caption = UiKit.Label(next, "Caption", "Next spin in", Fonts.BodyBold, 20, Palette.MutedText);
        caption.Rect.Place(new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(130, 30), new Vector2(0, 0.5f));
        caption.Alignment = HorizontalAlignment.Left;
        var time = UiKit.Label(next, "Time", string.Empty, Fonts.Rounded, 26, Color.White);
        time.Rect.Place(new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(160, 36), new Vector2(1, 0.5f));
        time.Alignment = HorizontalAlignment.Right;
        wheel.NextSpinContainer = next;
        wheel.nextSpinAvailableTimeText = time;
        next.SetActive(false);
    }

    /// <summary>The prize under the pointer, as the wheel turns; empty before the first spin.</summary>
    private static void PrizeReadout(SceneObject root, WheelOfFortune wheel)
    {
        var readout = new SceneObject("PrizeReadout", root);
        readout.Rect.Place(UiKit.TopCentre, new Vector2(0, 680), new Vector2(260, 80), UiKit.TopCentre);
        var icon = UiKit.Icon(readout, "PrizeIcon", SpriteNames.IconCoin);
        // The icon ends 8 units left of the middle and the amount starts 4 units right of it, so a
        // longer number grows to the right without moving the icon.
        icon.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-8, 0), new Vector2(60, 60), new Vector2(1, 0.5f));
        var amount = UiKit.Title(readout, "PrizeText", string.Empty, 54);
        amount.Font = Fonts.Numbers;
        amount.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(4, 0), new Vector2(160, 64), new Vector2(0, 0.5f));
        amount.Alignment = HorizontalAlignment.Left;
        wheel.prizeIcon = icon;
        wheel.prizeText = amount;
    }

    /// <summary>
    /// Returns the component rather than the overlay; the overlay starts inactive and has to be
    /// switched on to offer a prize. Items inside are placed by fixed heights from the face's top,
    /// down to the note that ends at 438 + 48 = 486 in a panel 500 high, so there is little room
    /// for another row.
    /// </summary>
    private static WheelOfFortuneRewardConfirm ConfirmPanel(SceneObject root)
    {
        var overlay = new SceneObject("WheelOfFortuneRewardConfirm", root);
        overlay.Rect.Stretch();
        // Covers the screen and keeps taps from reaching the wheel while a prize is on offer.
        overlay.AddComponent<Image>().Color = new Color(8, 9, 20, 180);
        var panel = UiKit.Panel(overlay, "Panel");
        panel.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(460, 500));
        var face = panel.FindRequired("Face");
        var title = UiKit.Title(face, "Title", "You won!", 40);
        title.Color = Palette.Gold;
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 34), new Vector2(380, 52), UiKit.TopCentre);
        // Created before the icon so that it shines from behind it.
        var glow = UiKit.Icon(face, "Glow", SpriteNames.Glow);
        glow.Color = new Color(255, 200, 87, 90);
        glow.Rect.Place(UiKit.TopCentre, new Vector2(0, 80), new Vector2(220, 140), UiKit.TopCentre);
        var icon = UiKit.Icon(face, "RewardIcon", SpriteNames.IconCoin);
        icon.Rect.Place(UiKit.TopCentre, new Vector2(0, 100), new Vector2(92, 92), UiKit.TopCentre);
        var amount = UiKit.Title(face, "RewardText", string.Empty, 56);
        amount.Font = Fonts.Numbers;
        amount.Rect.Place(UiKit.TopCentre, new Vector2(0, 192), new Vector2(300, 62), UiKit.TopCentre);
        var unit = UiKit.Label(face, "RewardUnit", string.Empty, Fonts.Rounded, 22, Palette.MutedText);
        unit.Rect.Place(UiKit.TopCentre, new Vector2(0, 252), new Vector2(300, 28), UiKit.TopCentre);

        var claim = UiKit.Button(face, "ClaimButton", "Claim");
        claim.Rect.Place(UiKit.TopCentre, new Vector2(0, 294), new Vector2(300, 70), UiKit.TopCentre);
        var watch = UiKit.Button(face, "WatchAdButton", "Watch an advert", SpriteNames.ButtonSecondary);
        watch.Rect.Place(UiKit.TopCentre, new Vector2(0, 376), new Vector2(300, 56), UiKit.TopCentre);
        var watchLabel = watch.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        watchLabel.FontSize = 22;
        // The left inset of 52 clears the play icon, which takes up 22 to 46.
        watchLabel.Rect.Stretch(52, 0, 12, 6);
        UiKit.Icon(watch.SceneObject, "Icon", SpriteNames.IconPlay).Rect.Place(new Vector2(0, 0.5f), new Vector2(22, -3), new Vector2(24, 24), new Vector2(0, 0.5f));
        var note = UiKit.Label(face, "Note", "An advert watched to the end gives a new spin instead.", Fonts.Body, 18, Palette.MutedText);
        note.Rect.Place(UiKit.TopCentre, new Vector2(0, 438), new Vector2(400, 48), UiKit.TopCentre);
        note.Wrap = true;

        var confirm = overlay.AddComponent<WheelOfFortuneRewardConfirm>();
        confirm.rewardIcon = icon;
        confirm.rewardText = amount;
        confirm.rewardUnitText = unit;
        confirm.claimButton = claim;
        confirm.watchAdButton = watch;
        overlay.SetActive(false);
        return confirm;
    }
}
