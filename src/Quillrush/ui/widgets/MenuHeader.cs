using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>The top of a full-screen menu: a back button on the left and the title in the middle, and small shared marks.</summary>
public static class MenuHeader
{
    /// <summary>Builds the header <paramref name="top"/> pixels from the top; returns the back button.</summary>
    public static SceneObject Build(SceneObject parent, string title, float top)
    {
        var back = new SceneObject("CloseButton", parent);
        back.Rect.Place(Vector2.Zero, new Vector2(16, top), new Vector2(56, 56), Vector2.Zero);
        var face = back.AddComponent<Image>();
        face.Sprite = GeneratedSprites.Get(SpriteNames.ButtonSecondary);
        face.Type = ImageType.Sliced;
        face.BorderScale = 0.5f;
        back.AddComponent<Button>();
        UiKit.Icon(back, "Icon", SpriteNames.IconBack).Rect.Stretch(12, 10, 12, 14);
        var heading = UiKit.Title(parent, "Title", title, 40);
        heading.Rect.Place(UiKit.TopCentre, new Vector2(0, top + 2), new Vector2(320, 52), UiKit.TopCentre);
        return back;
    }

    /// <summary>The red "!" in a button's corner that says something waits behind it; hidden until lit.</summary>
    public static SceneObject NotificationMark(SceneObject button)
    {
        var mark = new SceneObject("Notification", button);
        mark.Rect.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(24, 24), new Vector2(0.5f, 0.5f));
        var dot = mark.AddComponent<Image>();
        dot.Sprite = GeneratedSprites.Get(SpriteNames.Circle);
        dot.Color = Palette.HealthRed;
        dot.RaycastTarget = false;
        var bang = UiKit.Label(mark, "Mark", "!", Fonts.BodyBold, 18, Color.White);
        bang.Rect.Stretch(0, -2, 0, 0);
        mark.SetActive(false);
        return mark;
    }
}
