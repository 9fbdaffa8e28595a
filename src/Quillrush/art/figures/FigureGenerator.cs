/*
 * Turns a FigureDescription into four equally sized sprites: the whole figure, the body with its
 * prop, the head, and the head with closed eyes. Generate converts the colours once into a Look,
 * then runs the drawing methods on a fresh canvas for each sprite through Draw, which scales
 * reference units to pixels. The drawing methods place parts at fixed coordinates on the 96 × 128
 * box, and later paint covers earlier paint, so the order of calls is the layering. Filled parts
 * mostly go through Shape, which gives them a common gradient and outline.
 */
using Microsoft.Xna.Framework;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation;
using SkiaSharp;

namespace Quillrush.Art.Figures;

/// <summary>
/// Draws a figure from its description on a 96 × 128 reference box: a ground shadow, the body with its trim,
/// a hand holding the prop, the head with eyes and headwear. Faces right; the renderer mirrors it for the other side.
/// </summary>
public static class FigureGenerator
{
    /// <summary>
    /// Reference units, not pixels: Draw multiplies them by SpritePainter.Scale. The part
    /// coordinates are literals on this box, so a new size here crops or pads the figure instead of
    /// resizing it.
    /// </summary>
    public const float Width = 96;
    public const float Height = 128;

    /// <summary>
    /// Also the ink for eyes, brows, lids and the nostril, so a change here recolours the face as
    /// well as the edges.
    /// </summary>
    private static readonly SKColor Outline = new(0x1B, 0x1D, 0x33, 0xFF);
    private static readonly SKColor DefaultSkin = SKColor.Parse("#F5C9A0");

    /// <summary>The example cast, until the avatar data assets come.</summary>
    public static IReadOnlyList<FigureDescription> ExampleCast { get; } =
    [
        new("knight", BodyShape.Broad, new Color(0x94, 0xA3, 0xB8), new Color(0x3B, 0x82, 0xF6), Headwear: Headwear.Helmet, Prop: Prop.Sword, Eyes: EyeStyle.Stern),
        new("wizard", BodyShape.Robe, new Color(0x63, 0x66, 0xF1), new Color(0xFF, 0xC8, 0x57), Headwear: Headwear.PointedHat, Prop: Prop.Staff),
        new("rogue", BodyShape.Slim, new Color(0x34, 0x4E, 0x41), new Color(0xA3, 0xE6, 0x35), Headwear: Headwear.Hood, Prop: Prop.Dagger, Eyes: EyeStyle.Stern),
        new("monk", BodyShape.Robe, new Color(0xF9, 0x73, 0x16), new Color(0xFD, 0xE0, 0x47), Headwear: Headwear.Headband, Prop: Prop.Orb, Eyes: EyeStyle.Happy),
        new("bard", BodyShape.Slim, new Color(0xDB, 0x27, 0x77), new Color(0xFB, 0xCF, 0xE8), Headwear: Headwear.FeatherCap, Prop: Prop.Lute, Eyes: EyeStyle.Happy),
        new("golem", BodyShape.Broad, new Color(0x78, 0x71, 0x6C), new Color(0x5E, 0xEA, 0xD4), Head: HeadShape.Block, Eyes: EyeStyle.Glow),
        new("witch", BodyShape.Robe, new Color(0x4C, 0x1D, 0x95), new Color(0x4A, 0xDE, 0x80), Headwear: Headwear.PointedHat, Prop: Prop.Broom, Skin: new Color(0xC6, 0xE8, 0xB0)),
        new("dragonling", BodyShape.Round, new Color(0xEF, 0x44, 0x44), new Color(0xFD, 0xE6, 0x8A), Head: HeadShape.Snout, Headwear: Headwear.Horns, Eyes: EyeStyle.Happy),
    ];

    /// <summary>
    /// Deferred: a figure is drawn only when the enumeration reaches it, and enumerating again
    /// draws it again. The eight descriptions give 32 sprites, four each.
    /// </summary>
    public static IEnumerable<Sprite> Examples() => ExampleCast.SelectMany(d => Generate(d).All);

