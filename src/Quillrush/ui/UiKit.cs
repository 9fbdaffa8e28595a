using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.UI;

/// <summary>Builds the pieces every screen is made of, so screens read as layout, not plumbing.</summary>
public static class UiKit
{
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);

    /// <summary>A full-screen root with the night background.</summary>
    public static SceneObject Screen(string name, SceneObject parent)
    {
        var root = new SceneObject(name, parent);
        root.Rect.Stretch();
        var background = root.AddComponent<Image>();
        background.Sprite = GeneratedSprites.Get(SpriteNames.Background);
        return root;
    }

    /// <summary>A rounded panel with a soft shadow; its face is returned, so content goes inside it.</summary>
    public static SceneObject Panel(SceneObject parent, string name)
    {
        var panel = new SceneObject(name, parent);
        var shadow = new SceneObject("Shadow", panel);
        shadow.Rect.Stretch(-6, -2, -6, -14);
        var shadowImage = Sliced(shadow, SpriteNames.Shadow);
        shadowImage.RaycastTarget = false;
        var face = new SceneObject("Face", panel);
        face.Rect.Stretch();
        Sliced(face, SpriteNames.Panel);
        return panel;
    }

    public static Text Label(SceneObject parent, string name, string value, string font, float size, Color color)
    {
        var holder = new SceneObject(name, parent);
        var text = holder.AddComponent<Text>();
        text.Value = value;
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A screen's white title with a drop shadow.</summary>
    public static Text Title(SceneObject parent, string name, string value, float size)
    {
        var title = Label(parent, name, value, Fonts.Title, size, Color.White);
        title.Effect = TextEffect.Shadow;
        title.EffectDistance = size / 14;
        return title;
    }

    /// <summary>A button with a label; its presses reach the current state as UI events from this object.</summary>
    public static Button Button(SceneObject parent, string name, string label, string style = SpriteNames.ButtonPrimary)
    {
        var holder = new SceneObject(name, parent);
        Sliced(holder, style);
        var button = holder.AddComponent<Button>();
        var text = Label(holder, "Label", label, Fonts.Rounded, 30, style == SpriteNames.ButtonPrimary ? Palette.Ink : Color.White);
        text.Rect.Stretch(12, 0, 12, 6);
        text.AutoShrink = true;
        return button;
    }

    public static Image Icon(SceneObject parent, string name, string icon) => Icon(parent, name, GeneratedSprites.Get(icon));

    public static Image Icon(SceneObject parent, string name, Engine.Graphics.Sprite icon)
    {
        var holder = new SceneObject(name, parent);
        var image = holder.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A round disc in a colour on the holder (badges, marks, round buttons); it takes no press itself.</summary>
    public static Image Disc(SceneObject holder, Color color)
    {
        var disc = holder.AddComponent<Image>();
        disc.Sprite = GeneratedSprites.Get(SpriteNames.Circle);
        disc.Color = color;
        disc.RaycastTarget = false;
        return disc;
    }

    /// <summary>A light rim just inside a card's edge, so a coloured card reads as a raised face.</summary>
    public static Image Rim(SceneObject card, float inset, byte alpha)
    {
        var rim = new SceneObject("Rim", card);
        rim.Rect.Stretch(inset, inset, inset, inset);
        var image = Sliced(rim, SpriteNames.BarFrame);
        image.BorderScale = 0.5f;
        image.Color = new Color(255, 255, 255, (int)alpha);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A piece of a bar (its groove or its fill): the sliced sprite at half its border, taking no presses.</summary>
    public static Image BarPiece(SceneObject holder, string sprite)
    {
        var image = Sliced(holder, sprite);
        image.BorderScale = 0.5f;
        image.RaycastTarget = false;
        return image;
    }

    private static Image Sliced(SceneObject holder, string sprite)
    {
        var image = holder.AddComponent<Image>();
        image.Sprite = GeneratedSprites.Get(sprite);
        image.Type = ImageType.Sliced;
        return image;
    }
}
