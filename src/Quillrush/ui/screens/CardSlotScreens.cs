/*
 * Builds the two looks of a card slot and hands their parts to a CardSlot component, which fills
 * in the card's data and reacts to taps. Both public builders start with Frame, which makes the
 * tappable root, the card container and the empty look, and then add their own texts, badge and
 * overlays. Parts are attached in drawing order, so what must cover the card is created after it.
 * Widgets are reached through the slot's fields, so a part left unassigned is out of the
 * component's reach.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>
/// The two card slots: "CardSlotWithOptionsMenu", a tall card for the inventory screens with its options
/// over it, and "CardSlot", the short card of the battle's powerup panel with its cost, dimming and cool-down.
/// </summary>
public static class CardSlotScreens
{
    /// <summary>
    /// White at an alpha of 22 out of 255, so an empty slot shows as a faint outline of a card.
    /// </summary>
    private static readonly Color EmptyFace = new(255, 255, 255, 22);
    private static readonly Color Shade = new(10, 11, 28, 170);

    public static SceneObject BuildWithOptionsMenu(SceneObject parent)
    {
        var (root, slot) = Frame(parent, StringConstants.TemplateCardSlotWithOptionsMenu, radius: 18);
        // Frame has just set this field, so the null-forgiving mark holds; the same goes for
        // emptySlot further down.
        var card = slot.cardContainer!;
        var inset = new SceneObject("PictureInset", card);
        inset.Rect.Place(UiKit.TopCentre, new Vector2(0, 12), new Vector2(124, 104), UiKit.TopCentre);
        var insetImage = Image.AddRounded(inset, 14, new Color(0, 0, 0, 70));
        insetImage.RaycastTarget = false;
        slot.icon = UiKit.Icon(inset, "Icon", SpriteNames.IconLightning);
        slot.icon.Rect.Stretch(16, 10, 16, 10);
        slot.powerupNameText = UiKit.Label(card, "PowerupName", string.Empty, Fonts.BodyBold, 20, Color.White);
        slot.powerupNameText.Rect.Place(UiKit.TopCentre, new Vector2(0, 122), new Vector2(136, 56), UiKit.TopCentre);
        // The tall card has room for a name on several lines, so it wraps within 56; the battle
        // card has a single line and shrinks the text instead.
        slot.powerupNameText.Wrap = true;
        slot.powerupNameText.Effect = TextEffect.Shadow;
        slot.powerupNameText.EffectDistance = 1.5f;
        var hint = UiKit.Label(card, "TapHint", "Tap for options", Fonts.Body, 15, new Color(255, 255, 255, 190));
        hint.Rect.Place(UiKit.BottomCentre, new Vector2(0, -8), new Vector2(136, 20), UiKit.BottomCentre);
        slot.tapHint = hint.SceneObject;
        // The negative offset pushes the badge 8 beyond the card's top left corner on both axes.
        slot.elixirCostText = CostBadge(card, 40, 24, new Vector2(-8, -8));

        var mark = new SceneObject("CardEquippedPanel", root);
        // Inside the card's corner: a mark hanging over the edge is cut by the panel around the found cards.
        mark.Rect.Place(new Vector2(1, 0), new Vector2(-6, 6), new Vector2(34, 34), new Vector2(1, 0));
        UiKit.Disc(mark, Palette.HealthGreen);
        UiKit.Icon(mark, "Check", SpriteNames.IconCheck).Rect.Stretch(8, 8, 8, 8);
        // The mark hangs on the root and not in the card container, so switching the container
        // does not switch the mark; the slot controls it through this field.
        slot.cardEquippedPanel = mark;

        var empty = slot.emptySlot!;
        var plus = UiKit.Icon(empty, "Plus", SpriteNames.IconPlus);
        plus.Color = new Color(255, 255, 255, 90);
        plus.Rect.Place(UiKit.Centre, new Vector2(0, -20), new Vector2(48, 48));
        var emptyText = UiKit.Label(empty, "EmptyText", "Empty slot", Fonts.BodyBold, 19, Palette.Muted);
        emptyText.Rect.Place(UiKit.Centre, new Vector2(0, 30), new Vector2(136, 28));

        // Added last so that the menu covers the card, the equipped mark and the empty look.
        OptionsMenu(root, slot);
        return root;
    }

    /// <summary>
    /// Frame gives the root the tall size of 150 × 204, so the owner has to resize it for the
    /// battle row. The parts here are tied to edges or stretched and follow that change: at a
    /// height of 58 the icon takes 4 to 32 and the name 33 to 55.
    /// </summary>
    public static SceneObject BuildBattle(SceneObject parent)
    {
        var (root, slot) = Frame(parent, StringConstants.TemplateCardSlot, radius: 14);
        var card = slot.cardContainer!;
        slot.icon = UiKit.Icon(card, "Icon", SpriteNames.IconLightning);
        slot.icon.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(28, 28), new Vector2(0.5f, 0));
        slot.elixirCostText = CostBadge(card, 26, 18, new Vector2(-5, 4), inside: true);
        slot.powerupNameText = UiKit.Label(card, "PowerupName", string.Empty, Fonts.BodyBold, 16, Color.White);
        slot.powerupNameText.Rect.AnchorMin = new Vector2(0, 1);
        slot.powerupNameText.Rect.AnchorMax = new Vector2(1, 1);
        // With both anchors on the bottom edge, these offsets make a strip 22 high that ends 3
        // above the edge and leaves 4 free on each side, whatever the slot's width.
        slot.powerupNameText.Rect.OffsetMin = new Vector2(4, -25);
        slot.powerupNameText.Rect.OffsetMax = new Vector2(-4, -3);
        slot.powerupNameText.AutoShrink = true;
        slot.powerupNameText.Effect = TextEffect.Shadow;
        slot.powerupNameText.EffectDistance = 1.2f;

        // The dimming comes before the cool-down, so a slot showing both has the sweep and its
        // seconds on top.
        var unavailable = Cover(root, "Unavailable", Shade);
        slot.unavailableOverlay = unavailable.SceneObject;

        var cooldown = new SceneObject("CardSlotCooldownMenu", root);
        cooldown.Rect.Stretch();
        var sweep = Cover(cooldown, "Sweep", new Color(8, 9, 24, 215));
        // The sweep is cropped along its height as the status bar changes its fill, so the dark
        // part grows or shrinks vertically over the card.
        sweep.Fill = FillMethod.Vertical;
        var bar = cooldown.AddComponent<StatusBar>();
        bar.FillImage = sweep;
        bar.GlideSpeed = 100f;
        slot.cooldownStatusBar = bar;
        slot.cooldownText = UiKit.Label(cooldown, "Seconds", string.Empty, Fonts.Numbers, 34, Color.White);
        slot.cooldownText.Rect.Stretch(0, 4, 0, 0);
        slot.cardSlotCooldownMenu = cooldown;
        cooldown.SetActive(false);

        var empty = slot.emptySlot!;
        var emptyText = UiKit.Label(empty, "EmptyText", "Empty", Fonts.BodyBold, 17, Palette.Muted);
        emptyText.Rect.Stretch();
        return root;
    }

    /// <summary>The slot's root (a button over the whole card), its glow, coloured face and empty look.</summary>
    private static (SceneObject Root, CardSlot Slot) Frame(SceneObject parent, string name, int radius)
    {
        var root = new SceneObject(name, parent);
        root.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(150, 204), Vector2.Zero);
        // Invisible, but it gives the root's button a surface to be tapped. The faces above it
        // turn their own RaycastTarget off so the tap gets here.
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Transparent;
        var slot = root.AddComponent<CardSlot>();
        root.AddComponent<Button>().OnClick += slot.DidTapCard;

        var card = new SceneObject("CardContainer", root);
        card.Rect.Stretch();
        slot.glow = UiKit.Icon(card, "Glow", SpriteNames.Glow);
        // The glow reaches 22 past the card on each side, 194 × 248 around a tall card, and must
        // be free to take on that shape.
        slot.glow.PreserveAspect = false;
        slot.glow.Rect.Stretch(-22, -22, -22, -22);
        var face = new SceneObject("Face", card);
        face.Rect.Stretch();
        // White is a neutral start: the slot holds this image and can tint it to the card's
        // colour.
        slot.backgroundGradient = Image.AddRounded(face, radius, Color.White);
        slot.backgroundGradient.RaycastTarget = false;
        UiKit.Rim(face, 3, 60);
        slot.cardContainer = card;

        var empty = new SceneObject("EmptySlot", root);
        empty.Rect.Stretch();
        Image.AddRounded(empty, radius, EmptyFace).RaycastTarget = false;
        slot.emptySlot = empty;
        return (root, slot);
    }

    private static Text CostBadge(SceneObject card, float size, float fontSize, Vector2 offset, bool inside = false)
    {
        var badge = new SceneObject("ElixirCost", card);
        // Used as both anchor and pivot. Inside means the top right corner, where an offset of -5
        // moves the badge inward: on a card 150 wide a badge of 26 covers 119 to 145. Otherwise it
        // is the top left corner.
        var anchor = inside ? new Vector2(1, 0) : Vector2.Zero;
        badge.Rect.Place(anchor, offset, new Vector2(size, size), anchor);
        UiKit.Disc(badge, Palette.Elixir);
        var text = UiKit.Label(badge, "Cost", string.Empty, Fonts.Numbers, fontSize, Color.White);
        text.Rect.Stretch(0, 3, 0, 0);
        return text;
    }

    private static Image Cover(SceneObject parent, string name, Color color)
    {
        var cover = new SceneObject(name, parent);
        cover.Rect.Stretch();
        var image = Image.AddRounded(cover, 14, color);
        image.RaycastTarget = false;
        // The name decides the starting state: only the cover called "Unavailable" begins hidden.
        // Renaming it at the call without changing this test would leave a fresh slot dimmed. The
        // sweep starts on because its parent is what gets switched.
        cover.SetActive(name != "Unavailable");
        return image;
    }

    /// <summary>Equip or remove, and info, over the card; hidden until the card is tapped.</summary>
    private static void OptionsMenu(SceneObject root, CardSlot slot)
    {
        var menu = new SceneObject("OptionsMenu", root);
        menu.Rect.Stretch();
        var back = Image.AddRounded(menu, 18, new Color(16, 18, 40, 230));
        // A tap beside the two buttons runs the same handler as a tap on the card, so that handler
        // deals with the menu both closed and open.
        menu.AddComponent<Button>().OnClick += slot.DidTapCard;
        var equip = UiKit.Button(menu, "EquipButton", "EQUIP");
        equip.Rect.Place(UiKit.TopCentre, new Vector2(0, 36), new Vector2(126, 56), UiKit.TopCentre);
        equip.OnClick += slot.DidTapEquipButton;
        // The slot keeps this label because its wording depends on whether the card is to be
        // equipped or removed; the info label never changes here, so it is only resized.
        slot.equipButtonText = equip.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        slot.equipButtonText.FontSize = 22;
        var info = UiKit.Button(menu, "InfoButton", "INFO", SpriteNames.ButtonSecondary);
        info.Rect.Place(UiKit.TopCentre, new Vector2(0, 108), new Vector2(126, 56), UiKit.TopCentre);
        info.OnClick += slot.DidTapInfoButton;
        info.SceneObject.FindRequired("Label").GetComponent<Text>()!.FontSize = 22;
        slot.optionsMenu = menu;
        menu.SetActive(false);
    }
}