    /// <summary>
    /// Draws the layers on separate canvases of one size and origin, so head over body lines up
    /// without offsets.
    /// </summary>
    public static FigureSprites Generate(FigureDescription figure)
    {
        var look = new Look(figure);
        // The shadow belongs to the body layer, so it stays on the ground when the head layer is
        // moved.
        using var body = Draw(c =>
        {
            Ground(c);
            DrawBody(c, figure, look);
            DrawProp(c, figure.Prop, look);
        });
        using var head = Draw(c => DrawHead(c, figure, look, blink: false));
        // Same calls as the open-eyed head; the flag changes only what Eyes paints, so swapping
        // the two sprites moves nothing else.
        using var blink = Draw(c => DrawHead(c, figure, look, blink: true));
        // Repeats the body and head calls in stacking order. A part added to the body layer above
        // must be added here too, or the whole sprite and the stacked layers will differ.
        using var whole = Draw(c =>
        {
            Ground(c);
            DrawBody(c, figure, look);
            DrawProp(c, figure.Prop, look);
            DrawHead(c, figure, look, blink: false);
        });
        // The sprites are made while the four painters are still alive; the using declarations
        // dispose them only when the method returns.
        return new FigureSprites(
            whole.ToSprite(FigureSprites.WholeName(figure.Name)),
            body.ToSprite(FigureSprites.BodyName(figure.Name)),
            head.ToSprite(FigureSprites.HeadName(figure.Name)),
            blink.ToSprite(FigureSprites.HeadBlinkName(figure.Name)));
    }

    /// <summary>
    /// Hands the painter to the caller, who must dispose it. The casts cut off any fraction of a
    /// pixel in the scaled size.
    /// </summary>
    private static SpritePainter Draw(Action<SKCanvas> draw)
    {
        var painter = new SpritePainter((int)(Width * SpritePainter.Scale), (int)(Height * SpritePainter.Scale));
        // Must come before the callback: it lets the drawing methods work in reference units,
        // stroke widths and blur positions included.
        painter.Canvas.Scale(SpritePainter.Scale);
        draw(painter.Canvas);
        return painter;
    }

    /// <summary>
    /// Drawn first so that the feet, which end at y 118, cover the upper part of the oval at y 114
    /// to 124.
    /// </summary>
    private static void Ground(SKCanvas c)
    {
        using var shadow = SpritePainter.Fill(new SKColor(0, 0, 0, 80));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
        c.DrawOval(new SKRect(20, 114, 76, 124), shadow);
    }

    /// <summary>Fills a shape with a top-lit gradient and a dark outline: the one style of every figure part.</summary>
    private static void Shape(SKCanvas c, SKPath path, SKColor colour)
    {
        // The gradient spans this path's own bounds, so a small trim runs through the same
        // light-to-dark range as a whole torso.
        var bounds = path.Bounds;
        using var fill = SpritePainter.VerticalGradient(bounds, UiShapes.Lighten(colour, 0.15f), UiShapes.Darken(colour, 0.12f));
        c.DrawPath(path, fill);
        // The stroke is centred on the path, so the outline reaches 1.1 units beyond the given
        // coordinates. It follows the fill, which would otherwise cover its inner half.
        using var line = SpritePainter.Stroke(Outline, 2.2f);
        c.DrawPath(path, line);
    }

    /// <summary>
    /// Owns the path for a one-off shape: the callback only fills it in, and it is drawn and
    /// disposed after the callback returns.
    /// </summary>
    private static void Shape(SKCanvas c, SKColor colour, Action<SKPath> build)
    {
        using var path = new SKPath();
        build(path);
        Shape(c, path, colour);
    }

