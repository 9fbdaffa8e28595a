/*
 * Builds a fixed screen of sample widgets on a scene handed in by the caller; the game itself
 * plays no part. Build sets the theme, adds a full-size root and hangs each widget on it through
 * the row helpers, which place their boxes with Box in plain x, y, width and height. SliderRow and
 * ToggleRow return their widgets so that Build can link them: moving the slider switches the
 * toggle. MapView makes a second scene on the same context and shows it through a render-target
 * view.
 */
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Desktop;

/// <summary>
/// Every widget on one screen ("--gallery"), to look at how they draw in a real window: bars, a radial timer,
/// slider, toggle, text field, a clipped scroll list, a render-target view and the alert dialog.
/// </summary>
public static class GalleryScene
{

    public static void Build(Scene scene)
    {
        // The theme is set on the context, not on this scene alone, so the second scene made in
        // MapView shares it.
        scene.Context.Theme = Palette.Widgets;
        var root = new SceneObject("GalleryScreen", scene);
        root.Rect.Stretch();
        root.AddComponent<Image>().Color = new Color(27, 29, 51);

        var title = Text.Create(root, "Title", "Widgets", Fonts.Title, 40, Color.White);
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(480, 60));

        Bar(root, "Health", 110, 0.75f, 100, Palette.HealthGreen);
        Bar(root, "Enemy", 160, 0.3f, 80, Palette.HealthRed);

        // The circle sprite is made 90 across to match the box. The text "18" is fixed and has no
        // link to the fill amount, so changing one leaves the other as it is.
        var timer = Box(root, "Timer", 30, 210, 90, 90);
        var timerImage = timer.AddComponent<Image>();
        timerImage.Sprite = WidgetSprites.Circle(90);
        timerImage.Color = Palette.Elixir;
        timerImage.Fill = FillMethod.Radial;
        timerImage.FillAmount = 0.62f;
        Text.Create(timer, "Seconds", "18", Fonts.Numbers, 40, Color.White);

        var slider = SliderRow(root, 150, 230);
        var toggle = ToggleRow(root, 400, 225);

        var field = Box(root, "Name", 30, 320, 480, 56).AddComponent<TextField>();
        Image.AddRounded(field.SceneObject, 12, Palette.Ivory);
        field.Placeholder = "Type a hero name";
        field.MaxLength = 16;
        field.Label.Font = Fonts.Body;
        field.Label.FontSize = 24;

        ScrollRows(root);
        MapView(root);

