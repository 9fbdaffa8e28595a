/*
 * Assembles a demo screen as a tree of scene objects: a gradient background, a title and tagline,
 * a panel holding a status text and a button, and a footer. Build only sets things up. Afterwards
 * two callbacks drive the status text, one for button clicks and one for the back key, and they
 * keep the label and click count alive by capturing them.
 */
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
    /// <summary>
    /// Starts the debug line written for each click; the third one reads "Demo button clicked (3)".
    /// </summary>
    public const string ClickLogPrefix = "Demo button clicked";


    /// <summary>
    /// Each call adds another complete screen and another back handler, so call it once per scene.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = new SceneObject("DemoScreen", null, scene);
        root.Rect.Stretch();
        var background = root.AddComponent<Image>();
        background.Sprite = VerticalGradient(Palette.NightTop, Palette.NightBottom);

        var title = Text.Create(root, "Title", "Quillrush", Fonts.Title, 64, Color.White);
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(480, 90));
        title.Effect = TextEffect.Shadow;
        title.EffectDistance = 4;

        var tagline = Text.Create(root, "Tagline", "Trace words. Win battles.", Fonts.Body, 24, Palette.Gem);
        tagline.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(480, 40));

        var panel = new SceneObject("Panel", root);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(440, 300));
        var shadow = new SceneObject("Shadow", panel);
        shadow.Rect.Stretch(-6, -2, -6, -14);
        var shadowImage = Image.AddRounded(shadow, 22, new Color(8, 9, 20, 90));
        // The shadow is decoration only, so it stays out of pointer hit tests.
        shadowImage.RaycastTarget = false;
        var panelFace = new SceneObject("Face", panel);
        panelFace.Rect.Stretch();
        Image.AddRounded(panelFace, 16, Palette.Panel);

        var status = Text.Create(panelFace, "Status", "Not clicked yet", Fonts.BodyBold, 28, Color.White);
        status.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(380, 60), new Vector2(0.5f, 0f));
        // The text grows with the count, up to the likes of "Clicked 1000 times", while its box
        // stays 380 wide.
        status.AutoShrink = true;

        var buttonObject = new SceneObject("DemoButton", panelFace);
        buttonObject.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(300, 84), new Vector2(0.5f, 1f));
        Image.AddRounded(buttonObject, 20, Palette.Gold);
        var button = buttonObject.AddComponent<Button>();
        var label = Text.Create(buttonObject, "Label", "Tap me", Fonts.Rounded, 32, Palette.Ink);
        label.Rect.Stretch();

        // A local captured by the handler, so the count starts from zero for each screen built.
        var clicks = 0;
        button.OnClick += () =>
        {
            clicks++;
            status.Value = clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
            status.Color = Palette.Gold;
            Logger.Debug($"{ClickLogPrefix} ({clicks})");
        };

        // The input system must exist before Build runs for the back key to be wired; without one,
        // the rest of the screen is still built.
        if (InputSystem.Current is { } input)
        {
            // Only the text changes here. After two clicks and a back press, the next click shows
            // "Clicked 3 times".
            input.Back += () => status.Value = "Back pressed";
        }

        var footer = Text.Create(root, "Footer", "Esc is the back key", Fonts.Body, 18, new Color(150, 154, 190));
        footer.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(480, 30));
    }


    /// <summary>
    /// Makes a sprite one pixel wide and 256 high. Color varies only from top to bottom, so a
    /// single column is enough for the background image to stretch across the screen.
    /// </summary>
    private static Sprite VerticalGradient(Color top, Color bottom)
    {
        const int height = 256;
        var pixels = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes row 0 exactly the top color and row 255 exactly the
            // bottom one. The float literal matters: integer division would give 0 for all rows
            // but the last.
            var c = Color.Lerp(top, bottom, y / (height - 1f));
            pixels[(y * 4) + 0] = c.R;
            pixels[(y * 4) + 1] = c.G;
            pixels[(y * 4) + 2] = c.B;
            // Alpha is always opaque, whatever alpha the two colors carry.
            pixels[(y * 4) + 3] = 255;
        }

        return new Sprite("demo_night_gradient", 1, height, pixels);
    }
}