    /// <summary>
    /// Builds the torso path first but paints it after the legs and tail, so that it hides where
    /// they join. Trim comes last, on top.
    /// </summary>
    private static void DrawBody(SKCanvas c, FigureDescription figure, Look look)
    {
        using var path = new SKPath();
        switch (figure.Body)
        {
            // Widens from 24 units at the shoulders to 52 at the hem. The hem's curve sags to y
            // 118.5 in the middle, level with the feet of other bodies, which is why a robe needs
            // no legs. The last curve ends at the starting point and closes the outline.
            case BodyShape.Robe:
                path.MoveTo(36, 68);
                path.LineTo(60, 68);
                path.CubicTo(66, 84, 72, 102, 74, 116);
                path.QuadTo(48, 121, 22, 116);
                path.CubicTo(24, 102, 30, 84, 36, 68);
                break;
            case BodyShape.Broad:
                path.AddRoundRect(new SKRoundRect(new SKRect(22, 68, 74, 112), 14));
                break;
            case BodyShape.Slim:
                path.AddRoundRect(new SKRoundRect(new SKRect(32, 68, 64, 108), 12));
                break;
            case BodyShape.Round:
                path.AddOval(new SKRect(26, 66, 70, 114));
                break;
        }

        // The numbers are the left edges of legs 12 units wide. Broad gives 30 to 42 and 54 to 66,
        // centred on x 48 like its torso; Slim needs them closer together to stay inside 32 to 64.
        if (figure.Body is BodyShape.Broad or BodyShape.Slim)
        {
            Legs(c, figure.Body == BodyShape.Broad ? 30 : 36, figure.Body == BodyShape.Broad ? 54 : 50, look);
        }
        else if (figure.Body == BodyShape.Round)
        {
            // Points left, behind a figure that faces right. Its root at x 30 to 32 lies inside
            // the belly oval, which is painted later and hides the joint.
            Tail(c, look);
            Legs(c, 32, 52, look);
        }

        Shape(c, path, look.Primary);
        Trim(c, figure.Body, look);
    }

    /// <summary>
    /// Both legs share one path and so one gradient. They start at y 100, behind the torso, and
    /// show only below it: 6 units under Broad, which ends at 112, and 10 under Slim, which ends at
    /// 108.
    /// </summary>
    private static void Legs(SKCanvas c, float left, float right, Look look)
    {
        using var leg = new SKPath();
        leg.AddRoundRect(new SKRoundRect(new SKRect(left, 100, left + 12, 118), 5));
        leg.AddRoundRect(new SKRoundRect(new SKRect(right, 100, right + 12, 118), 5));
        Shape(c, leg, UiShapes.Darken(look.Primary, 0.35f));
    }

    private static void Tail(SKCanvas c, Look look)
    {
        using var tail = new SKPath();
        tail.MoveTo(30, 100);
        tail.QuadTo(10, 104, 8, 88);
        tail.LineTo(14, 92);
        tail.QuadTo(18, 98, 32, 94);
        tail.Close();
        Shape(c, tail, look.Primary);
    }

    /// <summary>
    /// The coordinates are matched by hand to the torsos in DrawBody, such as 22 to 74 for the
    /// Broad belt and 32 to 64 for the Slim sash. Change both together.
    /// </summary>
    private static void Trim(SKCanvas c, BodyShape body, Look look)
    {
        using var trim = new SKPath();
        switch (body)
        {
            case BodyShape.Robe:
                trim.AddRoundRect(new SKRoundRect(new SKRect(31, 86, 66, 92), 3));
                trim.AddRect(new SKRect(45, 92, 51, 118));
                break;
            case BodyShape.Broad:
                trim.AddRoundRect(new SKRoundRect(new SKRect(22, 90, 74, 97), 3));
                trim.AddCircle(48, 80, 5);
                break;
            case BodyShape.Slim:
                trim.MoveTo(32, 74);
                trim.LineTo(38, 70);
                trim.LineTo(64, 96);
                trim.LineTo(64, 104);
                trim.Close();
                break;
            case BodyShape.Round:
                trim.AddOval(new SKRect(36, 80, 60, 110));
                break;
        }

        Shape(c, trim, look.Secondary);
    }

