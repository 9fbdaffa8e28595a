using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.Tweens;
using Quillrush.Engine.UI;
using Quillrush.UI.Menus;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI.Screens;

/// <summary>"MatchMakeMenu": a panel with crossed swords, the search status with its dots and a cancel button.</summary>
public static class MatchMakeScreen
{
    public static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.Screen(StringConstants.TemplateMatchMakeMenu, parent);
        var panel = UiKit.Panel(root, "Panel");
        panel.Rect.Place(UiKit.Centre, Vector2.Zero, new Vector2(460, 460));
        var face = panel.FindRequired("Face");
        var title = UiKit.Title(face, "Title", "Online Battle", 44);
        title.Rect.Place(UiKit.TopCentre, new Vector2(0, 34), new Vector2(420, 60), UiKit.TopCentre);
        var icon = UiKit.Icon(face, "Icon", "icon_lightning");
        icon.Rect.Place(UiKit.Centre, new Vector2(0, -50), new Vector2(84, 84));
        icon.SceneObject.ScaleTo(1.12f, 0.8f).SetLoops(-1, yoyo: true);
        var status = UiKit.Label(face, "StatusMessage", string.Empty, Fonts.BodyBold, 28, Color.White);
        status.Rect.Place(UiKit.Centre, new Vector2(0, 40), new Vector2(420, 50));
        var hint = UiKit.Label(face, "Hint", "Matching you with a hero of similar rating", Fonts.Body, 20, Palette.Gem);
        hint.Rect.Place(UiKit.Centre, new Vector2(0, 82), new Vector2(420, 34));
        var cancel = UiKit.Button(face, "CancelButton", "Cancel", "button_secondary");
        cancel.Rect.Place(UiKit.BottomCentre, new Vector2(0, -30), new Vector2(220, 72), UiKit.BottomCentre);

        var controller = root.AddComponent<MatchMakeMenuGUI>();
        controller.statusMessageText = status;
        controller.cancelButton = cancel.SceneObject;
        panel.PopIn();
        return root;
    }
}
