/*
 * Turns a table of names and drawing methods into sprites. All walks the table, gives each drawing
 * method a fresh canvas already scaled to icon units, and hands out the result under the name
 * "icon_" plus the table's name. GeneratedSprites.Build enumerates it once on a worker thread,
 * beside the other sprite groups. The drawing methods share only small helpers for paints, paths
 * and the drop shadow; these return new objects, which the caller disposes. Within a drawing,
 * order matters: later shapes cover earlier ones, and the Clear blend cuts holes into what is
 * already there.
 */
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation;
using SkiaSharp;

namespace Quillrush.Art;

/// <summary>
/// The icons ("icon_coin", "icon_heart", …), drawn with paths on a 64-unit square. Themed icons carry their colour
/// (gold coin, red heart); interface glyphs (play, close, back…) are white so a widget can tint them.
/// </summary>
public static class Icons
{
    /// <summary>
    /// The drawing methods' coordinates are literals on this square, so changing it alone resizes
    /// the canvas and leaves the shapes at their old size.
    /// </summary>
    private const float Units = 64;

    /// <summary>
    /// Names must be unique, because GeneratedSprites.Build puts the sprites in a dictionary that
    /// throws on a repeated key. A new entry here is enough to get an icon drawn.
    /// </summary>
    private static readonly (string Name, Action<SKCanvas> Draw)[] Table =
    [
        ("coin", Coin), ("gem", Gem), ("heart", Heart), ("star", Star), ("lock", Lock), ("gear", Gear), ("cart", Cart),
        ("trophy", Trophy), ("play", Play), ("pause", Pause), ("close", Close), ("back", Back), ("check", Check),
        ("clock", Clock), ("lightning", Lightning), ("snowflake", Snowflake), ("droplet", Droplet), ("swirl", Swirl),
        ("shuffle", Shuffle), ("plus", Plus), ("sword", Sword), ("shield_broken", BrokenShield), ("xp", Experience),
        ("finger", Finger),
    ];

    /// <summary>
    /// Must stay below Table: static initialisers run in textual order, so above it Table would
    /// still be null and the type would fail to initialise.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Table.Select(t => "icon_" + t.Name).ToArray();

