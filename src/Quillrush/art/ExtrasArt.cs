/*
 * Draws each fixed picture on first use and keeps it in a Lazy, while Face draws a new wheel on
 * every call because its colours and size vary. Measures are in reference pixels and become device
 * pixels through S in one of two ways: some methods scale the canvas once and then use plain
 * numbers, the others multiply each measure. The two must not be mixed within a method, or shapes
 * are scaled twice. Later drawing covers earlier drawing, so the order runs from shadow to fill to
 * outline.
 */
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation;
using SkiaSharp;

namespace Quillrush.Art;

/// <summary>
/// The prize wheel's pictures (the wheel face, its pointer and hub, the experience badge) and the on and off
/// switches of the settings, drawn on demand; the wheel face depends on its segments.
/// </summary>
public static class ExtrasArt
{
    /// <summary>
    /// Device pixels per reference pixel; it sizes the bitmaps as well as the shapes on them.
    /// </summary>
    private const float S = SpritePainter.Scale;

    /// <summary>
    /// A Lazy made this way runs its factory once even when several threads ask together, and the
    /// same sprite is returned from then on.
    /// </summary>
    private static readonly Lazy<Sprite> PointerSprite = new(DrawPointer);
    private static readonly Lazy<Sprite> HubSprite = new(DrawHub);
    private static readonly Lazy<Sprite> XpSprite = new(DrawXp);
    private static readonly Lazy<Sprite> SwitchOnSprite = new(() => DrawSwitch(on: true));
    private static readonly Lazy<Sprite> SwitchOffSprite = new(() => DrawSwitch(on: false));
    private static readonly Lazy<Sprite> FullScreenSprite = new(DrawFullScreen);

    public static Sprite Pointer => PointerSprite.Value;

    public static Sprite Hub => HubSprite.Value;

    public static Sprite Xp => XpSprite.Value;

    public static Sprite SwitchOn => SwitchOnSprite.Value;

    public static Sprite SwitchOff => SwitchOffSprite.Value;

    /// <summary>Four corners pointing outwards: the full-screen switch's glyph.</summary>
    public static Sprite FullScreen => FullScreenSprite.Value;

