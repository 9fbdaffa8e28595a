/*
 * Builds a full screen with the fixed game title above an empty label, and hands that label to the
 * SingleLabelGUI on the root, through which its text can be set.
 */
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"SingleLabelMenu": the loading screen, one label under the game's name.</summary>
public static class SingleLabelScreen
{
    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen("SingleLabelMenu", parent);
        var title = UiKit.Label(root, "Title", "Quillrush", Fonts.Title, 60, Color.White);
        title.Rect.Place(UiKit.Centre, new System.Numerics.Vector2(0, -60), new System.Numerics.Vector2(480, 90));
        title.Effect = TextEffect.Shadow;
        title.EffectDistance = 4;
        var label = UiKit.Label(root, "LabelText", string.Empty, Fonts.BodyBold, 28, Palette.Gem);
        // Both boxes are centred on their offsets from the middle: the title takes -105 to -15 and
        // this label 5 to 55.
        label.Rect.Place(UiKit.Centre, new System.Numerics.Vector2(0, 30), new System.Numerics.Vector2(420, 50));
        var controller = root.AddComponent<SingleLabelGUI>();
        controller.LabelText = label;
        return root;
    }
}
