/*
 * Composes a 540 by 960 battle screen from named sprites and saves it as a PNG. Write places
 * everything at fixed coordinates from back to front, since later draws cover earlier ones. Draw
 * stretches a sprite over a rectangle, Nine stretches only the parts inside its borders, and Bar
 * layers two Nine calls.
 */
using Quillrush.Art;
using Quillrush.Engine.Graphics;
using SkiaSharp;

namespace Quillrush.Benchmarks;

/// <summary>A battle screen laid out by hand from the generated sprites, to judge them together at reference size.</summary>
internal static class ScreenMockup
{
    public static void Write(IReadOnlyDictionary<string, Sprite> sprites, string path)
    {
        var info = new SKImageInfo(540, 960, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        Draw(c, sprites["background"], new SKRect(0, 0, 540, 960));
        Draw(c, sprites["figure_knight"], new SKRect(20, 40, 116, 168));
        c.Save();
        // Mirrors around x = 472, the middle of the 424 to 520 rectangle, so the figure turns
        // around without moving. The Restore below keeps later draws unmirrored.
        c.Scale(-1, 1, 472, 0);
        Draw(c, sprites["figure_dragonling"], new SKRect(424, 40, 520, 168));
        c.Restore();
        Bar(c, sprites, "bar_fill", new SKRect(128, 70, 260, 88), 0.8f);
        Bar(c, sprites, "bar_fill_red", new SKRect(280, 70, 412, 88), 0.25f);
        Draw(c, sprites["icon_clock"], new SKRect(250, 110, 290, 150));
        Nine(c, sprites["panel"], new SKRect(14, 200, 526, 780));
        string[] rows = ["QUILLR", "USHWOR", "DBATTL", "EGAMES", "LETTER", "TILESX", "PLAYNO"];
        for (var y = 0; y < 7; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                // The family is the first part of the sprite's key and the letter completes it.
                // Columns 1 to 5 of row 2 are blue and spell BATTL; rows 5 and 6 have their own
                // families.
                var family = y == 2 && x is >= 1 and <= 5 ? LetterTiles.Blue : y == 5 ? LetterTiles.Purple : y == 6 ? LetterTiles.Grey : LetterTiles.Marble;
                // Tiles are 84 wide but 78 apart, so neighbors overlap by 6. The last column runs
                // from 430 to 514, within the panel's right edge at 526.
                var left = 40 + (x * 78f);
                var top = 218 + (y * 78f);
                Draw(c, sprites[family + rows[y][x]], new SKRect(left, top, left + 84, top + 84));
            }
        }

        Bar(c, sprites, "bar_fill_elixir", new SKRect(40, 800, 500, 820), 0.6f);
        Nine(c, sprites["card_frame"], new SKRect(40, 836, 110, 930));
        Draw(c, sprites["icon_snowflake"], new SKRect(55, 862, 95, 902));
        Nine(c, sprites["card_frame"], new SKRect(122, 836, 192, 930));
        Draw(c, sprites["icon_plus"], new SKRect(137, 862, 177, 902));
        Nine(c, sprites["button_primary"], new SKRect(300, 850, 500, 920));
        Draw(c, sprites["icon_play"], new SKRect(380, 864, 414, 898), SKColors.Black.WithAlpha(200));
        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    private static void Draw(SKCanvas c, Sprite sprite, SKRect rect, SKColor? tint = null)
    {
        using var image = ContactSheet.ToImage(sprite);
        using var paint = new SKPaint();
        if (tint is { } t)
        {
            // SrcIn keeps the sprite's alpha as a mask and takes the color from the tint, so the
            // sprite's own colors vanish.
            paint.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.SrcIn);
        }

        c.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    private static void Nine(SKCanvas c, Sprite sprite, SKRect rect)
    {
        using var image = ContactSheet.ToImage(sprite);
        var b = sprite.Border;

        // The sprite is drawn at twice the reference size: draw the borders at half.
        c.Save();
        // Scaling pivots on the top left corner, so the doubled rectangle below lands exactly on
        // rect. A 70 by 94 card is laid out as 140 by 188, and a 20 pixel border shows as 10.
        c.Scale(0.5f, 0.5f, rect.Left, rect.Top);
        var dest = new SKRect(rect.Left, rect.Top, rect.Left + (rect.Width * 2), rect.Top + (rect.Height * 2));
        c.DrawImageNinePatch(image, new SKRectI(b.Left, b.Top, sprite.Width - b.Right, sprite.Height - b.Bottom), dest, SKFilterMode.Linear);
        c.Restore();
    }

    private static void Bar(SKCanvas c, IReadOnlyDictionary<string, Sprite> sprites, string fill, SKRect rect, float amount)
    {
        Nine(c, sprites["bar_background"], rect);
        // The fill is never narrower than the bar is high. In a bar of 132 by 18, an amount of
        // 0.25 gives 33, while 0.1 would give 13.2 and is raised to 18; even zero leaves a stub.
        Nine(c, sprites[fill], new SKRect(rect.Left, rect.Top, rect.Left + Math.Max(rect.Height, rect.Width * amount), rect.Bottom));
    }
}