        // The label is made before the button because the alert's callback writes the answer into
        // it.
        var result = Text.Create(root, "Result", "No alert yet", Fonts.Body, 22, Palette.MutedText);
        result.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(480, 30));
        var alertButton = Box(root, "AlertButton", 120, 850, 300, 70);
        Image.AddRounded(alertButton, 20, Palette.Gold);
        Text.Create(alertButton, "Label", "Show alert", Fonts.Rounded, 28, Palette.Ink);
        alertButton.AddComponent<Button>().OnClick += () => AlertDialog.Show(
            scene,
            "Leave the battle?",
            "Leaving now costs one life. Your progress in this battle is lost.",
            ["Stay", "Leave"],
            index =>
            {
                result.Value = $"Alert answered with button {index}";
                Logger.Debug($"Gallery alert answered {index}");
            });

        // Attached after SliderRow has set 0.7, so that first value does not run the handler;
        // ToggleRow starts the toggle on, which agrees with 0.7 > 0.5. A value of exactly 0.5
        // switches it off. A toggle set by hand keeps its state only until the slider next
        // changes.
        slider.OnValueChanged += v => toggle.IsOn = v > 0.5f;
    }

    /// <summary>
    /// The zero vectors given to Place make x and y offsets from the parent's corner, so nested
    /// boxes, such as the rows of the list, count from their own parent and not from the screen.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var node = new SceneObject(name, parent);
        node.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);
        return node;
    }

    /// <summary>
    /// The caller gives a fraction, which is turned into a value against max: Health gets 0.75 ×
    /// 100 = 75, Enemy 0.3 × 80 = 24. The corner radii are half the heights, which rounds the ends
    /// fully: 17 for the 34 high track, and 14 for the fill, which is 34 - 3 - 3 = 28 high. Change
    /// a height and its radius must follow.
    /// </summary>
    private static void Bar(SceneObject parent, string name, float y, float fraction, float max, Color colour)
    {
        var track = Box(parent, name, 30, y, 480, 34);
        Image.AddRounded(track, 17, Palette.Track);
        var fill = new SceneObject("Fill", track);
        fill.Rect.Stretch(3, 3, 3, 3);
        var fillImage = Image.AddRounded(fill, 14, colour);
        var label = Text.Create(track, "Number", string.Empty, Fonts.BodyBold, 20, Color.White);
        label.Effect = TextEffect.Outline;
        label.EffectDistance = 1.5f;
        label.EffectColor = new Color(0, 0, 0, 140);
        var bar = track.AddComponent<StatusBar>();
        bar.FillImage = fillImage;
        bar.Label = label;
        bar.MaxValue = max;
        bar.Value = max * fraction;
    }

    /// <summary>
    /// The fill gets no size or position here and the handle only a size; both are handed to the
    /// Slider before its value is set. The track is 12 high, the handle 32, so the handle stands
    /// out above and below it.
    /// </summary>
    private static Slider SliderRow(SceneObject parent, float x, float y)
    {
        var track = Box(parent, "Volume", x, y + 20, 220, 12);
        Image.AddRounded(track, 6, Palette.Track);
        var fill = new SceneObject("Fill", track);
        Image.AddRounded(fill, 6, Palette.Gold);
        var handle = new SceneObject("Handle", track);
        handle.Rect.Size = new Vector2(32, 32);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = WidgetSprites.Circle(32);
        handleImage.Color = Color.White;
        var slider = track.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Handle = handle;
        slider.Value = 0.7f;
        return slider;
    }

    /// <summary>
    /// The green knob covers the whole body, so it is taken out of hit testing and presses reach
    /// the body, which carries the Toggle. The starting state is set without raising the change
    /// event.
    /// </summary>
    private static Toggle ToggleRow(SceneObject parent, float x, float y)
    {
        var body = Box(parent, "Music", x, y, 100, 50);
        Image.AddRounded(body, 25, Palette.Track);
        var knob = new SceneObject("On", body);
        knob.Rect.Stretch();
        var knobImage = Image.AddRounded(knob, 25, Palette.HealthGreen);
        knobImage.RaycastTarget = false;
        Text.Create(knob, "Label", "ON", Fonts.BodyBold, 20, Palette.Ink);
        var toggle = body.AddComponent<Toggle>();
        toggle.Checkmark = knob;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    /// <summary>
    /// Rows are 48 high with a gap of 8, hence the step of 56. The last one starts at 8 + 19 × 56 =
    /// 1072 and ends at 1120, exactly the content height of 20 × 56. The row count stands both
    /// there and in the loop, so change the two together.
    /// </summary>
    private static void ScrollRows(SceneObject parent)
    {
        var viewport = Box(parent, "List", 30, 400, 230, 300);
        Image.AddRounded(viewport, 12, Palette.Panel);
        var list = viewport.AddComponent<ScrollList>();
        var content = list.CreateContent(20 * 56);
        for (var i = 0; i < 20; i++)
        {
            var row = Box(content, $"Row{i}", 8, 8 + (i * 56), 214, 48);
            Image.AddRounded(row, 10, i % 2 == 0 ? new Color(63, 68, 124) : new Color(56, 60, 112));
            var label = Text.Create(row, "Label", $"Level {i + 1}", Fonts.Body, 22, Color.White);
            label.Alignment = HorizontalAlignment.Left;
            label.Rect.Stretch(14, 0, 0, 0);
        }
    }

    /// <summary>
    /// The map's objects belong to their own scene and reach the screen only through the view's
    /// Source. The size 230 by 300 is used for the ground, the box and the view alike; keep the
    /// three equal.
    /// </summary>
    private static void MapView(SceneObject parent)
    {
        var map = new Scene(parent.Scene.Context);
        var ground = new SceneObject("Ground", map);
        ground.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(230, 300), Vector2.Zero);
        ground.AddComponent<Image>().Color = new Color(42, 45, 82);
        for (var i = 0; i < 5; i++)
        {
            var node = new SceneObject($"Level{i}", map);
            // Nodes zigzag between x 40 and 150, 55 apart in height. The last starts at 30 + 4 ×
            // 55 = 250 and ends at 294, just inside the ground's 300.
            node.Rect.Place(Vector2.Zero, new Vector2(40 + ((i % 2) * 110), 30 + (i * 55)), new Vector2(44, 44), Vector2.Zero);
            var image = node.AddComponent<Image>();
            image.Sprite = WidgetSprites.Circle(44);
            image.Color = i < 2 ? Palette.Gold : Palette.Elixir;
        }

        var viewObject = Box(parent, "Map", 280, 400, 230, 300);
        var view = viewObject.AddComponent<RenderTargetView>();
        view.Source = map;
        view.ViewSize = new Vector2(230, 300);
    }
}
