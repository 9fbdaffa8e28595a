using SkiaSharp;

namespace Quillrush.Engine.Graphics.Generation;

/// <summary>
/// A drawing surface for one sprite, with the few strokes every generated sprite is made of
/// (rounded boxes with gradients and soft shadows, centred text); ends as a straight-alpha <see cref="Sprite"/>.
/// </summary>
public sealed class SpritePainter : IDisposable
{
    /// <summary>Sprites are drawn at twice the reference size so they stay crisp on large windows.</summary>
    public const float Scale = 2f;

    /// <summary>The shadow colour when none is given: a translucent blue-black.</summary>
    public static readonly SKColor DefaultShadow = new(0x0B, 0x0C, 0x1A, 0x90);

    private readonly SKBitmap? _bitmap;

    public SpritePainter(int width, int height)
    {
        _bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Canvas = new SKCanvas(_bitmap);
        Canvas.Clear(SKColors.Transparent);
        (Width, Height) = (width, height);
    }

    private SpritePainter(SKCanvas canvas, int width, int height)
    {
        Canvas = canvas;
        (Width, Height) = (width, height);
    }

    /// <summary>A painter of a copy of another painter's picture (a shared base drawn once, finished many ways).</summary>
    public SpritePainter(SpritePainter basePicture)
        : this(basePicture.Width, basePicture.Height)
    {
        Canvas.DrawBitmap(basePicture._bitmap ?? throw new InvalidOperationException("a vector picture has no pixels to copy"), 0, 0);
    }

    public SKCanvas Canvas { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Whether the picture is drawn as shapes (an SVG) rather than pixels: text then goes as outlines, which need no font.</summary>
    public bool IsVector => _bitmap == null;

    /// <summary>A painter of shapes on a canvas the caller owns and closes (an SVG document's).</summary>
    public static SpritePainter OnVectorCanvas(SKCanvas canvas, int width, int height) => new(canvas, width, height);

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    public static SKPaint VerticalGradient(SKRect rect, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(rect.MidX, rect.Top), new SKPoint(rect.MidX, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    /// <summary>A blurred dark copy of the shape, offset downwards: the soft shadow under tiles, panels and buttons.</summary>
    public void SoftShadow(SKRect rect, float radius, float blur, float drop, SKColor? color = null)
    {
        using var paint = Fill(color ?? DefaultShadow);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        var shadow = rect;
        shadow.Offset(0, drop);
        Canvas.DrawRoundRect(shadow, radius, radius, paint);
    }

    public void RoundBox(SKRect rect, float radius, SKColor top, SKColor bottom)
    {
        using var paint = VerticalGradient(rect, top, bottom);
        Canvas.DrawRoundRect(rect, radius, radius, paint);
    }

    /// <summary>A thin light line along the top inside edge: the "lit from above" bevel that makes flat boxes read as buttons.</summary>
    public void TopHighlight(SKRect rect, float radius, byte alpha = 90)
    {
        var inner = rect;
        inner.Inflate(-Scale, -Scale);
        using var paint = Stroke(SKColors.White, Scale * 1.5f);
        paint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, inner.Top), new SKPoint(0, inner.Top + Math.Min(radius * 1.3f, inner.Height * 0.5f)),
            [SKColors.White.WithAlpha(alpha), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
        Canvas.DrawRoundRect(inner, radius - Scale, radius - Scale, paint);
    }

    public void Text(string text, SKPoint centre, float size, SKColor color, SKTypeface? typeface = null)
    {
        using var font = new SKFont(typeface ?? SpriteFonts.RoundedBold, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var paint = Fill(color);
        font.MeasureText(text, out var bounds, paint);
        if (IsVector)
        {
            using var outline = font.GetTextPath(text, new SKPoint(centre.X - bounds.MidX, centre.Y - bounds.MidY));
            Canvas.DrawPath(outline, paint);
            return;
        }

        Canvas.DrawText(text, centre.X - bounds.MidX, centre.Y - bounds.MidY, font, paint);
    }

    /// <summary>The finished picture as a sprite, converted to straight alpha.</summary>
    public Sprite ToSprite(string name, SliceBorder border = default)
    {
        Canvas.Flush();
        var rgba = (_bitmap ?? throw new InvalidOperationException("a vector picture has no pixels")).Bytes;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a is not 0 and not 255)
            {
                rgba[i] = (byte)Math.Min(255, rgba[i] * 255 / a);
                rgba[i + 1] = (byte)Math.Min(255, rgba[i + 1] * 255 / a);
                rgba[i + 2] = (byte)Math.Min(255, rgba[i + 2] * 255 / a);
            }
        }

        return new Sprite(name, Width, Height, rgba, border);
    }

    public void Dispose()
    {
        if (_bitmap != null)
        {
            Canvas.Dispose();
            _bitmap.Dispose();
        }
    }
}