    /// <summary>
    /// A wheel of <paramref name="diameter"/> reference pixels with one wedge per colour, the first centred at the top
    /// and the rest clockwise, a gold rim and a peg between each two wedges.
    /// </summary>
    public static Sprite Face(IReadOnlyList<SKColor> wedges, float diameter)
    {
        // The canvas is not scaled here, so every length below carries S itself.
        var size = (int)(diameter * S);
        using var painter = new SpritePainter(size, size);
        var canvas = painter.Canvas;
        var centre = size / 2f;
        var rim = 14 * S;
        // The 4 units left outside the disc make room for the shadow: its circle is 3 units lower
        // and 1 smaller, so before the blur it ends 2 units above the bottom edge.
        var radius = centre - (4 * S);
        using (var shadow = SpritePainter.Fill(new SKColor(0, 0, 0, 110)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3 * S);
            canvas.DrawCircle(centre, centre + (3 * S), radius - S, shadow);
        }

        using (var gold = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [SpritePalette.Gold, SpritePalette.GoldDeep], SKShaderTileMode.Clamp),
        })
        {
            // A full disc; the wedges cover all of it but the outer 14 units, which remain as the
            // rim.
            canvas.DrawCircle(centre, centre, radius, gold);
        }

        var inner = radius - rim;
        // With no wedges both loops are skipped and a plain gold disc with its ring is returned.
        var sweep = 360f / wedges.Count;
        var bounds = new SKRect(centre - inner, centre - inner, centre + inner, centre + inner);
        for (var i = 0; i < wedges.Count; i++)
        {
            using var path = new SKPath();
            path.MoveTo(centre, centre);
            // Skia measures angles clockwise from the right, so -90 is the top, and half a sweep
            // less centres the wedge there. With 8 wedges the sweep is 45: the first runs from
            // -112.5 to -67.5, the third from -22.5 to 22.5, centred on the right.
            path.ArcTo(bounds, -90 + (i * sweep) - (sweep / 2), sweep, false);
            path.Close();
            // Each wedge darkens from the hub outwards; WithAlpha and Darker both give opaque
            // colours, so no gold shows through a translucent wedge colour.
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(centre, centre), inner, [wedges[i].WithAlpha(255), Darker(wedges[i])], SKShaderTileMode.Clamp),
            };
            canvas.DrawPath(path, paint);
        }

        using var divider = SpritePainter.Stroke(new SKColor(255, 255, 255, 150), 2 * S);
        using var peg = SpritePainter.Fill(SKColors.White);
        using var pegShadow = SpritePainter.Fill(new SKColor(0, 0, 0, 90));
        // A second pass, because a wedge drawn later would cover half of a divider already on its
        // edge.
        for (var i = 0; i < wedges.Count; i++)
        {
            // The wedge's leading edge, measured from the top as OnCircle expects, hence without
            // the -90 used for the arc.
            var angle = (i * sweep) - (sweep / 2);
            var (x, y) = OnCircle(centre, inner, angle);
            canvas.DrawLine(centre, centre, x, y, divider);
            // Half a rim beyond the wedges, so the peg sits in the middle of the gold band.
            var (px, py) = OnCircle(centre, inner + (rim / 2), angle);
            canvas.DrawCircle(px, py + S, 4 * S, pegShadow);
            canvas.DrawCircle(px, py, 4 * S, peg);
        }

        using var ring = SpritePainter.Stroke(new SKColor(255, 255, 255, 90), 2 * S);
        canvas.DrawCircle(centre, centre, inner, ring);
        return painter.ToSprite("wheel_face");
    }

    /// <summary>Where an angle, clockwise from the top, meets a circle.</summary>
    private static (float X, float Y) OnCircle(float centre, float radius, float degrees)
    {
        // Sine gives x and cosine is subtracted for y, since y grows downwards: 0 degrees lands
        // straight above the centre, 90 to its right.
        var radians = degrees * MathF.PI / 180f;
        return (centre + (radius * MathF.Sin(radians)), centre - (radius * MathF.Cos(radians)));
    }

    /// <summary>
    /// Keeps 70 percent of each channel, cut to a whole number: 255 becomes 178. The result is
    /// opaque whatever the alpha of c.
    /// </summary>
    private static SKColor Darker(SKColor c) => new((byte)(c.Red * 0.7f), (byte)(c.Green * 0.7f), (byte)(c.Blue * 0.7f));

    private static Sprite DrawPointer()
    {
        using var painter = new SpritePainter((int)(48 * S), (int)(60 * S));
        var canvas = painter.Canvas;
        // From here on coordinates, stroke widths and the blur are in reference pixels.
        canvas.Scale(S);
        using var path = new SKPath();
        path.MoveTo(6, 8);
        path.LineTo(42, 8);
        // The tip is at the bottom, so the pointer points down.
        path.LineTo(24, 54);
        path.Close();
        using var shadow = SpritePainter.Fill(new SKColor(0, 0, 0, 110));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
        // Save and Restore confine the 3-unit shift to the shadow; without them the fill and edge
        // would move too and hide it.
        canvas.Save();
        canvas.Translate(0, 3);
        canvas.DrawPath(path, shadow);
        canvas.Restore();
        using var fill = SpritePainter.VerticalGradient(new SKRect(0, 8, 48, 54), SpritePalette.Danger, SpritePalette.DangerDeep);
        canvas.DrawPath(path, fill);
        using var edge = SpritePainter.Stroke(SKColors.White, 3);
        canvas.DrawPath(path, edge);
        return painter.ToSprite("wheel_pointer");
    }

    private static Sprite DrawHub()
    {
        using var painter = new SpritePainter((int)(96 * S), (int)(96 * S));
        var canvas = painter.Canvas;
        canvas.Scale(S);
        using var shadow = SpritePainter.Fill(new SKColor(0, 0, 0, 100));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        // Centred 3 units below the gold disc, so the shadow shows along the lower edge and still
        // ends at 93 of 96.
        canvas.DrawCircle(48, 51, 42, shadow);
        using var gold = SpritePainter.VerticalGradient(new SKRect(0, 6, 96, 90), SpritePalette.Gold, SpritePalette.GoldDeep);
        canvas.DrawCircle(48, 48, 42, gold);
        using var face = SpritePainter.VerticalGradient(new SKRect(0, 14, 96, 82), SpritePalette.NightBottom, SpritePalette.Panel);
        // Radius 33 on a disc of 42 leaves a gold band 9 units wide.
        canvas.DrawCircle(48, 48, 33, face);
        using var rim = SpritePainter.Stroke(new SKColor(255, 255, 255, 120), 2);
        canvas.DrawCircle(48, 48, 33, rim);
        return painter.ToSprite("wheel_hub");
    }

    private static Sprite DrawXp()
    {
        using var painter = new SpritePainter((int)(64 * S), (int)(64 * S));
        // The box is centred on (32, 32), the point the text is given below.
        var rect = new SKRect(4 * S, 10 * S, 60 * S, 54 * S);
        painter.SoftShadow(rect, 12 * S, 2 * S, 2 * S);
        painter.RoundBox(rect, 12 * S, SpritePalette.Health, SpritePalette.HealthDeep);
        painter.TopHighlight(rect, 12 * S);
        painter.Text("XP", new SKPoint(32 * S, 32 * S), 26 * S, SKColors.White);
        // Icons draws a different picture under this same name. This one is not in the catalogue
        // of GeneratedSprites, whose ToDictionary would throw on a second sprite of that name.
        return painter.ToSprite("icon_xp");
    }

    private static Sprite DrawFullScreen()
    {
        using var painter = new SpritePainter((int)(64 * S), (int)(64 * S));
        painter.Canvas.Scale(S);
        using var line = SpritePainter.Stroke(SKColors.White, 6);
        // Each row holds a corner point and the direction of its two arms towards the middle. For
        // (54, 10, -1, 1) the line runs from (54, 26) through (54, 10) to (38, 10).
        foreach (var (x, y, dx, dy) in new[] { (10f, 10f, 1f, 1f), (54f, 10f, -1f, 1f), (10f, 54f, 1f, -1f), (54f, 54f, -1f, -1f) })
        {
            using var corner = new SKPath();
            corner.MoveTo(x, y + (dy * 16));
            corner.LineTo(x, y);
            corner.LineTo(x + (dx * 16), y);
            painter.Canvas.DrawPath(corner, line);
        }

        return painter.ToSprite("icon_full_screen");
    }

    private static Sprite DrawSwitch(bool on)
    {
        using var painter = new SpritePainter((int)(84 * S), (int)(48 * S));
        var track = new SKRect(4 * S, 6 * S, 80 * S, 42 * S);
        painter.SoftShadow(track, 18 * S, 2 * S, 2 * S);
        if (on)
        {
            painter.RoundBox(track, 18 * S, SpritePalette.Health, SpritePalette.HealthDeep);
        }
        else
        {
            painter.RoundBox(track, 18 * S, new SKColor(74, 79, 133), new SKColor(52, 56, 100));
        }

        // 22 and 62 are the centres of the track's round ends (4 + 18 and 80 - 18), so a knob of
        // radius 14 keeps an even 4-unit margin inside the radius of 18.
        var knobX = on ? 62 * S : 22 * S;
        using var knobShadow = SpritePainter.Fill(new SKColor(0, 0, 0, 80));
        // Drawn 2 units lower and before the knob, so just a sliver shows beneath it.
        painter.Canvas.DrawCircle(knobX, 26 * S, 14 * S, knobShadow);
        using var knob = SpritePainter.Fill(SKColors.White);
        painter.Canvas.DrawCircle(knobX, 24 * S, 14 * S, knob);
        return painter.ToSprite(on ? "switch_on" : "switch_off");
    }
}
