/*
 * Builds the dialogue window and, in a separate call, the container with the two places for
 * figures. Build stacks veil, figures, speech panel, a transparent full-screen button and the name
 * input in that order, and the order decides what is drawn on top and which part gets a tap. The
 * working parts are then handed to a SpeechDialogueGUI on the root. BuildCharacterContainer is
 * independent of Build: its caller chooses the parent, and it returns a root whose
 * CharacterContainer knows both places and both spotlights.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.Protocol;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>
/// "SpeechDialogueWindow": the screen below stays visible under a light veil; the figures stand above a
/// speech panel at the bottom, and a tap anywhere finishes the line or goes on.
/// "DialogueCharacterContainer": the two figure places with their spotlights.
/// </summary>
public static class SpeechDialogueScreen
{
    private static readonly Vector2 FigureSize = new(250, 300);

    // The panel sprite's face sits this far inside its rectangle; the box stands clear above the hub's bottom menu.
    private const float PanelShadow = 20;
    /// <summary>
    /// Works out at 94. With the 20 of soft rim, the visible edge of the box then stands 114 above
    /// the bottom of the screen.
    /// </summary>
    private const float AboveBottomMenu = 114 - PanelShadow;

    public static SceneObject Build(SceneObject parent)
    {
        var root = new SceneObject("SpeechDialogueWindow", parent);
        root.Rect.Stretch();
        var veil = root.AddComponent<Image>();
        veil.Color = new Color(8, 9, 20, 120);

        var characters = new SceneObject("Characters", root);
        // The figures' feet are at 250 + 94 - 24 = 320 above the bottom. The panel's rectangle
        // reaches 94 + 240 = 334, but its visible face ends 20 lower at 314, so the figures seem
        // to stand on the box.
        characters.Rect.Place(UiKit.BottomCentre, new Vector2(0, -250 - AboveBottomMenu + 24), new Vector2(540, FigureSize.Y), UiKit.BottomCentre);

        var panel = UiKit.Panel(root, "SpeechPanel");
        panel.Rect.Place(UiKit.BottomCentre, new Vector2(0, -AboveBottomMenu), new Vector2(500, 240), UiKit.BottomCentre);
        var face = panel.FindRequired("Face");
        var speech = UiKit.Label(face, "SpeechText", string.Empty, Fonts.Body, 25, Color.White);
        // The bottom inset of 62 keeps the speech above the hint and indicator, whose line reaches
        // 20 + 10 + 26 = 56 up from the same edge.
        speech.Rect.Stretch(28, 34, 28, PanelShadow + 42);
        speech.Wrap = true;
        speech.LineSpacing = 1.15f;
        // The Typewriter sits on the same object as the speech text, and the controller receives
        // the Typewriter, not the text.
        var typewriter = speech.SceneObject.AddComponent<Typewriter>();
        var indicator = UiKit.Label(face, "Indicator", string.Empty, Fonts.Rounded, 18, Palette.Muted);
        indicator.Rect.Place(new Vector2(1, 1), new Vector2(-PanelShadow - 16, -PanelShadow - 10), new Vector2(120, 26), new Vector2(1, 1));
        indicator.Alignment = HorizontalAlignment.Right;
        var hint = UiKit.Label(face, "TapHint", "Tap to continue", Fonts.Rounded, 18, Palette.Gold);
        hint.Rect.Place(new Vector2(0, 1), new Vector2(PanelShadow + 16, -PanelShadow - 10), new Vector2(220, 26), new Vector2(0, 1));
        hint.Alignment = HorizontalAlignment.Left;
        // Fades between full and 0.35 without end, to and fro, so the hint pulses gently.
        hint.FadeTo(0.35f, 0.8f).SetLoops(-1, yoyo: true).SetEase(Ease.InOutQuad).SetAmbient();

        var speaker = SpeakerTag(panel);

        // Drawn over everything but the input dialog, so any tap on the window reaches the dialogue.
        var next = new SceneObject("NextButton", root);
        next.Rect.Stretch();
        next.AddComponent<Image>().Color = Color.Transparent;
        next.AddComponent<Button>();

        // Must come after the next button: as the later sibling it lies above it, and while it is
        // open its own veil takes the taps that would move the dialogue on.
        var input = SingleInput(root);

        var controller = root.AddComponent<SpeechDialogueGUI>();
        controller.NextButton = next;
        controller.Typewriter = typewriter;
        controller.SingleInput = input;
        controller.CharacterHolder = characters;
        controller.IndicatorText = indicator;
        controller.SpeakerName = speaker;
        panel.PopIn();
        return root;
    }

    /// <summary>
    /// Builds the stage for the figures, filling its parent. The fractions 0.26 and 0.74 mirror
    /// each other: in a parent 540 wide the centres are near 140 and 400, so two figures of 250
    /// stand side by side with about 9 between them. The spotlights come first so that the figures
    /// are drawn over them.
    /// </summary>
    public static SceneObject BuildCharacterContainer(SceneObject parent)
    {
        var root = new SceneObject("DialogueCharacterContainer", parent);
        root.Rect.Stretch();
        var container = root.AddComponent<CharacterContainer>();
        container.LeftShadow = Spotlight(root, "LeftShadow", 0.26f);
        container.RightShadow = Spotlight(root, "RightShadow", 0.74f);
        container.LeftPlace = FigurePlace(root, "LeftPlace", 0.26f);
        container.RightPlace = FigurePlace(root, "RightPlace", 0.74f);
        return root;
    }

    /// <summary>
    /// Builds the gold name tag, which straddles the panel's upper edge, 20 above it and 24 below.
    /// The returned text is a child of the tag and the tag is inactive, so setting the name does
    /// not show it; its parent must be activated too.
    /// </summary>
    private static Text SpeakerTag(SceneObject panel)
    {
        var tag = new SceneObject("SpeakerTag", panel);
        tag.Rect.Place(new Vector2(0, 0), new Vector2(22, -20), new Vector2(230, 44), new Vector2(0, 0));
        Image.AddRounded(tag, 14, Palette.Gold).RaycastTarget = false;
        var name = UiKit.Label(tag, "SpeakerName", string.Empty, Fonts.Rounded, 24, Palette.Ink);
        name.Rect.Stretch(12, 0, 12, 4);
        name.AutoShrink = true;
        tag.SetActive(false);
        return name;
    }

    private static SceneObject Spotlight(SceneObject parent, string name, float x)
    {
        var glow = UiKit.Icon(parent, name, SpriteNames.Glow);
        // Anchored and pivoted at the bottom, then moved 10 lower, so the light spreads a little
        // below the feet.
        glow.Rect.Place(new Vector2(x, 1), new Vector2(0, 10), new Vector2(300, 150), new Vector2(0.5f, 1));
        glow.Color = new Color(255, 200, 87, 120);
        // Lets the glow be stretched to 300 by 150, a flat pool of light, instead of keeping the
        // sprite's own proportions.
        glow.PreserveAspect = false;
        glow.SceneObject.SetActive(false);
        return glow.SceneObject;
    }

    /// <summary>
    /// Makes an empty holder for a figure, standing on the parent's lower edge and centred on the
    /// fraction x, so it keeps its relative place when the parent's width changes.
    /// </summary>
    private static SceneObject FigurePlace(SceneObject parent, string name, float x)
    {
        var place = new SceneObject(name, parent);
        place.Rect.Place(new Vector2(x, 1), Vector2.Zero, FigureSize, new Vector2(0.5f, 1));
        return place;
    }

    /// <summary>
    /// Builds the small dialog that asks for one line of text and returns its controller. Title,
    /// description, hint and button caption are left empty, to be written through the controller
    /// before the dialog is shown.
    /// </summary>
    private static SpeechDialogueSingleInputGUI SingleInput(SceneObject root)
    {
        var dialog = new SceneObject("SingleInputDialog", root);
        dialog.Rect.Stretch();
        dialog.AddComponent<Image>().Color = new Color(8, 9, 20, 150);
        var panel = UiKit.Panel(dialog, "Panel");
        panel.Rect.Place(UiKit.Centre, new Vector2(0, -60), new Vector2(460, 390));
        var face = panel.FindRequired("Face");
        var title = UiKit.Title(face, "Title", string.Empty, 32);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 36), new Vector2(400, 44), UiKit.TopCentre);
        title.Color = Palette.Gold;
        var description = UiKit.Label(face, "Description", string.Empty, Fonts.Body, 21, Color.White);
        description.Rect.Place(UiKit.TopCentre, new Vector2(0, 80), new Vector2(400, 70), UiKit.TopCentre);
        description.Wrap = true;
        var fieldHolder = new SceneObject("InputField", face);
        fieldHolder.Rect.Place(UiKit.TopCentre, new Vector2(0, 164), new Vector2(380, 64), UiKit.TopCentre);
        Image.AddRounded(fieldHolder, 14, new Color(250, 244, 232));
        var field = fieldHolder.AddComponent<TextField>();
        // The limit comes from HeroNames, so the field follows the same length as the rule for
        // hero names.
        field.MaxLength = HeroNames.MaxLength;
        var hint = UiKit.Label(face, "Hint", string.Empty, Fonts.Body, 18, Palette.Muted);
        hint.Rect.Place(UiKit.TopCentre, new Vector2(0, 232), new Vector2(380, 26), UiKit.TopCentre);
        hint.Alignment = HorizontalAlignment.Right;
        var submit = UiKit.Button(face, "SubmitButton", string.Empty);
        submit.Rect.Place(UiKit.BottomCentre, new Vector2(0, -28), new Vector2(240, 76), UiKit.BottomCentre);

        var controller = dialog.AddComponent<SpeechDialogueSingleInputGUI>();
        controller.InputField = field;
        controller.TitleText = title;
        controller.DescriptionText = description;
        controller.SubmitButtonText = submit.SceneObject.FindRequired("Label").GetComponent<Text>()!;
        controller.SubmitButton = submit;
        controller.HintText = hint;
        // Starts closed; while it is inactive, taps reach the next button beneath.
        dialog.SetActive(false);
        return controller;
    }
}
