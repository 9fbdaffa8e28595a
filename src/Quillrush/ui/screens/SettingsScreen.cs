/*
 * Builds the settings screen: a header, a panel of eight rows, the player id, three link buttons
 * and the version at the bottom. A table describes the rows; Row draws the part they share, then
 * SliderRow or SwitchRow adds the control on the right. The results go into the fields of a
 * SettingsGUI on the root by their position in the table, so the order of the table and the
 * indices that read it must change together. What stands below the panel is placed from the
 * panel's computed height, so it moves down when a row is added.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"SettingsMenu": the volume sliders and switches, the player's id with its copy button, feedback and the policies, and the version.</summary>
public static class SettingsScreen
{
    /// <summary>
    /// Serves both as the height of a row and as the step from one row to the next, so rows touch
    /// and only the divider parts them.
    /// </summary>
    private const float RowHeight = 60f;
    private const float PanelWidth = 500f;

    // The panel's picture has a soft rim: content keeps this far inside it.
    private const float PanelPadding = 18f;

    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen(StringConstants.TemplateSettingsMenu, parent);
        var menu = root.AddComponent<SettingsGUI>();
        // Both pictures are handed to the menu because the switch images are built without a
        // sprite; SwitchRow leaves the choice of on or off open.
        menu.onSprite = ExtrasArt.SwitchOn;
        menu.offSprite = ExtrasArt.SwitchOff;
        menu.closeButton = MenuHeader.Build(root, "Settings", 18);

        (string Name, string Label, string Line, Engine.Graphics.Sprite Icon)[] rows =
        [
            ("MusicVolume", "Music", "The menu and battle tunes", GeneratedSprites.Get(SpriteNames.IconPlay)),
            ("SoundEffectsVolume", "Sound effects", "Clicks, words and spells", GeneratedSprites.Get(SpriteNames.IconLightning)),
            ("CutScenesButton", "Cut scenes", "The story's dialogues between battles", GeneratedSprites.Get(SpriteNames.IconStar)),
            ("FullScreenButton", "Full screen", "Fill the screen; F11 switches too", ExtrasArt.FullScreen),
            ("ColourBlindBoardButton", "Colour-blind board", "Letters marked by shape as well as colour", GeneratedSprites.Get(SpriteNames.IconSwirl)),
            ("RelaxedTimerButton", "Relaxed timer", "Longer turns in story battles", GeneratedSprites.Get(SpriteNames.IconClock)),
            ("ReducedMotionButton", "Reduced motion", "No drifting effects in battle", GeneratedSprites.Get(SpriteNames.IconSnowflake)),
            ("MuteEmotesButton", "Mute emotes", "Hide the opponent's emotes online", GeneratedSprites.Get(SpriteNames.IconHeart)),
        ];
        var switches = UiKit.Panel(root, "Switches");
        // Eight rows give 8 * 60 + 2 * 18 = 516.
        var panelHeight = (rows.Length * RowHeight) + (2 * PanelPadding);
        switches.Rect.Place(UiKit.TopCentre, new Vector2(0, 92), new Vector2(PanelWidth, panelHeight), UiKit.TopCentre);
        var face = switches.FindRequired("Face");
        // The first two entries of the table are volumes and get sliders; the entries from index 2
        // on get switches.
        menu.musicSlider = SliderRow(Row(face, 0, rows[0].Name, rows[0].Label, rows[0].Line, rows[0].Icon));
        menu.soundEffectsSlider = SliderRow(Row(face, 1, rows[1].Name, rows[1].Label, rows[1].Line, rows[1].Icon));
        // Sized like the table so that an index means the same row in both. Entries 0 and 1 stay
        // at their default null pair, since those rows are sliders, and must not be read.
        var made = new (SceneObject Button, Image Toggle)[rows.Length];
        for (var i = 2; i < rows.Length; i++)
        {
            made[i] = SwitchRow(Row(face, i, rows[i].Name, rows[i].Label, rows[i].Line, rows[i].Icon));
        }

        (menu.cutScenesButton, menu.cutScenesToggleState) = made[2];
        (menu.fullScreenButton, menu.fullScreenToggleState) = made[3];
        (menu.colourBlindBoardButton, menu.colourBlindBoardToggleState) = made[4];
        (menu.relaxedTimerButton, menu.relaxedTimerToggleState) = made[5];
        (menu.reducedMotionButton, menu.reducedMotionToggleState) = made[6];
        (menu.muteEmotesButton, menu.muteEmotesToggleState) = made[7];

        // The 92 repeats the panel's own offset from the top and 22 is the gap below it: 92 + 516
        // + 22 = 630 with eight rows. Moving the panel means changing both places.
        var top = 92 + panelHeight + 22;
        menu.userIdText = PlayerId(root, top);
        // The three buttons share their outer edges. This one is 480 wide, from -240 to 240 about
        // the middle; the pair below is 230 wide at -125 and 125, so it covers -240 to -10 and 10
        // to 240.
        menu.feedbackButton = LinkButton(root, "FeedbackButton", "Send feedback", SpriteNames.ButtonPrimary, top + 112, 0, PanelWidth - 20);
        menu.privacyPolicyButton = LinkButton(root, "PrivacyPolicyButton", "Privacy policy", SpriteNames.ButtonSecondary, top + 182, -125, 230);
        menu.termsButton = LinkButton(root, "TermsButton", "Terms of service", SpriteNames.ButtonSecondary, top + 182, 125, 230);

        // Starts empty and is filled through menu.versionText; the fixed caption is a separate
        // label above it, so writing the version leaves the caption alone.
        var version = UiKit.Label(root, "Version", string.Empty, Fonts.BodyBold, 18, Palette.Muted);
        version.Rect.Place(UiKit.BottomCentre, new Vector2(0, -28), new Vector2(400, 26), UiKit.BottomCentre);
        var versionCaption = UiKit.Label(root, "VersionCaption", "Quillrush version", Fonts.Body, 16, Palette.Muted);
        versionCaption.Rect.Place(UiKit.BottomCentre, new Vector2(0, -54), new Vector2(400, 22), UiKit.BottomCentre);
        menu.versionText = version;
        return root;
    }

    /// <summary>A row of the panel: its icon, its name and a line on what it does.</summary>
    private static SceneObject Row(SceneObject face, int index, string name, string label, string line, Engine.Graphics.Sprite icon)
    {
        var row = new SceneObject(name, face);
        // Rows are placed by index from the padded top: index 3 starts at 18 + 3 * 60 = 198. The
        // width is 500 - 2 * 18 = 464.
        row.Rect.Place(UiKit.TopCentre, new Vector2(0, PanelPadding + (index * RowHeight)), new Vector2(PanelWidth - (2 * PanelPadding), RowHeight), UiKit.TopCentre);
        var disc = new SceneObject("IconDisc", row);
        disc.Rect.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
        var discImage = disc.AddComponent<Image>();
        discImage.Sprite = GeneratedSprites.Get(SpriteNames.Circle);
        discImage.Color = new Color(74, 79, 133);
        // The disc is decoration, so it lets presses through to the row's own hit area.
        discImage.RaycastTarget = false;
        // UiKit.Icon takes a sprite name while the table holds finished sprites, so the icon is
        // made with a name first and its sprite replaced straight after. Insets of 11 in a disc of
        // 44 leave a picture of 22.
        var glyph = UiKit.Icon(disc, "Icon", SpriteNames.IconStar);
        glyph.Sprite = icon;
        glyph.Rect.Stretch(11, 11, 11, 11);
        var title = UiKit.Label(row, "Label", label, Fonts.Rounded, 24, Color.White);
        title.Rect.Place(new Vector2(0, 0.5f), new Vector2(64, -11), new Vector2(280, 30), new Vector2(0, 0.5f));
        title.Alignment = HorizontalAlignment.Left;
        var caption = UiKit.Label(row, "Line", line, Fonts.Body, 16, Palette.Muted);
        caption.Rect.Place(new Vector2(0, 0.5f), new Vector2(64, 14), new Vector2(300, 22), new Vector2(0, 0.5f));
        caption.Alignment = HorizontalAlignment.Left;
        // The line lies on the row's top edge, so the first row goes without one; otherwise it
        // would be drawn along the panel's rim.
        if (index > 0)
        {
            var divider = new SceneObject("Divider", row);
            divider.Rect.Place(UiKit.TopCentre, Vector2.Zero, new Vector2(PanelWidth - (2 * PanelPadding) - 8, 2), UiKit.TopCentre);
            var line2 = divider.AddComponent<Image>();
            line2.Color = new Color(255, 255, 255, 24);
            line2.RaycastTarget = false;
        }

        return row;
    }

    /// <summary>The whole row switches; its mark on the right shows on or off.</summary>
    private static (SceneObject, Image) SwitchRow(SceneObject row)
    {
        // An invisible image over the whole row gives the button its area to be pressed; without
        // it only the small mark would be a target, and that one ignores presses.
        var hit = row.AddComponent<Image>();
        hit.Color = Color.Transparent;
        row.AddComponent<Button>();
        var toggle = new SceneObject("ToggleState", row);
        toggle.Rect.Place(new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(76, 44), new Vector2(1, 0.5f));
        var toggleImage = toggle.AddComponent<Image>();
        toggleImage.RaycastTarget = false;
        // The row itself is returned as the button object, together with the image whose sprite
        // shows the state.
        return (row, toggleImage);
    }

    /// <summary>A volume from 0 (silent) to 1 on the row's right: press or drag along it.</summary>
    private static Slider SliderRow(SceneObject row)
    {
        // Narrows the caption to make room. In a row 464 wide the track starts at 464 - 14 - 170 =
        // 280; the caption starts at 64, so 200 ends at 264, while the usual 300 would run to 364
        // and under the track.
        row.FindRequired("Line").Rect.Size = new Vector2(200, 22);
        var track = new SceneObject("Slider", row);
        track.Rect.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(SliderWidth, 40), new Vector2(1, 0.5f));
        // The transparent image makes the press area 40 high, though the groove drawn inside it is
        // only 40 - 2 * 13 = 14 high, so the slider is easier to grab.
        var hit = track.AddComponent<Image>();
        hit.Color = Color.Transparent;
        var groove = new SceneObject("Groove", track);
        groove.Rect.Stretch(0, 13, 0, 13);
        UiKit.BarPiece(groove, SpriteNames.BarBackground);
        var fill = new SceneObject("Fill", groove);
        UiKit.BarPiece(fill, SpriteNames.BarFill);
        // Added after the fill under the same groove, so the knob is drawn over the end of the
        // bar. Its image ignores presses, leaving them to the track, which carries the Slider.
        var handle = new SceneObject("Handle", groove);
        handle.Rect.Size = new Vector2(30, 30);
        var knob = handle.AddComponent<Image>();
        knob.Sprite = GeneratedSprites.Get(SpriteNames.Circle);
        knob.RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Handle = handle;
        return slider;
    }

    private const float SliderWidth = 170f;

    /// <summary>
    /// Builds the id block downwards from the given top and returns the empty text that is to hold
    /// the id. The block ends at top + 36 + 60 = top + 96, which leaves 16 before the feedback
    /// button at top + 112.
    /// </summary>
    private static Text PlayerId(SceneObject root, float top)
    {
        var caption = UiKit.Label(root, "PlayerIdCaption", "Your player id", Fonts.Title, 22, Color.White);
        caption.Rect.Place(Vector2.Zero, new Vector2(28, top), new Vector2(200, 30), Vector2.Zero);
        caption.Alignment = HorizontalAlignment.Left;
        var hint = UiKit.Label(root, "PlayerIdHint", "quote it when you write to us", Fonts.Body, 16, Palette.Muted);
        hint.Rect.Place(new Vector2(1, 0), new Vector2(-28, top + 6), new Vector2(280, 22), new Vector2(1, 0));
        hint.Alignment = HorizontalAlignment.Right;

        var pill = new SceneObject("ClipBoardButton", root);
        pill.Rect.Place(UiKit.TopCentre, new Vector2(0, top + 36), new Vector2(PanelWidth, 60), UiKit.TopCentre);
        var face = pill.AddComponent<Image>();
        face.Sprite = WidgetSprites.Rounded(22);
        face.Type = ImageType.Sliced;
        face.Color = new Color(20, 22, 44, 220);
        // The button sits on the whole pill, so a press on the id counts as well as one on the
        // word Copy.
        pill.AddComponent<Button>();
        var id = UiKit.Label(pill, "UserId", string.Empty, Fonts.BodyBold, 20, Palette.Gem);
        // The right inset of 118 covers the copy mark, 100 wide and 8 from the edge, and 10 of
        // space; a long id shrinks rather than running under it.
        id.Rect.Stretch(18, 0, 118, 4);
        id.Alignment = HorizontalAlignment.Left;
        id.AutoShrink = true;
        var copy = new SceneObject("Copy", pill);
        copy.Rect.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(100, 44), new Vector2(1, 0.5f));
        var copyFace = copy.AddComponent<Image>();
        copyFace.Sprite = GeneratedSprites.Get(SpriteNames.ButtonSecondary);
        copyFace.Type = ImageType.Sliced;
        copyFace.BorderScale = 0.5f;
        // The mark only looks like a button: presses pass through it to the pill.
        copyFace.RaycastTarget = false;
        var copyLabel = UiKit.Label(copy, "Label", "Copy", Fonts.Rounded, 20, Color.White);
        copyLabel.Rect.Stretch(0, 0, 0, 4);
        pill.AddComponent<ClipBoardButton>();
        return id;
    }

    /// <summary>
    /// Makes a button whose top is given from the screen's top and whose x is counted from the
    /// middle, and returns its scene object, which is what the menu's fields hold.
    /// </summary>
    private static SceneObject LinkButton(SceneObject root, string name, string label, string style, float top, float x, float width)
    {
        var button = UiKit.Button(root, name, label, style);
        button.Rect.Place(UiKit.TopCentre, new Vector2(x, top), new Vector2(width, 58), UiKit.TopCentre);
        // Relies on the button having a child named "Label" with a Text on it; FindRequired is
        // used because there is no fallback, and a change to that name must be made here too.
        button.SceneObject.FindRequired("Label").GetComponent<Text>()!.FontSize = 22;
        return button.SceneObject;
    }
}
