/*
 * Checks that recorded draw lists compare as different when something visible changes, and that
 * the damage between two lists covers the right area. Some tests record a UiHarness scene through
 * SceneRecorder, while others fill a DrawList by hand. SameAs decides equality and DamageSince
 * gives the rectangle to redraw, or null when nothing needs it.
 */
using System.Numerics;
using Microsoft.Xna.Framework;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Rendering;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Quillrush.Tests.Engine;

/// <summary>A frame is drawn only when its recording differs from the last one, so every visible change must show in it.</summary>
public sealed class SceneRecorderTests
{
    /// <summary>
    /// Each name needs its own case in the switch below: an unmatched one changes nothing and fails
    /// the final assertion.
    /// </summary>
    public static TheoryData<string> Changes => ["move", "tint", "sprite", "fade", "text", "hide", "mask"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_visible_change_makes_the_next_recording_differ(string change)
    {
        var ui = new UiHarness();
        var box = ui.Box("box", 10, 10, 100, 40);
        var label = Text.Create(box, "label", "BROOM", Fonts.Rounded, 20, Color.White);
        // Added before the first recording, so the fade case changes only its alpha.
        var group = box.AddComponent<CanvasGroup>();
        var recorder = new SceneRecorder();
        var before = new DrawList();
        var after = new DrawList();
        recorder.Record(ui.Scene, before);
        recorder.Record(ui.Scene, after);
        Assert.True(after.SameAs(before), "an untouched scene records the same frame");

        switch (change)
        {
            case "move": box.Rect.OffsetMin += new Vector2(1, 0); break;
            case "tint": box.GetComponent<Image>()!.Color = Color.Red; break;
            case "sprite": box.GetComponent<Image>()!.Sprite = new Sprite("dot", 1, 1, [255, 255, 255, 255]); break;
            case "fade": group.Alpha = 0.5f; break;
            // The same length with one other letter, so comparing text lengths would not be
            // enough.
            case "text": label.Value = "GROOM"; break;
            case "hide": label.SceneObject.SetActive(false); break;
            case "mask": box.AddComponent<RectMask>(); break;
        }

        recorder.Record(ui.Scene, after);
        Assert.False(after.SameAs(before), $"a {change} shows in the recording");
    }

    [Fact]
    public void Outlined_text_is_recorded_as_eight_copies_around_the_label_and_the_label_last()
    {
        var ui = new UiHarness();
        var box = ui.Box("box", 0, 0, 200, 50);
        var label = Text.Create(box, "label", "INK", Fonts.Rounded, 20, Color.White);
        label.Effect = TextEffect.Outline;
        label.EffectDistance = 3;
        var list = new DrawList();

        new SceneRecorder().Record(ui.Scene, list);

        var texts = list.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(9, texts.Count);
        // The label is recorded last so that it lies on top of its outline.
        var centre = texts[^1].Rect.Min;
        Assert.Equal(label.Color, texts[^1].Color);
        // Diagonal copies also lie 3 away, not 3 along both axes, which would give 4.24.
        Assert.All(texts[..^1], c => Assert.Equal(3, Vector2.Distance(c.Rect.Min, centre), 3));
    }

    [Fact]
    public void Fans_differ_by_their_points()
    {
        var first = new DrawList();
        var second = new DrawList();
        Vector2[] points = [Vector2.Zero, new(10, 0), new(10, 10)];
        first.DrawFan(null, points, default, Matrix3x2.Identity, Color.White);
        // Changes the array the first list was given. The lists differ only if that list copied
        // its points.
        points[2] = new Vector2(10, 11);
        second.DrawFan(null, points, default, Matrix3x2.Identity, Color.White);

        Assert.False(second.SameAs(first));
    }

    [Fact]
    public void Damage_covers_the_old_and_new_place_of_a_moved_quad_and_ignores_sub_pixel_drift()
    {
        var canvas = new RectF(Vector2.Zero, new Vector2(540, 960));
        var shown = Quad(new Vector2(100, 100));

        // At a pixel scale of 1 the quad drifts by 0.3 pixels, too little to redraw.
        Assert.Null(Quad(new Vector2(100.3f, 100)).DamageSince(shown, canvas));
        // The union of the old place, x 100 to 120, and the new one, 110 to 130.
        Assert.Equal(new RectF(new Vector2(100, 100), new Vector2(130, 120)), Quad(new Vector2(110, 100)).DamageSince(shown, canvas));

        var grown = Quad(new Vector2(100, 100));
        grown.DrawQuad(null, new RectF(Vector2.Zero, Vector2.One), new RectF(Vector2.Zero, Vector2.One), Matrix3x2.Identity, Color.White);
        // With one command more than the shown list, the whole canvas counts as damaged, though
        // the added quad is tiny.
        Assert.Equal(canvas, grown.DamageSince(shown, canvas));
    }

    private static DrawList Quad(Vector2 at)
    {
        var list = new DrawList { PixelScale = 1 };
        list.DrawQuad(null, new RectF(Vector2.Zero, new Vector2(20, 20)), new RectF(Vector2.Zero, Vector2.One), Matrix3x2.CreateTranslation(at), Color.White);
        return list;
    }
}
