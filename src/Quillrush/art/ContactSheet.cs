/*
 * Paints sprites row by row on one surface, in the order given, then encodes the surface and
 * writes the file. ToImage copies a sprite's raw pixels into an image that Skia can draw.
 */
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation;
using SkiaSharp;

namespace Quillrush.Art;

/// <summary>Lays sprites out in a grid on the night background and saves a PNG, so a developer can look at them.</summary>
public static class ContactSheet
{
    public static void Write(IEnumerable<Sprite> sprites, string path, int columns = 8, int cell = 176)
    {
        var list = sprites.ToList();
        // Rounds up: 17 sprites in 8 columns give (17 + 7) / 8 = 3 rows. The minimum of one keeps
        // an empty list from asking for a surface without height.
        var rows = Math.Max(1, (list.Count + columns - 1) / columns);
        var info = new SKImageInfo(columns * cell, rows * cell, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        using (var background = SpritePainter.VerticalGradient(info.Rect, SpritePalette.NightTop, SpritePalette.NightBottom))
        {
            canvas.DrawRect(info.Rect, background);
        }

        for (var i = 0; i < list.Count; i++)
        {
            using var image = ToImage(list[i]);
            // Leaves 4 pixels free on each side and never enlarges: in a 176 cell, a longest side
            // of 336 gives 168 / 336 = 0.5.
            var fit = Math.Min(1f, (cell - 8) / (float)Math.Max(image.Width, image.Height));
            var w = image.Width * fit;
            var h = image.Height * fit;
            var x = (i % columns * cell) + ((cell - w) / 2);
            var y = (i / columns * cell) + ((cell - h) / 2);
            canvas.DrawImage(image, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear));
        }

        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 100);
        // The full path gives a bare file name a directory too.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    public static SKImage ToImage(Sprite sprite)
    {
        // Unpremul declares that the colours are not yet multiplied by alpha. The caller disposes
        // the image.
        var info = new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, sprite.Rgba);
    }
}
