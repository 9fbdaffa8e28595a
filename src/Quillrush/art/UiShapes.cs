/*
 * Paints the plain interface sprites in code, one private method per shape, and All yields them in
 * turn as the caller enumerates. A method opens a painter of fixed size, draws from back to front,
 * and turns the result into a named sprite before the painter is disposed. Shapes meant to stretch
 * also pass a SliceBorder, which has to enclose the rounded corners and margins so that only the
 * plain middle is stretched. Sizes are reference units multiplied by S, except in Background,
 * which uses plain pixels.
 */
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation;
using SkiaSharp;

namespace Quillrush.Art;

/// <summary>
/// Bars, panels, buttons and the other plain shapes of the screens. Boxes are nine-slice sprites so they stretch to any size.
/// </summary>
public static class UiShapes
{
    private const float S = SpritePainter.Scale;

    /// <summary>
    /// Nothing is painted until the sequence is enumerated, and each enumeration paints it all
    /// anew, so a caller that needs the sprites twice should keep them.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        yield return Bar("bar_fill", SKColor.Parse("#86EFAC"), SpritePalette.Health, SpritePalette.HealthDeep);
        yield return Bar("bar_fill_red", SKColor.Parse("#FCA5A5"), SpritePalette.Danger, SpritePalette.DangerDeep);
        yield return Bar("bar_fill_elixir", SKColor.Parse("#C4B5FD"), SpritePalette.Elixir, SpritePalette.ElixirDeep);
        yield return BarBackground();
        yield return BarFrame();
        yield return Panel("panel", SpritePalette.Panel, SpritePalette.PanelEdge, shadow: true);
        yield return Panel("panel_inset", SKColor.Parse("#252850"), SKColor.Parse("#1F2245"), shadow: false);
        foreach (var (name, top, bottom, edge) in ButtonLooks)
        {
            yield return Button(name, top, bottom, edge, pressed: false);
            // The ending must equal SpriteNames.PressedSuffix, since that is how a pressed button
            // is looked up.
            yield return Button(name + "_pressed", top, bottom, edge, pressed: true);
        }

        yield return Circle();
        yield return Page();
        yield return Ring();
        yield return Glow();
        yield return DropShadow();
        yield return CardFrame();
        foreach (var confetti in Confetti())
        {
            yield return confetti;
        }

