using Quillrush.Engine.Graphics;
using Quillrush.Engine.Graphics.Generation;
using SkiaSharp;

namespace Quillrush.Art;

/// <summary>
/// The game's icon, drawn like its sprites: a marble letter tile with a "Q" on the night sky, a gold quill across it.
/// One picture for the window and for the desktop menu (written as a PNG by the installer).
/// </summary>
public static class GameIcon
{
    public const string Name = "quillrush_icon";

    /// <summary>The side the installer writes for the desktop menu.</summary>
    public const int MenuSize = 256;

    /// <summary>The window's icon: window managers show 16 to 64 pixels and scale from the largest they get.</summary>
    public const int WindowSize = 64;

    // The icon's sky is darker at the foot than the game's, so the small picture keeps its edge on light menus.
    private static readonly SKColor SkyBottom = SKColor.Parse("#14162A");
    private static readonly SKColor MarbleTop = SKColor.Parse("#FAF4E8");
    private static readonly SKColor MarbleBottom = SKColor.Parse("#DCCBAA");
    private static readonly SKColor Star = SKColor.Parse("#FFF6D8");
    private static readonly SKColor Shaft = SKColor.Parse("#8A4B12");

    public static Sprite Paint(int size = MenuSize)
    {
        using var painter = new SpritePainter(size, size);
        Draw(painter, size / 256f);
        return painter.ToSprite(Name);
    }

    /// <summary>The icon as an SVG document of 256 units a side, for desktops that scale icons themselves.</summary>
    public static void WriteSvg(Stream stream)
    {
        using (var canvas = SKSvgCanvas.Create(SKRect.Create(MenuSize, MenuSize), stream))
        {
            using var painter = SpritePainter.OnVectorCanvas(canvas, MenuSize, MenuSize);
            Draw(painter, 1);
        }

        stream.Flush();
    }

    private static void Draw(SpritePainter painter, float unit)
    {
        var canvas = painter.Canvas;

        var sky = new SKRect(6 * unit, 6 * unit, 250 * unit, 250 * unit);
        painter.RoundBox(sky, 52 * unit, SpritePalette.NightBottom, SkyBottom);
        foreach (var (x, y, r) in new[] { (44f, 46f, 3.5f), (212f, 60f, 2.5f), (60f, 214f, 2.5f), (200f, 206f, 3f), (30f, 130f, 2f) })
        {
            using var star = SpritePainter.Fill(Star.WithAlpha(200));
            canvas.DrawCircle(x * unit, y * unit, r * unit, star);
        }

        canvas.Save();
        canvas.RotateDegrees(-6, 104 * unit, 128 * unit);
        var tile = new SKRect(34 * unit, 58 * unit, 174 * unit, 198 * unit);
        painter.SoftShadow(tile, 30 * unit, 8 * unit, 8 * unit);
        painter.RoundBox(tile, 30 * unit, MarbleTop, MarbleBottom);
        painter.TopHighlight(tile, 30 * unit, 160);
        painter.Text("Q", new SKPoint(104 * unit, 132 * unit), 108 * unit, SpritePalette.Ink, SpriteFonts.RoundedBold);
        canvas.Restore();

        DrawQuill(canvas, unit);
    }

    /// <summary>A feather beside the tile, leaning right, its nib down by the tile's corner as if it had just written the letter.</summary>
    private static void DrawQuill(SKCanvas canvas, float unit)
    {
        canvas.Save();
        canvas.Translate(170 * unit, 206 * unit);
        canvas.RotateDegrees(24);
        using var vane = new SKPath();
        vane.MoveTo(0, 0);
        vane.CubicTo(-30 * unit, -40 * unit, -24 * unit, -120 * unit, 6 * unit, -158 * unit);
        vane.CubicTo(28 * unit, -118 * unit, 26 * unit, -44 * unit, 0, 0);
        vane.Close();
        using (var shadow = SpritePainter.Fill(SKColors.Black.WithAlpha(90)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5 * unit);
            canvas.Save();
            canvas.Translate(4 * unit, 6 * unit);
            canvas.DrawPath(vane, shadow);
            canvas.Restore();
        }

        using (var fill = SpritePainter.VerticalGradient(new SKRect(-30 * unit, -158 * unit, 30 * unit, 0), SpritePalette.Gold, SpritePalette.GoldDeep))
        {
            canvas.DrawPath(vane, fill);
        }

        using var shaft = SpritePainter.Stroke(Shaft, 3.5f * unit);
        canvas.DrawLine(0, 14 * unit, 4 * unit, -140 * unit, shaft);
        using var barbs = SpritePainter.Stroke(SpritePalette.GoldDeep.WithAlpha(200), 2 * unit);
        for (var i = 1; i <= 5; i++)
        {
            var y = -22f * i * unit;
            canvas.DrawLine(1 * unit, y, -14 * unit, y + (10 * unit), barbs);
            canvas.DrawLine(2 * unit, y - (6 * unit), 15 * unit, y + (2 * unit), barbs);
        }

        using var nib = SpritePainter.Fill(SpritePalette.Ink);
        using var tip = new SKPath();
        tip.MoveTo(-4 * unit, 8 * unit);
        tip.LineTo(4 * unit, 8 * unit);
        tip.LineTo(0, 26 * unit);
        tip.Close();
        canvas.DrawPath(tip, nib);
        canvas.Restore();
    }
}