    /// <summary>
    /// Paints prop, arm and hand in that order, so that the fist covers the prop and seems to grip
    /// it. The props are placed around the hand at (80, 94). None draws no arm at all.
    /// </summary>
    private static void DrawProp(SKCanvas c, Prop prop, Look look)
    {
        switch (prop)
        {
            case Prop.Sword:
                Stick(c, new SKRect(77, 46, 83, 96), SpritePalette.Steel);
                // The guard crosses the blade after it is drawn, centred on the same x 80, just
                // above the hand.
                Stick(c, new SKRect(70, 88, 90, 93), SpritePalette.Gold);
                break;
            case Prop.Staff:
                Stick(c, new SKRect(78, 40, 83, 118), SKColor.Parse("#92400E"));
                // Centred on the staff, at the midpoint of 78 and 83, and low enough to cover its
                // top end at y 40.
                Ball(c, 80.5f, 38, 7, look.Secondary);
                break;
            case Prop.Dagger:
                Stick(c, new SKRect(78, 74, 83, 96), SpritePalette.Steel);
                Stick(c, new SKRect(73, 92, 88, 96), look.Secondary);
                break;
            case Prop.Lute:
                Stick(c, new SKRect(79, 56, 84, 86), SKColor.Parse("#92400E"));
                Ball(c, 81.5f, 92, 10, SKColor.Parse("#D97706"));
                break;
            case Prop.Broom:
                Stick(c, new SKRect(78, 50, 82, 104), SKColor.Parse("#92400E"));
                // The bristles start at y 102, two units above the end of the handle, so no gap
                // shows between them.
                Shape(c, SKColor.Parse("#FBBF24"), p =>
                {
                    p.MoveTo(74, 102);
                    p.LineTo(86, 102);
                    p.LineTo(92, 122);
                    p.LineTo(68, 122);
                    p.Close();
                });

                break;
            case Prop.Orb:
                Ball(c, 80, 84, 9, look.Secondary);
                break;
        }

        if (prop != Prop.None)
        {
            Arm(c, look);
            Ball(c, 80, 94, 5.5f, look.Skin);
        }
    }

    /// <summary>
    /// Strokes one curve twice, since Shape would fill the open line as an area. The 9-wide dark
    /// stroke under the 5-wide sleeve leaves an edge of 2 units on each side, close to the outline
    /// of the other parts.
    /// </summary>
    private static void Arm(SKCanvas c, Look look)
    {
        using var arm = new SKPath();
        arm.MoveTo(60, 76);
        arm.QuadTo(70, 90, 79, 93);
        using var edge = SpritePainter.Stroke(Outline, 9);
        using var sleeve = SpritePainter.Stroke(UiShapes.Darken(look.Primary, 0.08f), 5);
        c.DrawPath(arm, edge);
        c.DrawPath(arm, sleeve);
    }

    /// <summary>
    /// Half the shorter side as radius gives fully rounded ends whichever way the stick lies: a 6 ×
    /// 50 blade gets 3, a 20 × 5 guard gets 2.5.
    /// </summary>
    private static void Stick(SKCanvas c, SKRect rect, SKColor colour)
    {
        using var path = new SKPath();
        path.AddRoundRect(new SKRoundRect(rect, Math.Min(rect.Width, rect.Height) / 2));
        Shape(c, path, colour);
    }

    private static void Ball(SKCanvas c, float x, float y, float r, SKColor colour)
    {
        using var path = new SKPath();
        path.AddCircle(x, y, r);
        Shape(c, path, colour);
    }