        yield return Background();
    }

    private static IEnumerable<(string Name, SKColor Top, SKColor Bottom, SKColor Edge)> ButtonLooks =>
    [
        ("button_primary", SKColor.Parse("#FFDD85"), SKColor.Parse("#F5B43C"), SKColor.Parse("#C47F16")),
        ("button_secondary", SKColor.Parse("#7A81C4"), SKColor.Parse("#545BA0"), SKColor.Parse("#363A6E")),
        ("button_danger", SKColor.Parse("#FB8F8F"), SKColor.Parse("#E25555"), SKColor.Parse("#A32E2E")),
    ];

    private static Sprite Bar(string name, SKColor light, SKColor mid, SKColor deep)
    {
        using var painter = new SpritePainter((int)(120 * S), (int)(24 * S));
        var rect = new SKRect(0, 0, painter.Width, painter.Height);
        var radius = rect.Height / 2;
        // Three colours are needed here, light at the top, mid at 45% of the height and deep at
        // the bottom, so the bar builds its own shader where the other boxes use the two-colour
        // RoundBox.
        using (var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, rect.Height), [light, mid, deep], [0, 0.45f, 1], SKShaderTileMode.Clamp),
        })
        {
            painter.Canvas.DrawRoundRect(rect, radius, radius, paint);
        }

        // The glossy stripe along the top half.
        using var gloss = SpritePainter.Fill(new SKColor(255, 255, 255, 70));
        var stripe = new SKRect(radius * 0.6f, rect.Height * 0.14f, rect.Width - (radius * 0.6f), rect.Height * 0.42f);
        painter.Canvas.DrawRoundRect(stripe, stripe.Height / 2, stripe.Height / 2, gloss);
        // The ends are half circles, so the radius is half the height. Full radii above and below
        // would use up all the rows; taking 2 pixels off each leaves at least 4 rows in the middle
        // to stretch.
        return painter.ToSprite(name, new SliceBorder((int)radius, (int)radius - 2, (int)radius, (int)radius - 2));
    }

    /// <summary>
    /// Has the same size, radius and slice border as Bar, so that track and fill keep the same
    /// outline when stretched alike.
    /// </summary>
    private static Sprite BarBackground()
    {
        using var painter = new SpritePainter((int)(120 * S), (int)(24 * S));
        var rect = new SKRect(0, 0, painter.Width, painter.Height);
        var radius = rect.Height / 2;
        painter.RoundBox(rect, radius, SKColor.Parse("#14152A"), SKColor.Parse("#23264A"));
        return painter.ToSprite("bar_background", new SliceBorder((int)radius, (int)radius - 2, (int)radius, (int)radius - 2));
    }

    private static Sprite BarFrame()
    {
        using var painter = new SpritePainter((int)(128 * S), (int)(32 * S));
        // The frame is 4 units larger than the bar on each side (128 by 32 against 120 by 24). Its
        // 2.5-unit stroke, centred 2 units in, covers 0.75 to 3.25 and so stays clear of a bar
        // centred inside it.
        var rect = new SKRect(2 * S, 2 * S, painter.Width - (2 * S), painter.Height - (2 * S));
        var radius = rect.Height / 2;
        using var ring = SpritePainter.Stroke(new SKColor(255, 255, 255, 210), 2.5f * S);
        painter.Canvas.DrawRoundRect(rect, radius, radius, ring);
        var border = (int)(radius + (2 * S));
        return painter.ToSprite("bar_frame", new SliceBorder(border, border - 2, border, border - 2));
    }

    private static Sprite Panel(string name, SKColor fill, SKColor edge, bool shadow)
    {
        // Only a panel with a shadow needs room around its box: its sprite is 84 units wide, with
        // 10 on each side, and the inset one is 64. Whoever lays out the larger one must reckon
        // with that margin.
        var margin = shadow ? 10 * S : 0;
        var side = (int)((64 * S) + (2 * margin));
        using var painter = new SpritePainter(side, side);
        var rect = new SKRect(margin, margin, side - margin, side - margin);
        var radius = 16 * S;
        if (shadow)
        {
            painter.SoftShadow(rect, radius, 5 * S, 4 * S);
        }

        painter.RoundBox(rect, radius, Lighten(fill, 0.06f), fill);
        using var border = SpritePainter.Stroke(edge, 1.5f * S);
        var inner = rect;
        // Moves the line inward by half its 1.5-unit width, so that its outer side meets the box's
        // border and does not spill over it.
        inner.Inflate(-0.75f * S, -0.75f * S);
        painter.Canvas.DrawRoundRect(inner, radius, radius, border);
        if (shadow)
        {
            painter.TopHighlight(rect, radius, 40);
        }

        // The border takes in margin, corner and 2 units to spare: 28 of 84 with a shadow, 18 of
        // 64 without. Either way 28 units remain in the middle to stretch.
        return painter.ToSprite(name, SliceBorder.All((int)(margin + radius + (2 * S))));
    }

    /// <summary>A chunky button: a coloured face above a darker thickness edge; pressed, the face sinks onto the edge.</summary>
    private static Sprite Button(string name, SKColor top, SKColor bottom, SKColor edge, bool pressed)
    {
        var width = (int)(120 * S);
        var height = (int)(56 * S);
        using var painter = new SpritePainter(width, height);
        var radius = 16 * S;
        var depth = 5 * S;
        // A pressed face drops 3.5 of the 5 units, so 1.5 units of the edge still show beneath it.
        var sink = pressed ? depth - (1.5f * S) : 0;
        var body = new SKRect(3 * S, 2 * S, width - (3 * S), height - (6 * S));
        var edgeRect = body;
        // The edge reaches from 7 to 55 units down in a sprite 56 high. It stays put when pressed;
        // only the face moves.
        edgeRect.Offset(0, depth);
        painter.SoftShadow(edgeRect, radius, 3 * S, pressed ? 1 * S : 2.5f * S);
        using (var edgePaint = SpritePainter.Fill(edge))
        {
            painter.Canvas.DrawRoundRect(edgeRect, radius, radius, edgePaint);
        }

        var face = body;
        face.Offset(0, sink);
        // When pressed, the face starts from the colour it normally ends with and darkens by a
        // further 5%, so it looks dimmer as well as lower.
        painter.RoundBox(face, radius, pressed ? bottom : top, pressed ? Darken(bottom, 0.05f) : bottom);
        painter.TopHighlight(face, radius, pressed ? (byte)40 : (byte)110);
        var border = (int)(radius + (4 * S));
        // The lower border is larger by the depth of the edge, which keeps the strip at its
        // painted thickness when the button grows taller. That takes 20 + 25 of the 56 units and
        // leaves 11 to stretch.
        return painter.ToSprite(name, new SliceBorder(border, border, border, border + (int)depth));
    }

    private static Sprite Circle()
    {
        using var painter = new SpritePainter((int)(64 * S), (int)(64 * S));
        using var paint = SpritePainter.Fill(SpritePalette.White);
        // The radius stops one pixel short of the canvas so that the smoothed rim is not cut off.
        painter.Canvas.DrawCircle(painter.Width / 2f, painter.Height / 2f, (painter.Width / 2f) - 1, paint);
        return painter.ToSprite("circle");
    }

    /// <summary>A small white sheet with a folded corner, tinted by the battle effects (pages, margin strokes).</summary>
    private static Sprite Page()
    {
        using var painter = new SpritePainter((int)(24 * S), (int)(32 * S));
        using var paint = SpritePainter.Fill(SpritePalette.White);
        // Measured from the canvas border and not from the sheet, which starts 1 unit in, so the
        // cut corner has sides of 6 units.
        var fold = 7 * S;
        using var sheet = new SKPath();
        sheet.MoveTo(S, S);
        sheet.LineTo(painter.Width - fold, S);
        sheet.LineTo(painter.Width - S, fold);
        sheet.LineTo(painter.Width - S, painter.Height - S);
        sheet.LineTo(S, painter.Height - S);
        sheet.Close();
        painter.Canvas.DrawPath(sheet, paint);
        using var crease = SpritePainter.Fill(new SKColor(255, 255, 255, 150));
        using var corner = new SKPath();
        corner.MoveTo(painter.Width - fold, S);
        corner.LineTo(painter.Width - fold, fold);
        corner.LineTo(painter.Width - S, fold);
        corner.Close();
        painter.Canvas.DrawPath(corner, crease);
        return painter.ToSprite(SpriteNames.MotePage);
    }

    private static Sprite Ring()
    {
        using var painter = new SpritePainter((int)(64 * S), (int)(64 * S));
        using var paint = SpritePainter.Stroke(SpritePalette.White, 4 * S);
        // With a 4-unit stroke on a radius of 29, the ring covers 27 to 31 of the 32 units and
        // keeps 1 unit free at the rim.
        painter.Canvas.DrawCircle(painter.Width / 2f, painter.Height / 2f, (painter.Width / 2f) - (3 * S), paint);
        return painter.ToSprite("circle_outline");
    }

    private static Sprite Glow()
    {
        using var painter = new SpritePainter((int)(128 * S), (int)(128 * S));
        var centre = new SKPoint(painter.Width / 2f, painter.Height / 2f);
        // Alpha falls quickly from 230 to 90 within the first 35% of the radius, then slowly to 0.
        // It must reach 0 at the rim, or the disc would show a hard edge.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(centre, painter.Width / 2f,
                [new SKColor(255, 255, 255, 230), new SKColor(255, 255, 255, 90), SKColors.Transparent.WithAlpha(0)], [0, 0.35f, 1], SKShaderTileMode.Clamp),
        };
        painter.Canvas.DrawCircle(centre, painter.Width / 2f, paint);
        return painter.ToSprite("glow");
    }

    private static Sprite DropShadow()
    {
        var side = (int)(80 * S);
        using var painter = new SpritePainter(side, side);
        var rect = new SKRect(12 * S, 12 * S, side - (12 * S), side - (12 * S));
        painter.SoftShadow(rect, 16 * S, 6 * S, 0, new SKColor(0, 0, 0, 150));
        // The 32 units cover the 12-unit margin, the 16-unit corner and 4 more, which leaves 16 of
        // the 80 to stretch.
        return painter.ToSprite("shadow", SliceBorder.All((int)(32 * S)));
    }

    private static Sprite CardFrame()
    {
        var width = (int)(100 * S);
        var height = (int)(136 * S);
        using var painter = new SpritePainter(width, height);
        // The margin is wider below (7 units against 3 above) to give the shadow room.
        var rect = new SKRect(4 * S, 3 * S, width - (4 * S), height - (7 * S));
        var radius = 12 * S;
        painter.SoftShadow(rect, radius, 3 * S, 3 * S);
        painter.RoundBox(rect, radius, SpritePalette.Gold, SpritePalette.GoldDeep);
        var inner = rect;
        // The gold box stays visible as a 5-unit rim around the dark box painted over it.
        inner.Inflate(-5 * S, -5 * S);
        painter.RoundBox(inner, radius - (4 * S), SKColor.Parse("#3A3F78"), SKColor.Parse("#262A55"));
        painter.TopHighlight(rect, radius, 120);
        // 20 units is just enough for the lower corners of the inner box: 7 of margin, 5 of rim
        // and 8 of radius.
        return painter.ToSprite("card_frame", SliceBorder.All((int)(radius + (8 * S))));
    }

    private static IEnumerable<Sprite> Confetti()
    {
        // The order matters: the index decides both the sprite's name and its shape, so inserting
        // a colour shifts those after it.
        SKColor[] colours = [SpritePalette.Gold, SpritePalette.Gem, SpritePalette.Danger, SpritePalette.Elixir, SpritePalette.Health, SKColor.Parse("#60A5FA")];
        for (var i = 0; i < colours.Length; i++)
        {
            using var painter = new SpritePainter((int)(12 * S), (int)(12 * S));
            using var paint = SpritePainter.Fill(colours[i]);
            var w = painter.Width;
            // The shapes repeat every three: 0 and 3 are circles, 1 and 4 flat strips, 2 and 5
            // triangles.
            if (i % 3 == 0)
            {
                painter.Canvas.DrawCircle(w / 2f, w / 2f, (w / 2f) - S, paint);
            }
            else if (i % 3 == 1)
            {
                painter.Canvas.DrawRoundRect(new SKRect(S, w * 0.3f, w - S, w * 0.7f), S, S, paint);
            }
            else
            {
                using var path = new SKPath();
                path.MoveTo(w / 2f, S);
                path.LineTo(w - S, w - S);
                path.LineTo(S, w - S);
                path.Close();
                painter.Canvas.DrawPath(path, paint);
            }

            yield return painter.ToSprite($"confetti_{i}");
        }
    }

    /// <summary>The night sky behind every screen, with a few faint stars; drawn at reference size (it is soft anyway).</summary>
    private static Sprite Background()
    {
        using var painter = new SpritePainter(540, 960);
        var rect = new SKRect(0, 0, 540, 960);
        using (var paint = SpritePainter.VerticalGradient(rect, SpritePalette.NightTop, SpritePalette.NightBottom))
        {
            painter.Canvas.DrawRect(rect, paint);
        }

        // The fixed seed gives the same sky on each run. The draws are taken in the order alpha,
        // x, y, radius, so adding or moving one rearranges the stars.
        var random = new Random(7);
        for (var i = 0; i < 60; i++)
        {
            using var star = SpritePainter.Fill(new SKColor(255, 255, 255, (byte)random.Next(18, 60)));
            // The radius runs from 0.6 to just under 2 pixels, and the alpha from 18 to 59, since
            // the upper bound of Next is exclusive.
            painter.Canvas.DrawCircle(random.Next(540), random.Next(960), (float)(0.6 + (random.NextDouble() * 1.4)), star);
        }

        return painter.ToSprite("background");
    }

    internal static SKColor Lighten(SKColor c, float amount) => Mix(c, SKColors.White, amount);

    internal static SKColor Darken(SKColor c, float amount) => Mix(c, SKColors.Black, amount);

    /// <summary>
    /// Moves each colour channel from a towards b by the share t and keeps a's alpha. Fractions are
    /// cut off: lightening a red of 47 by 0.06 gives 47 + 208 × 0.06 = 59.48, stored as 59. Keep t
    /// between 0 and 1, because beyond that a channel can leave the range of a byte.
    /// </summary>
    private static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
        a.Alpha);
}
