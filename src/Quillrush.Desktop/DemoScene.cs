using System.Numerics;
using Quillrush.Engine.Core;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Input;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Desktop;

/// <summary>
/// A stand-in first screen until the game's own bootstrap is plugged in: a title, a panel and a button
/// whose clicks change a label, so the window, input, text and drawing are exercised end to end.
/// </summary>
public static class DemoScene
{
    public const string ClickLogPrefix = "Demo button clicked";

    private static readonly Color NightTop = new(27, 29, 51);
    private static readonly Color NightBottom = new(42, 45, 82);
    private static readonly Color PanelColor = new(47, 51, 96);
    private static readonly Color Gold = new(255, 200, 87);
    private static readonly Color Gem = new(94, 234, 212);
    private static readonly Color Ink = new(43, 45, 66);

    public static void Build(Scene scene)
    {
        var root = new SceneObject("DemoScreen", null, scene);
        root.Rect.Stretch();
        var background = root.AddComponent<Image>();
        background.Sprite = VerticalGradient(NightTop, NightBottom);

        var title = AddText(root, "Title", "Quillrush", Fonts.Title, 64, Color.White);
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(480, 90));
        title.Effect = TextEffect.Shadow;
        title.EffectDistance = 4;

        var tagline = AddText(root, "Tagline", "Trace words. Win battles.", Fonts.Body, 24, Gem);
        tagline.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(480, 40));

        var panel = new SceneObject("Panel", root);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(440, 300));
        var shadow = new SceneObject("Shadow", panel);
        shadow.Rect.Stretch(-6, -2, -6, -14);
        var shadowImage = shadow.AddComponent<Image>();
        shadowImage.Sprite = WidgetSprites.Rounded(22);
        shadowImage.Type = ImageType.Sliced;
        shadowImage.Color = new Color(8, 9, 20, 90);
        shadowImage.RaycastTarget = false;
        var panelFace = new SceneObject("Face", panel);
        panelFace.Rect.Stretch();
        var panelImage = panelFace.AddComponent<Image>();
        panelImage.Sprite = WidgetSprites.Rounded(16);
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = PanelColor;

        var status = AddText(panelFace, "Status", "Not clicked yet", Fonts.BodyBold, 28, Color.White);
        status.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(380, 60), new Vector2(0.5f, 0f));
        status.AutoShrink = true;

        var buttonObject = new SceneObject("DemoButton", panelFace);
        buttonObject.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(300, 84), new Vector2(0.5f, 1f));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.Sprite = WidgetSprites.Rounded(20);
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = Gold;
        var button = buttonObject.AddComponent<Button>();
        var label = AddText(buttonObject, "Label", "Tap me", Fonts.Rounded, 32, Ink);
        label.Rect.Stretch();

        var clicks = 0;
        button.OnClick += () =>
        {
            clicks++;
            status.Value = clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
            status.Color = Gold;
            Logger.Debug($"{ClickLogPrefix} ({clicks})");
        };

        if (InputSystem.Current is { } input)
        {
            input.Back += () => status.Value = "Back pressed";
        }

        var footer = AddText(root, "Footer", "Esc is the back key", Fonts.Body, 18, new Color(150, 154, 190));
        footer.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(480, 30));
    }

    private static Text AddText(SceneObject parent, string name, string value, string font, float size, Color color)
    {
        var holder = new SceneObject(name, parent);
        var text = holder.AddComponent<Text>();
        text.Value = value;
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        return text;
    }

    private static Sprite VerticalGradient(Color top, Color bottom)
    {
        const int height = 256;
        var pixels = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (height - 1f));
            pixels[(y * 4) + 0] = c.R;
            pixels[(y * 4) + 1] = c.G;
            pixels[(y * 4) + 2] = c.B;
            pixels[(y * 4) + 3] = 255;
        }

        return new Sprite("demo_night_gradient", 1, height, pixels);
    }
}
