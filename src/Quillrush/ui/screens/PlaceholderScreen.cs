/*
 * Builds a menu layer from a dimmed backdrop and a centred 440 by 320 panel, whose title and
 * detail labels start empty and are handed, with the close button, to the PlaceholderGUI on the
 * root.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>A screen that is still to come: a panel with its name, a line of text and a close button.</summary>
public static class PlaceholderScreen
{
    public static SceneObject Build(SceneObject parent)
    {
        var root = new SceneObject("PlaceholderMenu", parent);
        root.Rect.Stretch();
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(8, 9, 20, 170);

        var panel = UiKit.Panel(root, "Panel");
        panel.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(440, 320));
        // Content hangs from the panel's Face child, not from the panel; FindRequired relies on
        // UiKit.Panel having made a child of that name.
        var face = panel.FindRequired("Face");
        var title = UiKit.Label(face, "Title", string.Empty, Fonts.Title, 40, Palette.Gold);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 40), new Vector2(380, 60), UiKit.TopCentre);
        var detail = UiKit.Label(face, "Detail", string.Empty, Fonts.Body, 24, Color.White);
        detail.Rect.Place(UiKit.Centre, new Vector2(0, -10), new Vector2(380, 80));
        detail.Wrap = true;
        var close = UiKit.Button(face, "CloseButton", "Close", SpriteNames.ButtonSecondary);
        close.Rect.Place(UiKit.BottomCentre, new Vector2(0, -30), new Vector2(220, 72), UiKit.BottomCentre);

        var controller = root.AddComponent<PlaceholderGUI>();
        controller.TitleText = title;
        controller.DetailText = detail;
        controller.CloseButton = close.SceneObject;
        // The tween comes last, when the contents are in place and the controller holds its
        // references.
        panel.PopIn();
        return root;
    }
}