    /// <summary>
    /// Layers from back to front: hood cloth, head, nostril, hood rim, eyes, cheeks, headwear.
    /// Headwear comes last because it must cover the top of the skull.
    /// </summary>
    private static void DrawHead(SKCanvas c, FigureDescription figure, Look look, bool blink)
    {
        // The back half of the hood. The cloth spans x 22 to 74 and the round head 27 to 69, so 5
        // units show on each side; the peak is added in DrawHeadwear, over the head.
        if (figure.Headwear == Headwear.Hood)
        {
            using var hood = new SKPath();
            hood.AddRoundRect(new SKRoundRect(new SKRect(22, 22, 74, 74), 24));
            Shape(c, hood, look.Primary);
        }

        // Block and Snout heads take the body colour, so for them the skin colour shows only on
        // the hand that holds a prop.
        var headColour = figure.Head == HeadShape.Round ? look.Skin : look.Primary;
        Shape(c, headColour, p =>
        {
            switch (figure.Head)
            {
                case HeadShape.Round:
                    p.AddCircle(48, 50, 21);
                    break;
                case HeadShape.Block:
                    p.AddRoundRect(new SKRoundRect(new SKRect(28, 30, 68, 68), 8));
                    break;
                case HeadShape.Snout:
                    p.AddCircle(46, 48, 20);
                    // The union gives one silhouette with one gradient and outline; two separate
                    // shapes would leave a line across the muzzle. The result is copied back into
                    // p because that is the path Shape draws after this callback.
                    using (var snout = new SKPath())
                    {
                        snout.AddRoundRect(new SKRoundRect(new SKRect(48, 50, 74, 66), 8));
                        using var joined = p.Op(snout, SKPathOp.Union);
                        p.Reset();
                        p.AddPath(joined);
                    }

                    break;
            }
        });

        if (figure.Head == HeadShape.Snout)
        {
            using var nostril = SpritePainter.Fill(Outline);
            c.DrawCircle(69, 55, 1.6f, nostril);
        }

        if (figure.Headwear == Headwear.Hood)
        {
            using var rim = SpritePainter.Stroke(UiShapes.Darken(look.Primary, 0.3f), 3);
            // Angles run clockwise from the right, so 200 to 340 degrees passes over the top. The
            // radius of 22 puts the rim just outside the round head's 21.
            c.DrawArc(new SKRect(26, 28, 70, 72), 200, 140, false, rim);
        }

        Eyes(c, figure, look, blink);
        Cheeks(c, figure);
        DrawHeadwear(c, figure.Headwear, look);
    }

    private static void Eyes(SKCanvas c, FigureDescription figure, Look look, bool blink)
    {
        // The snout begins at y 50, so its head has the eyes higher, at y 44, and closer together.
        var (left, right, y) = figure.Head == HeadShape.Snout ? (38f, 52f, 44f) : (41f, 57f, 50f);
        using var ink = SpritePainter.Stroke(Outline, 2.6f);
        // Blink is tested before the styles, so every style closes to the same flat lid, and the
        // brows of Stern go with it.
        if (blink || figure.Eyes == EyeStyle.Happy)
        {
            foreach (var x in new[] { left, right })
            {
                if (blink)
                {
                    c.DrawLine(x - 3.5f, y + 1, x + 3.5f, y + 1, ink);
                }
                else
                {
                    c.DrawArc(new SKRect(x - 4, y - 2, x + 4, y + 5), 200, 140, false, ink);
                }
            }

            return;
        }

        if (figure.Eyes == EyeStyle.Glow)
        {
            using var glow = SpritePainter.Fill(look.Secondary);
            // Solid keeps the slit itself crisp and blurs only outwards, unlike the Normal blur of
            // the ground shadow.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 2);
            c.DrawRoundRect(new SKRect(left - 6, y - 3, left + 5, y + 2), 2, 2, glow);
            c.DrawRoundRect(new SKRect(right - 5, y - 3, right + 6, y + 2), 2, 2, glow);
            return;
        }

        using var pupil = SpritePainter.Fill(Outline);
        using var glint = SpritePainter.Fill(SpritePalette.White);
        // The glint is offset the same way in both eyes, not mirrored, so the light seems to come
        // from one side.
        foreach (var x in new[] { left, right })
        {
            c.DrawOval(new SKRect(x - 3.2f, y - 4.5f, x + 3.2f, y + 4.5f), pupil);
            c.DrawCircle(x + 1, y - 2, 1.3f, glint);
        }

        if (figure.Eyes == EyeStyle.Stern)
        {
            // The brows drop towards the nose, which makes the frown. On a round head the left one
            // runs from (36, 41) to (45, 44), and the right one mirrors it.
            c.DrawLine(left - 5, y - 9, left + 4, y - 6, ink);
            c.DrawLine(right + 5, y - 9, right - 4, y - 6, ink);
        }
    }

