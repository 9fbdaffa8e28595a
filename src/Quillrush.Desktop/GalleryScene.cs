using System.Numerics;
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
    private static readonly Color Panel = new(47, 51, 96);
    private static readonly Color Track = new(30, 32, 62);
    private static readonly Color Green = new(74, 222, 128);
    private static readonly Color Red = new(248, 113, 113);
    private static readonly Color Gold = new(255, 200, 87);
    private static readonly Color Violet = new(167, 139, 250);
    private static readonly Color Ivory = new(250, 244, 232);
    private static readonly Color Ink = new(43, 45, 66);

    public static void Build(Scene scene)
    {
        var root = new SceneObject("GalleryScreen", null, scene);
        root.Rect.Stretch();
        root.AddComponent<Image>().Color = new Color(27, 29, 51);

        var title = Text.Create(root, "Title", "Widgets", Fonts.Title, 40, Color.White);
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(480, 60));

        Bar(root, "Health", 110, 0.75f, 100, Green);
        Bar(root, "Enemy", 160, 0.3f, 80, Red);

        var timer = Box(root, "Timer", 30, 210, 90, 90);
        var timerImage = timer.AddComponent<Image>();
        timerImage.Sprite = WidgetSprites.Circle(90);
        timerImage.Color = Violet;
        timerImage.Fill = FillMethod.Radial;
        timerImage.FillAmount = 0.62f;
        Text.Create(timer, "Seconds", "18", Fonts.Numbers, 40, Color.White);

        var slider = SliderRow(root, 150, 230);
        var toggle = ToggleRow(root, 400, 225);

        var field = Box(root, "Name", 30, 320, 480, 56).AddComponent<TextField>();
        var fieldImage = field.SceneObject.AddComponent<Image>();
        fieldImage.Sprite = WidgetSprites.Rounded(12);
        fieldImage.Type = ImageType.Sliced;
        fieldImage.Color = Ivory;
        field.Placeholder = "Type a hero name";
        field.MaxLength = 16;
        field.Label.Font = Fonts.Body;
        field.Label.FontSize = 24;

        ScrollRows(root);
        MapView(root);

        var result = Text.Create(root, "Result", "No alert yet", Fonts.Body, 22, new Color(216, 218, 240));
        result.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(480, 30));
        var alertButton = Box(root, "AlertButton", 120, 850, 300, 70);
        var alertImage = alertButton.AddComponent<Image>();
        alertImage.Sprite = WidgetSprites.Rounded(20);
        alertImage.Type = ImageType.Sliced;
        alertImage.Color = Gold;
        Text.Create(alertButton, "Label", "Show alert", Fonts.Rounded, 28, Ink);
        alertButton.AddComponent<Button>().OnClick += () => AlertDialog.Show(
            "Leave the battle?",
            "Leaving now costs one life. Your progress in this battle is lost.",
            ["Stay", "Leave"],
            index =>
            {
                result.Value = $"Alert answered with button {index}";
                Logger.Debug($"Gallery alert answered {index}");
            },
            scene);

        slider.OnValueChanged += v => toggle.IsOn = v > 0.5f;
    }

    private static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var node = new SceneObject(name, parent);
        node.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);
        return node;
    }

    private static void Bar(SceneObject parent, string name, float y, float fraction, float max, Color colour)
    {
        var track = Box(parent, name, 30, y, 480, 34);
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = WidgetSprites.Rounded(17);
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = Track;
        var fill = new SceneObject("Fill", track);
        fill.Rect.Stretch(3, 3, 3, 3);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = WidgetSprites.Rounded(14);
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = colour;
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

    private static Slider SliderRow(SceneObject parent, float x, float y)
    {
        var track = Box(parent, "Volume", x, y + 20, 220, 12);
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = WidgetSprites.Rounded(6);
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = Track;
        var fill = new SceneObject("Fill", track);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = WidgetSprites.Rounded(6);
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = Gold;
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

    private static Toggle ToggleRow(SceneObject parent, float x, float y)
    {
        var body = Box(parent, "Music", x, y, 100, 50);
        var bodyImage = body.AddComponent<Image>();
        bodyImage.Sprite = WidgetSprites.Rounded(25);
        bodyImage.Type = ImageType.Sliced;
        bodyImage.Color = Track;
        var knob = new SceneObject("On", body);
        knob.Rect.Stretch();
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = WidgetSprites.Rounded(25);
        knobImage.Type = ImageType.Sliced;
        knobImage.Color = Green;
        knobImage.RaycastTarget = false;
        Text.Create(knob, "Label", "ON", Fonts.BodyBold, 20, Ink);
        var toggle = body.AddComponent<Toggle>();
        toggle.Checkmark = knob;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    private static void ScrollRows(SceneObject parent)
    {
        var viewport = Box(parent, "List", 30, 400, 230, 300);
        var back = viewport.AddComponent<Image>();
        back.Sprite = WidgetSprites.Rounded(12);
        back.Type = ImageType.Sliced;
        back.Color = Panel;
        var list = viewport.AddComponent<ScrollList>();
        var content = list.CreateContent(20 * 56);
        for (var i = 0; i < 20; i++)
        {
            var row = Box(content, $"Row{i}", 8, 8 + (i * 56), 214, 48);
            var rowImage = row.AddComponent<Image>();
            rowImage.Sprite = WidgetSprites.Rounded(10);
            rowImage.Type = ImageType.Sliced;
            rowImage.Color = i % 2 == 0 ? new Color(63, 68, 124) : new Color(56, 60, 112);
            var label = Text.Create(row, "Label", $"Level {i + 1}", Fonts.Body, 22, Color.White);
            label.Alignment = HorizontalAlignment.Left;
            label.Rect.Stretch(14, 0, 0, 0);
        }
    }

    private static void MapView(SceneObject parent)
    {
        var map = new Scene();
        var ground = new SceneObject("Ground", null, map);
        ground.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(230, 300), Vector2.Zero);
        ground.AddComponent<Image>().Color = new Color(42, 45, 82);
        for (var i = 0; i < 5; i++)
        {
            var node = new SceneObject($"Level{i}", null, map);
            node.Rect.Place(Vector2.Zero, new Vector2(40 + ((i % 2) * 110), 30 + (i * 55)), new Vector2(44, 44), Vector2.Zero);
            var image = node.AddComponent<Image>();
            image.Sprite = WidgetSprites.Circle(44);
            image.Color = i < 2 ? Gold : Violet;
        }

        var viewObject = Box(parent, "Map", 280, 400, 230, 300);
        var view = viewObject.AddComponent<RenderTargetView>();
        view.Source = map;
        view.TargetSize = new Vector2(230, 300);
    }
}