    /// <summary>
    /// Lazy: an icon is drawn when the enumeration reaches it, and enumerating again draws
    /// everything again.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        foreach (var (name, draw) in Table)
        {
            // The side in pixels is 64 times the scale, cut to a whole number; a scale of 2 would
            // give 128. The painter is disposed when the enumeration moves on, after the sprite
            // has been handed over.
            using var painter = new SpritePainter((int)(Units * SpritePainter.Scale), (int)(Units * SpritePainter.Scale));
            painter.Canvas.Scale(SpritePainter.Scale);
            draw(painter.Canvas);
            yield return painter.ToSprite("icon_" + name);
        }
    }

    /// <summary>
    /// The colours run from y0 to y1 in icon units and stay solid beyond them. The shader follows
    /// the canvas's transform, so a gradient used on a rotated canvas turns with the shape.
    /// </summary>
    private static SKPaint Gradient(SKColor top, SKColor bottom, float y0 = 4, float y1 = 60) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Makes a new paint at each read, so read it once into a using local and reuse that.
    /// </summary>
    private static SKPaint White => SpritePainter.Fill(SpritePalette.White);

    private static SKPaint Line(SKColor color, float width) => SpritePainter.Stroke(color, width);

    /// <summary>A soft shadow under a shape so coloured icons sit on any background.</summary>
    private static void Shadowed(SKCanvas canvas, SKPath path, SKPaint fill)
    {
        using var shadow = SpritePainter.Fill(new SKColor(0, 0, 0, 70));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
        // The offset holds for the shadow alone; the shape is then drawn over it at its own place.
        // On a rotated canvas the offset turns too: under the sword's 45 degrees, 2 down becomes
        // about 1.4 left and 1.4 down.
        canvas.Save();
        canvas.Translate(0, 2);
        canvas.DrawPath(path, shadow);
        canvas.Restore();
        canvas.DrawPath(path, fill);
    }

    private static void Coin(SKCanvas c)
    {
        using var outer = new SKPath();
        outer.AddCircle(32, 32, 26);
        using var rim = Gradient(SpritePalette.Gold, SpritePalette.GoldDeep);
        Shadowed(c, outer, rim);
        using var face = Gradient(SKColor.Parse("#FFE08A"), SpritePalette.Gold);
        // Radius 20 on a disc of 26 leaves a rim 6 units wide.
        c.DrawCircle(32, 32, 20, face);
        using var mark = Line(SpritePalette.GoldDeep, 5);
        c.DrawLine(32, 21, 32, 43, mark);
        using var shine = SpritePainter.Fill(new SKColor(255, 255, 255, 150));
        c.DrawOval(new SKRect(18, 15, 30, 22), shine);
    }

    private static void Gem(SKCanvas c)
    {
        using var path = Polygon((18, 10), (46, 10), (58, 24), (32, 56), (6, 24));
        using var fill = Gradient(SpritePalette.Gem, SpritePalette.GemDeep);
        Shadowed(c, path, fill);
        using var facets = Line(new SKColor(255, 255, 255, 140), 2);
        // The facets start and end on the outline's corners, with the waist at y 24 and the point
        // at (32, 56), so move both together.
        c.DrawLine(6, 24, 58, 24, facets);
        c.DrawLine(22, 24, 32, 56, facets);
        c.DrawLine(42, 24, 32, 56, facets);
        c.DrawLine(18, 10, 22, 24, facets);
        c.DrawLine(46, 10, 42, 24, facets);
    }

    /// <summary>
    /// Symmetric about x 32: a left point at x has its twin at 64 - x, as 6 and 58 or 12 and 52.
    /// The lobes meet in the notch at (32, 18).
    /// </summary>
    private static SKPath HeartPath()
    {
        var path = new SKPath();
        path.MoveTo(32, 56);
        path.CubicTo(12, 42, 4, 30, 6, 20);
        path.CubicTo(8, 8, 26, 4, 32, 18);
        path.CubicTo(38, 4, 56, 8, 58, 20);
        path.CubicTo(60, 30, 52, 42, 32, 56);
        path.Close();
        return path;
    }

    private static void Heart(SKCanvas c)
    {
        using var path = HeartPath();
        using var fill = Gradient(SKColor.Parse("#FF8A8A"), SpritePalette.DangerDeep);
        Shadowed(c, path, fill);
        using var shine = SpritePainter.Fill(new SKColor(255, 255, 255, 130));
        c.DrawOval(new SKRect(13, 14, 23, 22), shine);
    }

    /// <summary>
    /// Places 2 * points corners at equal angles, alternating between the outer and the inner
    /// radius. For Star's values the first corner is (32, 6) and the second, 36 degrees on at
    /// radius 12.5, is about (39.3, 23.9).
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float outer, float inner, int points = 5)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Minus a quarter turn starts at the top, since y grows downwards.
            var a = (-MathF.PI / 2) + (i * MathF.PI / points);
            var p = new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }

        path.Close();
        return path;
    }

    private static void Star(SKCanvas c)
    {
        // Centred at y 34, not 32, because five points reach 28 up but only about 22.7 down; the
        // star then spans y 6 to 56.7.
        using var path = StarPath(32, 34, 28, 12.5f);
        using var fill = Gradient(SKColor.Parse("#FFE08A"), SpritePalette.GoldDeep);
        // Borrows the gradient's shader and adds rounded corners. Using locals are disposed in
        // reverse order, so this paint goes before the one that lent the shader.
        using var rounded = new SKPaint { IsAntialias = true, Shader = fill.Shader, PathEffect = SKPathEffect.CreateCorner(3) };
        Shadowed(c, path, rounded);
    }

    private static void Lock(SKCanvas c)
    {
        using var shackle = Line(SpritePalette.White, 6);
        using var arc = new SKPath();
        // Half an ellipse from the left over the top, ending at (44, 21), where the right leg
        // carries on. The left leg needs its own MoveTo. Both legs end at y 30, two units inside
        // the body, which hides their ends.
        arc.AddArc(new SKRect(20, 8, 44, 34), 180, 180);
        arc.LineTo(44, 30);
        arc.MoveTo(20, 21);
        arc.LineTo(20, 30);
        c.DrawPath(arc, shackle);
        using var body = White;
        c.DrawRoundRect(new SKRect(12, 28, 52, 58), 7, 7, body);
        using var hole = SpritePainter.Fill(SKColors.Transparent);
        // Painting a transparent colour normally changes nothing; Clear erases instead, so the
        // keyhole shows whatever lies behind the icon. It has to come after the body.
        hole.BlendMode = SKBlendMode.Clear;
        c.DrawCircle(32, 40, 4.5f, hole);
        c.DrawRect(new SKRect(30, 42, 34, 50), hole);
    }

    private static void Gear(SKCanvas c)
    {
        using var paint = White;
        for (var i = 0; i < 8; i++)
        {
            // Restoring after each tooth makes every angle count from upright; otherwise the turns
            // would add up. The teeth reach down to y 18, six units into the disc, so no gap
            // shows.
            c.Save();
            c.RotateDegrees(i * 45, 32, 32);
            c.DrawRoundRect(new SKRect(26.5f, 4, 37.5f, 18), 2.5f, 2.5f, paint);
            c.Restore();
        }

        c.DrawCircle(32, 32, 20, paint);
        using var hole = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
        c.DrawCircle(32, 32, 8, hole);
    }

    private static void Cart(SKCanvas c)
    {
        using var line = Line(SpritePalette.White, 5);
        // One open stroke from the handle round the basket. It ends at (16, 20), one unit from the
        // pole, and the 5-unit line covers that gap. Polygon would add a line back to the handle.
        using var path = Lines((4, 12), (13, 12), (20, 40), (50, 40), (57, 20), (16, 20));
        c.DrawPath(path, line);
        using var fill = White;
        c.DrawCircle(23, 51, 5, fill);
        c.DrawCircle(47, 51, 5, fill);
    }

    private static void Trophy(SKCanvas c)
    {
        using var cup = new SKPath();
        cup.MoveTo(16, 8);
        cup.LineTo(48, 8);
        cup.LineTo(48, 22);
        cup.CubicTo(48, 34, 40, 40, 32, 40);
        cup.CubicTo(24, 40, 16, 34, 16, 22);
        cup.Close();
        // Stem and foot join the cup's path so that all three share one shadow and one gradient.
        // The contours run clockwise like the cup, which keeps the overlap at y 38 to 40 filled
        // under the winding rule.
        cup.AddRect(new SKRect(28, 38, 36, 48));
        cup.AddRoundRect(new SKRoundRect(new SKRect(18, 48, 46, 56), 3));
        using var fill = Gradient(SKColor.Parse("#FFE08A"), SpritePalette.GoldDeep);
        Shadowed(c, cup, fill);
        using var handles = Line(SpritePalette.Gold, 4);
        // Angles run clockwise from the right: 90 plus 180 draws the left half of the oval, 270
        // plus 180 the right half.
        c.DrawArc(new SKRect(6, 12, 22, 30), 90, 180, false, handles);
        c.DrawArc(new SKRect(42, 12, 58, 30), 270, 180, false, handles);
        using var shine = SpritePainter.Fill(new SKColor(255, 255, 255, 120));
        c.DrawRoundRect(new SKRect(21, 12, 26, 28), 2.5f, 2.5f, shine);
    }

    private static void Play(SKCanvas c)
    {
        // The box is centred on x 37, but the triangle's centroid is at 94 / 3, about 31.3, so it
        // looks centred.
        using var path = Polygon((20, 10), (54, 32), (20, 54));
        using var paint = new SKPaint { Color = SpritePalette.White, IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(5) };
        c.DrawPath(path, paint);
    }

    /// <summary>A pointing hand, fingertip at the top centre: the hint of a drag.</summary>
    private static void Finger(SKCanvas c)
    {
        using var fill = White;
        using var outline = Line(SpritePalette.Ink, 3);
        using var hand = new SKPath();
        hand.AddRoundRect(new SKRoundRect(new SKRect(25, 3, 39, 40), 7, 7));
        hand.AddRoundRect(new SKRoundRect(new SKRect(14, 26, 52, 61), 12, 12));
        hand.AddRoundRect(new SKRoundRect(new SKRect(39, 24, 50, 40), 5, 5));
        hand.AddRoundRect(new SKRoundRect(new SKRect(14, 28, 25, 44), 5, 5));
        // Merges the four overlapping boxes into one outline; without this the ink line would also
        // run across the inside of the hand. Simplify can return null, and the copy then keeps the
        // two using locals separate objects.
        using var whole = hand.Simplify() ?? new SKPath(hand);
        c.DrawPath(whole, fill);
        c.DrawPath(whole, outline);
    }

    private static void Pause(SKCanvas c)
    {
        using var paint = White;
        c.DrawRoundRect(new SKRect(14, 10, 26, 54), 4, 4, paint);
        c.DrawRoundRect(new SKRect(38, 10, 50, 54), 4, 4, paint);
    }

    private static void Close(SKCanvas c)
    {
        using var line = Line(SpritePalette.White, 8);
        c.DrawLine(16, 16, 48, 48, line);
        c.DrawLine(48, 16, 16, 48, line);
    }

    private static void Back(SKCanvas c)
    {
        using var line = Line(SpritePalette.White, 7);
        using var head = Lines((30, 14), (12, 32), (30, 50));
        c.DrawPath(head, line);
        c.DrawLine(14, 32, 52, 32, line);
    }

    private static void Check(SKCanvas c)
    {
        using var line = Line(SpritePalette.White, 8);
        using var path = Lines((12, 34), (26, 47), (52, 18));
        c.DrawPath(path, line);
    }

    private static void Clock(SKCanvas c)
    {
        using var face = White;
        c.DrawCircle(32, 32, 26, face);
        using var hands = Line(SpritePalette.Ink, 4.5f);
        c.DrawLine(32, 32, 32, 16, hands);
        // The hand points 11 right and 6 down, about 119 degrees from twelve, so the clock reads
        // close to four.
        c.DrawLine(32, 32, 43, 38, hands);
        using var dot = SpritePainter.Fill(SpritePalette.Ink);
        c.DrawCircle(32, 32, 3.5f, dot);
    }

    private static void Lightning(SKCanvas c)
    {
        using var path = Polygon((38, 4), (12, 36), (29, 36), (24, 60), (52, 26), (35, 26), (42, 4));
        using var fill = Gradient(SKColor.Parse("#DDD6FE"), SpritePalette.ElixirDeep);
        using var rounded = new SKPaint { IsAntialias = true, Shader = fill.Shader, PathEffect = SKPathEffect.CreateCorner(2) };
        Shadowed(c, path, rounded);
    }

    /// <summary>Experience: two chevrons rising, violet like the experience bar (the star stands for skill points).</summary>
    private static void Experience(SKCanvas c)
    {
        // The lower chevron is this one moved down by 22, so change both together. They share one
        // gradient fixed to the canvas, which makes the lower one darker.
        using var upper = Polygon((32, 6), (56, 28), (46, 36), (32, 23), (18, 36), (8, 28));
        using var lower = Polygon((32, 28), (56, 50), (46, 58), (32, 45), (18, 58), (8, 50));
        using var fill = Gradient(SKColor.Parse("#DDD6FE"), SpritePalette.ElixirDeep);
        using var rounded = new SKPaint { IsAntialias = true, Shader = fill.Shader, PathEffect = SKPathEffect.CreateCorner(2) };
        Shadowed(c, upper, rounded);
        Shadowed(c, lower, rounded);
    }

    private static void Snowflake(SKCanvas c)
    {
        using var line = Line(SpritePalette.Ice, 4.5f);
        for (var i = 0; i < 6; i++)
        {
            c.Save();
            // Each arm is drawn pointing up, then turned about the centre by a multiple of 60
            // degrees.
            c.RotateDegrees(i * 60, 32, 32);
            c.DrawLine(32, 32, 32, 6, line);
            c.DrawLine(32, 14, 25, 8, line);
            c.DrawLine(32, 14, 39, 8, line);
            c.Restore();
        }
    }

    private static void Droplet(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(32, 4);
        // Control points line up at the sides and the foot, so the outline is smooth there and
        // sharp only at the tip.
        path.CubicTo(40, 18, 52, 28, 52, 40);
        path.CubicTo(52, 52, 42, 60, 32, 60);
        path.CubicTo(22, 60, 12, 52, 12, 40);
        path.CubicTo(12, 28, 24, 18, 32, 4);
        path.Close();
        using var fill = Gradient(SKColor.Parse("#FCD34D"), SKColor.Parse("#B45309"));
        Shadowed(c, path, fill);
        using var shine = SpritePainter.Fill(new SKColor(255, 255, 255, 130));
        c.DrawOval(new SKRect(19, 34, 26, 46), shine);
    }

    private static void Swirl(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(32, 32);
        // The last step has an angle of 12.6, just over two turns, and a radius of 27.66. Half the
        // line's width brings that to about 30.4, still inside the 32 units to the edge.
        for (var i = 1; i <= 90; i++)
        {
            var a = i * 0.14f;
            var r = 1.2f + (a * 2.1f);
            path.LineTo(32 + (r * MathF.Cos(a)), 32 + (r * MathF.Sin(a)));
        }

        using var line = Line(SpritePalette.Elixir, 5.5f);
        c.DrawPath(path, line);
    }

    private static void Shuffle(SKCanvas c)
    {
        using var line = Line(SpritePalette.White, 5);
        using var path = new SKPath();
        path.MoveTo(6, 18);
        path.CubicTo(24, 18, 34, 46, 52, 46);
        // Lifts the pen for the second curve. Both curves end at x 52, two units inside the
        // arrowheads, whose bases are at 50.
        path.MoveTo(6, 46);
        path.CubicTo(24, 46, 34, 18, 52, 18);
        c.DrawPath(path, line);
        using var heads = White;
        using var top = Polygon((50, 10), (60, 18), (50, 26));
        using var bottom = Polygon((50, 38), (60, 46), (50, 54));
        c.DrawPath(top, heads);
        c.DrawPath(bottom, heads);
    }

    private static void Plus(SKCanvas c)
    {
        using var path = new SKPath();
        // Both bars go into one path, so they get a single shadow and no seam where they cross.
        path.AddRoundRect(new SKRoundRect(new SKRect(24, 6, 40, 58), 5));
        path.AddRoundRect(new SKRoundRect(new SKRect(6, 24, 58, 40), 5));
        using var fill = Gradient(SKColor.Parse("#86EFAC"), SpritePalette.HealthDeep);
        Shadowed(c, path, fill);
    }

    private static void Sword(SKCanvas c)
    {
        c.Save();
        // The sword is drawn upright and turned about the centre to point up and right; the tip at
        // (32, 0) lands near (54.6, 9.4), well inside the square.
        c.RotateDegrees(45, 32, 32);
        using var blade = Polygon((28, 6), (32, 0), (36, 6), (36, 40), (28, 40));
        using var steel = Gradient(SKColors.White, SpritePalette.Steel, 0, 40);
        Shadowed(c, blade, steel);
        using var guard = Gradient(SpritePalette.Gold, SpritePalette.GoldDeep, 40, 46);
        c.DrawRoundRect(new SKRect(18, 40, 46, 46), 3, 3, guard);
        using var grip = SpritePainter.Fill(SKColor.Parse("#8B5E34"));
        c.DrawRoundRect(new SKRect(29, 46, 35, 58), 2, 2, grip);
        using var pommel = SpritePainter.Fill(SpritePalette.Gold);
        c.DrawCircle(32, 60, 3.5f, pommel);
        c.Restore();
    }

    private static void BrokenShield(SKCanvas c)
    {
        using var shield = new SKPath();
        shield.MoveTo(32, 4);
        shield.LineTo(54, 12);
        shield.CubicTo(54, 36, 46, 50, 32, 60);
        shield.CubicTo(18, 50, 10, 36, 10, 12);
        shield.Close();
        // The jagged left edge is the crack; the other corners lie outside the shield, so the
        // polygon covers all of it right of the crack. Difference then gives the left piece and
        // Intersect the right one.
        using var crack = Polygon((33, 2), (28, 20), (36, 30), (27, 44), (31, 62), (70, 62), (70, 2));
        // Op returns null when it fails; an empty path then simply draws nothing.
        using var left = shield.Op(crack, SKPathOp.Difference) ?? new SKPath();
        using var right = shield.Op(crack, SKPathOp.Intersect) ?? new SKPath();
        using var fill = Gradient(SKColor.Parse("#93A3B8"), SKColor.Parse("#475569"));
        c.Save();
        c.Translate(-2, 0);
        Shadowed(c, left, fill);
        c.Restore();
        c.Save();
        c.RotateDegrees(8, 40, 40);
        // The canvas applies the last transform first: the piece moves by (3, 2), then turns 8
        // degrees clockwise about (40, 40).
        c.Translate(3, 2);
        Shadowed(c, right, fill);
        c.Restore();
    }

    private static SKPath Polygon(params (float X, float Y)[] points)
    {
        var path = Lines(points);
        path.Close();
        return path;
    }

    /// <summary>
    /// Needs at least one point, or the first index throws. The path stays open, so a stroke has
    /// two ends; Polygon closes it. The caller disposes the result.
    /// </summary>
    private static SKPath Lines(params (float X, float Y)[] points)
    {
        var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1))
        {
            path.LineTo(x, y);
        }

        return path;
    }
}
