/*
 * Exercises images, text, a status bar, a toggle and alert dialogs on a headless host, without
 * opening a window. A test builds its own UiHarness and places boxes in canvas pixels, with y
 * growing downwards. The drawing and layout tests call Draw or Layout directly and run no frame.
 * Animated widgets move only while RunFrame or RunFor advances the host, so those tests step
 * frames before they read a result. Clicks pass through the harness, which runs one frame after
 * the press and one after the release.
 */
using System.Numerics;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;

namespace Quillrush.Tests.Engine;

public sealed class WidgetTests
{
    [Fact]
    public void Sliced_image_keeps_its_corners_and_a_nearly_empty_bar_keeps_its_caps()
    {
        var ui = new UiHarness();
        var image = ui.Box("Bar", 0, 0, 300, 40).GetComponent<Image>()!;
        image.Sprite = WidgetSprites.Rounded(10);
        image.Type = ImageType.Sliced;
        var context = new RecordingDrawContext();

        image.Draw(context);
        // The 10 pixel borders cut the bar into three columns by three rows. The first quad is the
        // top left corner and the last the bottom right, which starts at 300 - 10 = 290 and 40 -
        // 10 = 30. Both corners stay 10 x 10 however far the middle stretches.
        Assert.Equal(9, context.Quads.Count);
        Assert.Equal(new RectF(Vector2.Zero, new Vector2(10, 10)), context.Quads[0].Rect);
        Assert.Equal(new RectF(new Vector2(290, 30), new Vector2(300, 40)), context.Quads[8].Rect);

        image.Fill = FillMethod.Horizontal;
        image.FillAmount = 0.5f;
        Assert.Equal(150f, image.DrawRect().Width);
        // One percent of 300 is 3 pixels, less than the two 10 pixel caps need, so the width stops
        // at 20. Filled from the end, that minimum bar starts at 300 - 20 = 280.
        image.FillAmount = 0.01f;
        Assert.Equal(20f, image.DrawRect().Width);
        image.FillFromEnd = true;
        Assert.Equal(280f, image.DrawRect().Min.X);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, false, 0.25f, 0f, 0.75f, 1f, 1f)]
    public void Simple_linear_fill_crops_the_sprite_rather_than_squashing_it(FillMethod fill, bool fromEnd, float amount, float u0, float v0, float u1, float v1)
    {
        var ui = new UiHarness();
        var image = ui.Box("Fill", 0, 0, 200, 100).GetComponent<Image>()!;
        // A 4 x 4 sprite at four bytes a pixel takes 64 bytes.
        image.Sprite = new Sprite("px", 4, 4, new byte[64]);
        image.Fill = fill;
        image.FillFromEnd = fromEnd;
        image.FillAmount = amount;
        var context = new RecordingDrawContext();

        image.Draw(context);

        // A squashed sprite would still show the whole 0 to 1 range. Cropping takes only the
        // visible quarter: u runs 0 to 0.25 from the left, or 0.75 to 1 from the end. A vertical
        // fill rises from the bottom, so v runs 0.75 to 1.
        Assert.Equal(new RectF(new Vector2(u0, v0), new Vector2(u1, v1)), Assert.Single(context.Quads).Uv);
    }

    [Fact]
    public void Radial_fill_sweeps_clockwise_from_twelve_o_clock_to_the_rectangle_edge()
    {
        var ui = new UiHarness();
        var image = ui.Box("Timer", 0, 0, 100, 100).GetComponent<Image>()!;
        image.Fill = FillMethod.Radial;
        image.FillAmount = 0.25f;
        var context = new RecordingDrawContext();

        image.Draw(context);

        // The fan starts at the centre, then the top middle, and a quarter turn ends at the right
        // middle. The corner (100, 0) has to be a point of its own, or the straight edge between
        // those two would cut it off.
        var fan = Assert.Single(context.Fans);
        Assert.Equal(new Vector2(50, 50), fan[0]);
        Assert.Equal(new Vector2(50, 0), fan[1]);
        Assert.True(Vector2.Distance(new Vector2(100, 50), fan[^1]) < 0.01f);
        Assert.Contains(fan, p => Vector2.Distance(p, new Vector2(100, 0)) < 0.01f);
    }

    [Fact]
    public void Text_wraps_and_shrinks_to_stay_inside_its_rectangle()
    {
        var ui = new UiHarness();
        var holder = ui.Box("Label", 20, 20, 200, 60);
        var text = holder.AddComponent<Text>();
        text.Value = "A rather long sentence that cannot possibly fit on one line";
        text.FontSize = 40;
        text.Wrap = true;
        text.AutoShrink = true;

        var layout = text.Layout();

        // Both remedies must have been used: a smaller font and more than one line. The bounds
        // leave half a pixel of slack, and the lower limit of 1 rules out empty lines.
        Assert.True(layout.FontSize < 40);
        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Lines, l => Assert.InRange(l.Width, 1f, 200.5f));
        Assert.InRange(layout.Size.Y, 1f, 60.5f);
        // Joining the lines with single spaces must give back the whole sentence, so wrapping
        // drops no word and keeps no space at a line's end.
        Assert.Equal(text.Value, string.Join(" ", layout.Lines.Select(l => l.Text)));
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom)]
    public void Text_aligns_its_line_in_the_rectangle(HorizontalAlignment horizontal, VerticalAlignment vertical)
    {
        var ui = new UiHarness();
        var text = ui.Box("Label", 0, 0, 300, 100).AddComponent<Text>();
        text.Value = "Score";
        text.Alignment = horizontal;
        text.VerticalAlignment = vertical;

        var line = Assert.Single(text.Layout().Lines);
        var height = text.Layout().LineHeight;
        // Width and line height come from the layout itself, so the expectation holds whatever the
        // font's metrics are. Centring halves the space left over, and the far edge takes all of
        // it. The position compared is the line's top left corner.
        var expected = new Vector2(
            horizontal switch { HorizontalAlignment.Left => 0, HorizontalAlignment.Center => (300 - line.Width) / 2, _ => 300 - line.Width },
            vertical switch { VerticalAlignment.Top => 0, VerticalAlignment.Middle => (100 - height) / 2, _ => 100 - height });
        Assert.True(Vector2.Distance(expected, line.Position) < 0.01f, $"{line.Position} should be {expected}");
    }

    [Fact]
    public void Unknown_font_family_falls_back_to_the_body_font()
    {
        // The fallback must hand out the very same font object, not an equal copy.
        Assert.Same(Fonts.Get(Fonts.Body), Fonts.Get("NoSuchFace"));
        Assert.Contains(Fonts.Title, Fonts.Families());
        Assert.Contains(Fonts.Numbers, Fonts.Families());
    }

    [Fact]
    public void Status_bar_glides_to_its_value_and_labels_the_numbers()
    {
        var ui = new UiHarness();
        var bar = ui.Box("Health", 0, 0, 200, 20);
        var fill = ui.Box("Fill", 0, 0, 200, 20, bar).GetComponent<Image>()!;
        var label = ui.Box("Number", 0, 0, 200, 20, bar).AddComponent<Text>();
        var status = bar.AddComponent<StatusBar>();
        status.FillImage = fill;
        status.Label = label;
        // The value is capped at the maximum, as the 500 further down shows, so the maximum is set
        // first.
        status.MaxValue = 120;
        status.Value = 120;
        ui.Host.RunFrame();
        Assert.Equal(1f, fill.FillAmount);

        status.Value = 30;
        ui.Host.RunFrame();
        // The target is 30 / 120 = 0.25. After one frame the fill must have left 1 without having
        // arrived, which proves that it glides; a further second lets it settle.
        Assert.InRange(fill.FillAmount, 0.26f, 0.99f);
        ui.Host.RunFor(1f);
        Assert.Equal(0.25f, fill.FillAmount, 3);
        Assert.Equal("30/120", label.Value);

        status.Value = 500;
        // No frame runs after the assignment, so the label follows the value at once, and 500 is
        // cut to 120 before it is written.
        Assert.Equal("120/120", label.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark()
    {
        var ui = new UiHarness();
        var toggleObject = ui.Box("Music", 0, 0, 100, 50);
        var check = ui.Box("Check", 0, 0, 50, 50, toggleObject);
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var values = new List<bool>();
        toggle.OnValueChanged += values.Add;
        ui.Host.RunFrame();
        Assert.False(check.ActiveSelf);

        // The checkmark is hidden during this first click, although the point lies in its box. The
        // next two clicks land at x = 75, beyond its 50 pixel width. Three flips from off end at
        // on.
        ui.Click(new Vector2(25, 25));
        ui.Click(new Vector2(75, 25));
        ui.Click(new Vector2(75, 25));

        Assert.Equal([true, false, true], values);
        Assert.True(check.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void Alert_dialog_blocks_what_is_under_it_and_reports_the_button_pressed(int buttonCount, int pressed)
    {
        var ui = new UiHarness();
        // This button fills the canvas, so a click the dialog let through would be counted.
        var under = ui.Box("Under", 0, 0, 540, 960).AddComponent<Button>();
        var underClicks = 0;
        under.OnClick += () => underClicks++;
        var results = new List<int>();
        string[] labels = buttonCount == 1 ? ["OK"] : ["Yes", "No"];
        var dialog = AlertDialog.Show(ui.Scene, "Leave battle?", "You will lose a life if you leave now.", labels, results.Add);
        // The wait outlasts the pop animation, so the buttons have reached their final bounds
        // before their centres are clicked.
        ui.Host.RunFor(AlertDialog.PopSeconds + 0.1f);

        // A click beside the panel must neither reach the button below nor count as an answer.
        ui.Click(new Vector2(20, 20));
        Assert.Equal(0, underClicks);
        Assert.Empty(results);

        ui.Click(dialog.Buttons[pressed].Rect.CanvasBounds().Center);

        // The callback receives the index of the label, once, and the dialog is gone afterwards.
        // Repeating the earlier click now reaches the button below, which shows that only the
        // dialog had been stopping it.
        Assert.Equal([pressed], results);
        Assert.DoesNotContain(ui.Scene.RootObjects, r => r.Name == "AlertDialog");
        Assert.True(dialog.SceneObject.IsDestroyed);
        ui.Click(new Vector2(20, 20));
        Assert.Equal(1, underClicks);
    }

    [Fact]
    public void Alert_dialog_stays_above_screens_spawned_after_it()
    {
        var ui = new UiHarness();
        var results = new List<int>();
        var dialog = AlertDialog.Show(ui.Scene, "Title", "Message", ["OK"], results.Add);
        // This screen joins the root after the dialog and covers the canvas, so it would take the
        // click if later objects simply came out on top.
        ui.Box("LateScreen", 0, 0, 540, 960).AddComponent<Button>();
        ui.Host.RunFor(AlertDialog.PopSeconds + 0.1f);

        ui.Click(dialog.Buttons[0].Rect.CanvasBounds().Center);

        Assert.Equal([0], results);
    }

    [Fact]
    public void Alert_dialog_pops_in_with_an_overshoot()
    {
        var ui = new UiHarness();
        var dialog = AlertDialog.Show(ui.Scene, "Title", "Message", ["OK"]);
        var panel = dialog.SceneObject.FindRequired("Panel");
        var scales = new List<float>();
        // Twenty frames have to outlast the pop, because the last scale is expected to have
        // settled at 1. A longer animation would need more frames here.
        for (var i = 0; i < 20; i++)
        {
            ui.Host.RunFrame();
            scales.Add(panel.Rect.LocalScale.X);
        }

        // The panel starts clearly small, passes 1 on the way and comes back to it; growth without
        // an overshoot would fail the middle check.
        Assert.True(scales[0] < 0.9f);
        Assert.True(scales.Max() > 1f);
        Assert.Equal(1f, scales[^1], 3);
    }
}