    private static void Cheeks(SKCanvas c, FigureDescription figure)
    {
        // The blush positions fit the round face, the only head drawn in skin colour.
        if (figure.Head != HeadShape.Round)
        {
            return;
        }

        using var blush = SpritePainter.Fill(new SKColor(0xF4, 0x72, 0x72, 0x60));
        c.DrawOval(new SKRect(31, 56, 39, 61), blush);
        c.DrawOval(new SKRect(59, 56, 67, 61), blush);
    }

    private static void DrawHeadwear(SKCanvas c, Headwear headwear, Look look)
    {
        using var path = new SKPath();
        switch (headwear)
        {
            case Headwear.Helmet:
                // Sweeps from the left over the top to the right; the lines then set a straight
                // lower edge at y 46, above the eye centres at y 50.
                path.AddArc(new SKRect(25, 26, 71, 70), 180, 180);
                path.LineTo(71, 46);
                path.LineTo(25, 46);
                path.Close();
                Shape(c, path, look.Primary);
                Shape(c, look.Secondary, p =>
                {
                    p.MoveTo(46, 28);
                    p.QuadTo(40, 10, 56, 8);
                    p.QuadTo(50, 16, 52, 28);
                    p.Close();
                });

                break;
            case Headwear.PointedHat:
                path.MoveTo(30, 36);
                path.QuadTo(46, 0, 66, 4);
                path.QuadTo(56, 14, 64, 36);
                path.Close();
                Shape(c, path, look.Primary);
                // The brim covers the lower edge of the cone at y 36, and the band then covers the
                // seam between cone and brim, so the three calls must keep this order.
                Shape(c, UiShapes.Darken(look.Primary, 0.1f), p => p.AddOval(new SKRect(20, 32, 76, 42)));

                Shape(c, look.Secondary, p => p.AddRoundRect(new SKRoundRect(new SKRect(31, 28, 63, 34), 2)));

                break;
            case Headwear.Hood:
                // The front half of the hood, a crescent between two curves: at the middle they
                // reach y 19 and y 23, which leaves 4 units of cloth.
                path.MoveTo(30, 26);
                path.QuadTo(48, 12, 66, 26);
                path.QuadTo(48, 20, 30, 26);
                path.Close();
                Shape(c, path, UiShapes.Darken(look.Primary, 0.15f));
                break;
            case Headwear.Headband:
                path.AddRoundRect(new SKRoundRect(new SKRect(27, 36, 69, 42), 3));
                path.MoveTo(28, 40);
                path.LineTo(18, 48);
                path.LineTo(22, 38);
                path.Close();
                Shape(c, path, look.Secondary);
                break;
            case Headwear.FeatherCap:
                path.AddArc(new SKRect(27, 26, 69, 52), 180, 180);
                path.Close();
                Shape(c, path, look.Primary);
                Shape(c, look.Secondary, p =>
                {
                    p.MoveTo(60, 34);
                    p.QuadTo(82, 20, 84, 6);
                    p.QuadTo(70, 18, 56, 32);
                    p.Close();
                });

                break;
            case Headwear.Horns:
                // Two closed contours in one path, so both horns share a gradient. Their bases at
                // y 31 to 35 overlap the skull, and no gap opens.
                path.MoveTo(34, 34);
                path.QuadTo(28, 20, 34, 14);
                path.QuadTo(38, 24, 42, 31);
                path.Close();
                path.MoveTo(52, 31);
                path.QuadTo(56, 22, 62, 16);
                path.QuadTo(64, 26, 59, 35);
                path.Close();
                Shape(c, path, look.Secondary);
                break;
        }
    }

    /// <summary>
    /// Converts the colours once per figure, so all four sprites use the same values. A null skin
    /// falls back to DefaultSkin.
    /// </summary>
    private sealed class Look(FigureDescription figure)
    {
        public SKColor Primary { get; } = ToSk(figure.Primary);

        public SKColor Secondary { get; } = ToSk(figure.Secondary);

        public SKColor Skin { get; } = figure.Skin is { } skin ? ToSk(skin) : DefaultSkin;

        private static SKColor ToSk(Color c) => new(c.R, c.G, c.B, c.A);
    }
}
