/*
 * Draws and caches the sprites a map is assembled from. For is the way in: it looks up the theme
 * name and game count and, on a miss, runs the private constructor, which draws the whole set at
 * once. Each sprite gets its own painter, is layered back to front and is converted before that
 * painter is disposed. The ground is drawn in plain layout units, while markers, digits and pin
 * multiply their sizes by the painter's scale. One seeded generator passes through the ground's
 * helpers in a fixed order, which keeps the scenery repeatable.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Quillrush.Art;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation;
using SkiaSharp;

namespace Quillrush.Story;

/// <summary>
/// The pictures of one map, drawn in code: the ground with its winding road and scenery, the game markers
/// (not beaten, and beaten with one to three stars), two sets of digits and the target pin.
/// </summary>
public sealed class MapArt
{
    public const float MarkerSize = 68f;
    public const float DigitHeight = 26f;
    public const float PinSize = 56f;
    private const float S = SpritePainter.Scale;

    /// <summary>
    /// Keyed by theme name and game count, so two themes must not share a name. Entries are never
    /// removed. Threads that miss on the same key together may each draw a set, but GetOrAdd hands
    /// all of them the one it stored.
    /// </summary>
    private static readonly ConcurrentDictionary<(string, int), MapArt> Cache = new();

    private MapArt(MapTheme theme, MapLayout layout)
    {
        Layout = layout;
        Ground = DrawGround(theme, layout);
        Unvisited = Marker($"map_marker_{theme.Name}_unvisited", 0);
        Ranks = [.. Enumerable.Range(1, 3).Select(r => Marker($"map_marker_{theme.Name}_rank{r}", r))];
        // A digit's position in the array is its value, so the 7 is at index 7; the same holds for
        // the active set.
        GreyDigits = [.. Enumerable.Range(0, 10).Select(d => Digit($"map_digit_grey_{d}", d, SKColor.Parse("#E2E4EC"), SKColor.Parse("#4B4F66")))];
        ActiveDigits = [.. Enumerable.Range(0, 10).Select(d => Digit($"map_digit_active_{d}", d, SKColors.White, SKColor.Parse("#7A4208")))];
        Pin = DrawPin();
    }

    public MapLayout Layout { get; }

    public Sprite Ground { get; }

    public Sprite Unvisited { get; }

    /// <summary>Beaten markers by rank: index 0 is one star.</summary>
    public Sprite[] Ranks { get; }

    public Sprite[] GreyDigits { get; }

    public Sprite[] ActiveDigits { get; }

    public Sprite Pin { get; }

    /// <summary>Drawn once per theme and number of games; safe to call from a worker thread.</summary>
    public static MapArt For(MapTheme theme, int games) =>
        Cache.GetOrAdd((theme.Name, games), _ => new MapArt(theme, MapLayout.For(games)));

    private static Sprite DrawGround(MapTheme theme, MapLayout layout)
    {
        var width = (int)layout.Size.X;
        var height = (int)layout.Size.Y;
        using var painter = new SpritePainter(width, height);
        var c = painter.Canvas;
        var rect = new SKRect(0, 0, width, height);
        using (var ground = SpritePainter.VerticalGradient(rect, theme.GroundTop, theme.GroundBottom))
        {
            c.DrawRect(rect, ground);
        }

        // The seed depends only on the length of the name (six letters give 6 * 7919 = 47514), so
        // a theme gets the same ground on each run. The texture takes 52 numbers from the
        // generator before the scenery starts; an extra draw in between would move all the
        // scenery.
        var random = new Random(theme.Name.Length * 7919);
        DrawTexture(c, theme, width, height, random);
        // The road goes over the texture and under the scenery.
        using var road = RoadPath(layout);
        DrawRoad(c, theme, road);
        DrawScenery(c, theme, layout, random);
        return painter.ToSprite($"map_ground_{theme.Name}");
    }

    /// <summary>Soft patches of lighter and darker ground, so the field is not one flat gradient.</summary>
    private static void DrawTexture(SKCanvas c, MapTheme theme, int width, int height, Random random)
    {
        for (var i = 0; i < 26; i++)
        {
            var light = i % 2 == 0;
            // Even turns give 13 faint white patches, odd turns 13 dark ones with a slightly
            // stronger alpha.
            using var patch = SpritePainter.Fill((light ? SKColors.White : theme.SceneryDark).WithAlpha((byte)(light ? 18 : 28)));
            patch.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18);
            var x = random.Next(width);
            var y = random.Next(height);
            c.DrawOval(new SKRect(x - 90, y - 40, x + 90, y + 40), patch);
        }
    }

    /// <summary>
    /// Builds the road's centre line through all stops; the layout must have at least one. The
    /// caller owns the returned path and disposes it.
    /// </summary>
    private static SKPath RoadPath(MapLayout layout)
    {
        // The extra first and last points lie 40 units outside the map, so the road runs off both
        // sides instead of ending in view. As y grows downwards, it enters from below the first
        // stop and leaves above the last.
        var points = new List<Vector2> { new(-40, layout.Stops[0].Y + 60) };
        points.AddRange(layout.Stops);
        points.Add(new Vector2(layout.Size.X + 40, layout.Stops[^1].Y - 60));
        var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        for (var i = 0; i < points.Count - 1; i++)
        {
            // Catmull-Rom through the stops, as cubic Béziers.
            var p0 = points[Math.Max(0, i - 1)];
            // The first and last segments lack an outer neighbour; the clamped indexes reuse the
            // end point itself in its place.
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(points.Count - 1, i + 2)];
            // Both control points lie along the line between a point's neighbours, so two segments
            // meet without a kink. With x at 0, 60, 120 and 180, the middle segment gets 60 + 120
            // / 6 = 80 and 120 - 120 / 6 = 100, an even straight run.
            var c1 = p1 + ((p2 - p0) / 6f);
            var c2 = p2 - ((p3 - p1) / 6f);
            path.CubicTo(c1.X, c1.Y, c2.X, c2.Y, p2.X, p2.Y);
        }

        return path;
    }

    private static void DrawRoad(SKCanvas c, MapTheme theme, SKPath road)
    {
        // The same path is stroked from widest to narrowest, each stroke leaving a border of the
        // one below: 36 under 28 shows 4 units of edge on either side.
        using var shadow = SpritePainter.Stroke(new SKColor(0, 0, 0, 60), 40);
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        c.Save();
        // Only the shadow is shifted down; Restore puts the later strokes back on the path.
        c.Translate(0, 5);
        c.DrawPath(road, shadow);
        c.Restore();
        using var edge = SpritePainter.Stroke(theme.RoadEdge, 36);
        c.DrawPath(road, edge);
        using var surface = SpritePainter.Stroke(theme.Road, 28);
        c.DrawPath(road, surface);
        using var dashes = SpritePainter.Stroke(theme.RoadEdge.WithAlpha(150), 4);
        dashes.PathEffect = SKPathEffect.CreateDash([10, 14], 0);
        c.DrawPath(road, dashes);
    }

    private static void DrawScenery(SKCanvas c, MapTheme theme, MapLayout layout, Random random)
    {
        var placed = 0;
        // Places up to 34 items by trial. A point too near the road uses up an attempt, so the cap
        // of 400 ends the loop on a map with little free ground, then with fewer items.
        for (var attempt = 0; attempt < 400 && placed < 34; attempt++)
        {
            // Random.Next throws when its lower limit exceeds the upper, so the layout must
            // measure at least 40 units each way.
            var point = new Vector2(random.Next(20, (int)layout.Size.X - 20), random.Next(24, (int)layout.Size.Y - 16));
            if (layout.DistanceToRoad(point) < 58)
            {
                continue;
            }

            var size = 14 + (float)(random.NextDouble() * 16);
            switch (theme.Kind)
            {
                case MapScenery.Meadow:
                    Tree(c, theme, point, size, random);
                    break;
                case MapScenery.Margins:
                    InkBlot(c, theme, point, size, random);
                    break;
                case MapScenery.Stacks:
                    Books(c, theme, point, size, random);
                    break;
                // A scenery kind without a case of its own is drawn as a sketch.
                default:
                    Sketch(c, theme, point, size, random);
                    break;
            }

            placed++;
        }
    }

    /// <summary>
    /// Paints a flat blurred oval around the item's foot, half as high as the size and twice as
    /// wide. It must come before the item, which then covers its middle.
    /// </summary>
    private static void GroundShadow(SKCanvas c, Vector2 p, float size)
    {
        using var shade = SpritePainter.Fill(new SKColor(0, 0, 0, 50));
        shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        c.DrawOval(new SKRect(p.X - size, p.Y - (size * 0.25f), p.X + size, p.Y + (size * 0.25f)), shade);
    }

    private static void Tree(SKCanvas c, MapTheme theme, Vector2 p, float size, Random random)
    {
        GroundShadow(c, p, size * 0.9f);
        using var trunk = SpritePainter.Fill(SKColor.Parse("#6B4A2E"));
        c.DrawRoundRect(new SKRect(p.X - 3, p.Y - (size * 0.7f), p.X + 3, p.Y), 2, 2, trunk);
        // The point p is the tree's foot. At size 20 the trunk reaches 14 up and the crown spans 9
        // to 39, so they overlap and no gap shows.
        var top = new SKPoint(p.X, p.Y - (size * 1.2f));
        using var crown = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(top.X - (size * 0.3f), top.Y - (size * 0.3f)), size * 1.2f,
                [Mix(theme.Scenery, SKColors.White, 0.25f), theme.Scenery, theme.SceneryDark], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(top, size * 0.75f, crown);
        if (random.Next(3) == 0)
        {
            using var flower = SpritePainter.Fill(random.Next(2) == 0 ? SpritePalette.Gold : SKColor.Parse("#F9A8D4"));
            c.DrawCircle(p.X + (size * 0.9f), p.Y - 2, 3, flower);
            c.DrawCircle(p.X - (size * 0.8f), p.Y + 1, 2.5f, flower);
        }
    }

    private static void InkBlot(SKCanvas c, MapTheme theme, Vector2 p, float size, Random random)
    {
        using var ink = SpritePainter.Fill(theme.SceneryDark.WithAlpha(170));
        c.DrawCircle(p.X, p.Y, size * 0.6f, ink);
        for (var i = 0; i < 5; i++)
        {
            var angle = random.NextDouble() * Math.Tau;
            // Drops land 0.7 to 1.2 sizes from the centre. With a blot radius of 0.6 and a drop
            // radius of 0.16, those nearer than 0.76 merge with the blot and the others stand
            // apart.
            var reach = size * (0.7f + (float)random.NextDouble() * 0.5f);
            c.DrawCircle(p.X + (float)(Math.Cos(angle) * reach), p.Y + (float)(Math.Sin(angle) * reach), size * 0.16f, ink);
        }

        using var pen = SpritePainter.Stroke(theme.Scenery, 2.5f);
        c.DrawLine(p.X - size, p.Y + size, p.X + size, p.Y + size * 0.9f, pen);
    }

    private static void Books(SKCanvas c, MapTheme theme, Vector2 p, float size, Random random)
    {
        GroundShadow(c, p, size);
        SKColor[] covers = [SKColor.Parse("#C2410C"), SKColor.Parse("#1D4ED8"), SKColor.Parse("#15803D"), SKColor.Parse("#A16207"), SKColor.Parse("#7E22CE")];
        var count = 2 + random.Next(3);
        for (var i = 0; i < count; i++)
        {
            // Two to four books are stacked upwards from p, each 7 high and narrower than the one
            // below: at size 20 the widths are 32, 29.6, 27.2 and 24.8.
            var w = size * (1.6f - (i * 0.12f));
            var y = p.Y - ((i + 1) * 7f);
            var x = p.X - (w / 2) + random.Next(-3, 4);
            using var cover = SpritePainter.Fill(covers[random.Next(covers.Length)]);
            c.DrawRoundRect(new SKRect(x, y, x + w, y + 7), 1.5f, 1.5f, cover);
            using var pages = SpritePainter.Fill(SKColor.Parse("#FAF4E8"));
            c.DrawRect(new SKRect(x + 2, y + 2, x + w - 2, y + 4), pages);
        }
    }

    private static void Sketch(SKCanvas c, MapTheme theme, Vector2 p, float size, Random random)
    {
        using var pencil = SpritePainter.Stroke(theme.SceneryDark.WithAlpha(90), 2f);
        if (random.Next(2) == 0)
        {
            c.DrawCircle(p.X, p.Y, size * 0.6f, pencil);
        }
        else
        {
            c.DrawLine(p.X - size, p.Y, p.X + size, p.Y - (size * 0.3f), pencil);
            c.DrawLine(p.X - (size * 0.6f), p.Y + 6, p.X + (size * 0.8f), p.Y + 4, pencil);
        }
    }

    private static Sprite Marker(string name, int rank)
    {
        var side = (int)(MarkerSize * S);
        using var painter = new SpritePainter(side, side);
        var c = painter.Canvas;
        // The disc sits below the middle to leave room for the stars: it spans 0.23 to 0.89 of the
        // side, and the stars are centred near 0.14.
        var centre = new SKPoint(side / 2f, side * 0.56f);
        var radius = side * 0.33f;
        using (var shade = SpritePainter.Fill(new SKColor(0, 0, 0, 90)))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3 * S);
            c.DrawCircle(centre.X, centre.Y + (4 * S), radius, shade);
        }

        // Rank 0 gets the grey face and, as the star loop then does not run, no stars; the other
        // ranks share the gold one.
        var (top, bottom, ring) = rank == 0
            ? (SKColor.Parse("#8B90A8"), SKColor.Parse("#555A75"), SKColor.Parse("#3A3E58"))
            : (SKColor.Parse("#FFE08A"), SpritePalette.GoldDeep, SKColor.Parse("#9A5B0E"));
        using (var rim = SpritePainter.Fill(ring))
        {
            c.DrawCircle(centre, radius + (3 * S), rim);
        }

        using (var face = SpritePainter.VerticalGradient(new SKRect(0, centre.Y - radius, side, centre.Y + radius), top, bottom))
        {
            c.DrawCircle(centre, radius, face);
        }

        using (var shine = SpritePainter.Fill(new SKColor(255, 255, 255, 70)))
        {
            c.DrawOval(new SKRect(centre.X - (radius * 0.6f), centre.Y - (radius * 0.85f), centre.X + (radius * 0.6f), centre.Y - (radius * 0.3f)), shine);
        }

        for (var i = 0; i < rank; i++)
        {
            // Centres the row for any count: one star sits at 0, two at -8.5 and 8.5, three at
            // -17, 0 and 17, times the scale.
            var spread = (i - ((rank - 1) / 2f)) * 17 * S;
            var lift = rank == 3 && i == 1 ? 4 * S : 0;
            Star(c, new SKPoint(centre.X + spread, (side * 0.14f) - lift), 8 * S);
        }

        return painter.ToSprite(name);
    }

    private static void Star(SKCanvas c, SKPoint centre, float radius)
    {
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            // Ten corners, 36 degrees apart, alternate between outer and inner radius. Starting at
            // -90 degrees puts the first tip at the top, because y grows downwards.
            var angle = (Math.PI / 5 * i) - (Math.PI / 2);
            var x = centre.X + (float)(Math.Cos(angle) * r);
            var y = centre.Y + (float)(Math.Sin(angle) * r);
            if (i == 0)
            {
                path.MoveTo(x, y);
            }
            else
            {
                path.LineTo(x, y);
            }
        }

        path.Close();
        // The outline goes first so that the fill hides its inner half and the star keeps its full
        // shape.
        using var outline = SpritePainter.Stroke(SKColor.Parse("#9A5B0E"), 2.5f * S);
        c.DrawPath(path, outline);
        using var fill = SpritePainter.VerticalGradient(new SKRect(0, centre.Y - radius, 0, centre.Y + radius), SKColor.Parse("#FFF3B0"), SpritePalette.Gold);
        c.DrawPath(path, fill);
    }

    private static Sprite Digit(string name, int digit, SKColor fill, SKColor outline)
    {
        var height = (int)(DigitHeight * S);
        var width = (int)(DigitHeight * 0.72f * S);
        using var painter = new SpritePainter(width, height);
        var text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var font = new SKFont(SpriteFonts.RoundedBold, height * 0.78f) { Edging = SKFontEdging.Antialias };
        using var stroke = SpritePainter.Stroke(outline, 4 * S);
        font.MeasureText(text, out var bounds, stroke);
        // Text is drawn from its baseline origin, not its middle, so the measured bounds are used
        // to centre each glyph; a narrow 1 ends up as central as an 8.
        var x = (width / 2f) - bounds.MidX;
        var y = (height / 2f) - bounds.MidY;
        painter.Canvas.DrawText(text, x, y, font, stroke);
        using var paint = SpritePainter.Fill(fill);
        painter.Canvas.DrawText(text, x, y, font, paint);
        return painter.ToSprite(name);
    }

    /// <summary>The target marker: a quill-tipped map pin in the gem colour.</summary>
    private static Sprite DrawPin()
    {
        var side = (int)(PinSize * S);
        using var painter = new SpritePainter(side, side);
        var c = painter.Canvas;
        var cx = side / 2f;
        using var pin = new SKPath();
        // The outline starts at the tip, on the centre line at 0.96 of the height, so code placing
        // the pin on a spot must line up that point rather than the sprite's middle.
        pin.MoveTo(cx, side * 0.96f);
        pin.CubicTo(cx - (side * 0.1f), side * 0.7f, cx - (side * 0.34f), side * 0.56f, cx - (side * 0.34f), side * 0.36f);
        // The half circle runs from the left side over the top to the right. Its box is centred at
        // 0.36 of the height, where both side curves end, so the joins need no extra line.
        pin.ArcTo(new SKRect(cx - (side * 0.34f), side * 0.02f, cx + (side * 0.34f), side * 0.7f), 180, 180, false);
        pin.CubicTo(cx + (side * 0.34f), side * 0.56f, cx + (side * 0.1f), side * 0.7f, cx, side * 0.96f);
        pin.Close();
        using (var shade = SpritePainter.Fill(new SKColor(0, 0, 0, 80)))
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2 * S);
            c.Save();
            c.Translate(2 * S, 3 * S);
            c.DrawPath(pin, shade);
            c.Restore();
        }

        using (var body = SpritePainter.VerticalGradient(new SKRect(0, 0, side, side), SKColor.Parse("#99F6E4"), SpritePalette.GemDeep))
        {
            c.DrawPath(pin, body);
        }

        using (var rim = SpritePainter.Stroke(SKColor.Parse("#0F5F57"), 2 * S))
        {
            c.DrawPath(pin, rim);
        }

        using var hole = SpritePainter.Fill(SKColors.White);
        // The white hole and the ink dot share the head's centre, which leaves a white ring around
        // the dot.
        c.DrawCircle(cx, side * 0.36f, side * 0.14f, hole);
        using var ink = SpritePainter.Fill(SpritePalette.Ink);
        c.DrawCircle(cx, side * 0.36f, side * 0.06f, ink);
        return painter.ToSprite("map_pin");
    }

    /// <summary>
    /// Blends from a at t = 0 to b at t = 1 and keeps a's alpha. Fractions are cut off: 100 towards
    /// 255 at 0.25 gives 138. A t outside 0 to 1 could leave the byte range.
    /// </summary>
    private static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
        a.Alpha);
}
