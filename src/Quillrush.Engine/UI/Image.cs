using System.Numerics;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;

namespace Quillrush.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
}

public enum FillMethod
{
    None,

    /// <summary>Grows from the left (or the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,

    /// <summary>Grows from the bottom (or the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,

    /// <summary>A clockwise sweep from twelve o'clock, for timers.</summary>
    Radial,
}

/// <summary>A sprite (or a plain colour when it has none) with tint, nine-slice, fill and aspect options.</summary>
public sealed class Image : Graphic
{
    private const int RadialSegments = 48;

    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Canvas pixels per sprite pixel for the nine-slice borders (sprites drawn at 2× use 0.5).</summary>
    public float BorderScale { get; set; } = 1f;

    public FillMethod Fill { get; set; } = FillMethod.None;

    public bool FillFromEnd { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fits the sprite inside the rectangle at its own aspect ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Adds a rounded, nine-sliced plain shape in the given colour (panels, buttons, bar tracks).</summary>
    public static Image AddRounded(SceneObject target, int radius, Microsoft.Xna.Framework.Color color)
    {
        var image = target.AddComponent<Image>();
        image.Sprite = WidgetSprites.Rounded(radius);
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>The rectangle actually covered, in local space, after aspect and linear fill.</summary>
    public RectF DrawRect()
    {
        var rect = AspectRect(Rect.LocalRect);
        if (Fill is FillMethod.Horizontal or FillMethod.Vertical)
        {
            rect = LinearFill(rect, MinimumLength());
        }

        return rect;
    }

    public override void Draw(IDrawContext context)
    {
        if (FillAmount <= 0f && Fill != FillMethod.None)
        {
            return;
        }

        var transform = Rect.LocalToCanvas;
        var full = AspectRect(Rect.LocalRect);
        if (Fill == FillMethod.Radial && FillAmount < 1f)
        {
            // At most RadialSegments + 2 points: on the stack, as this is drawn every frame.
            Span<Vector2> points = stackalloc Vector2[RadialSegments + 2];
            context.DrawFan(Sprite, RadialFan(full, FillAmount, points), full, transform, Color);
            return;
        }

        var rect = DrawRect();
        if (Type == ImageType.Sliced && Sprite != null && !Sprite.Border.IsNone)
        {
            DrawSliced(context, rect, transform);
            return;
        }

        var uv = Type == ImageType.Simple && Fill is FillMethod.Horizontal or FillMethod.Vertical
            ? LinearFill(new RectF(Vector2.Zero, Vector2.One), 0f)
            : new RectF(Vector2.Zero, Vector2.One);
        context.DrawQuad(Sprite, rect, uv, transform, Color);
    }

    private RectF AspectRect(RectF rect)
    {
        if (!PreserveAspect || Sprite == null || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var scale = Math.Min(rect.Width / Sprite.Width, rect.Height / Sprite.Height);
        var size = new Vector2(Sprite.Width, Sprite.Height) * scale;
        var min = rect.Center - (size / 2);
        return new RectF(min, min + size);
    }

    /// <summary>Sliced bars never shrink below their end caps, so an almost empty bar still looks round.</summary>
    private float MinimumLength()
    {
        if (Type != ImageType.Sliced || Sprite == null)
        {
            return 0f;
        }

        var border = Sprite.Border;
        return (Fill == FillMethod.Horizontal ? border.Left + border.Right : border.Top + border.Bottom) * BorderScale;
    }

    private RectF LinearFill(RectF rect, float minimum)
    {
        if (Fill == FillMethod.Horizontal)
        {
            var width = Math.Max(minimum, rect.Width * FillAmount);
            return FillFromEnd
                ? new RectF(new Vector2(rect.Max.X - width, rect.Min.Y), rect.Max)
                : new RectF(rect.Min, new Vector2(rect.Min.X + width, rect.Max.Y));
        }

        var height = Math.Max(minimum, rect.Height * FillAmount);
        return FillFromEnd
            ? new RectF(rect.Min, new Vector2(rect.Max.X, rect.Min.Y + height))
            : new RectF(new Vector2(rect.Min.X, rect.Max.Y - height), rect.Max);
    }

    private static Span<Vector2> RadialFan(RectF rect, float amount, Span<Vector2> buffer)
    {
        var centre = rect.Center;
        var steps = Math.Clamp((int)Math.Ceiling(RadialSegments * amount), 1, RadialSegments);
        var points = buffer[..(steps + 2)];
        points[0] = centre;
        for (var i = 0; i <= steps; i++)
        {
            // Angle 0 is twelve o'clock; points are pushed out to the rectangle's edge so square sprites fill fully.
            var angle = amount * MathF.Tau * i / steps;
            var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var reach = Math.Min(
                Math.Abs(direction.X) < 1e-5f ? float.MaxValue : rect.Width / 2 / Math.Abs(direction.X),
                Math.Abs(direction.Y) < 1e-5f ? float.MaxValue : rect.Height / 2 / Math.Abs(direction.Y));
            points[i + 1] = centre + (direction * reach);
        }

        return points;
    }

    private void DrawSliced(IDrawContext context, RectF rect, Matrix3x2 transform)
    {
        var sprite = Sprite!;
        var b = sprite.Border;

        // Borders shrink together when the rectangle is smaller than both of them.
        var fit = Math.Min(1f, Math.Min(rect.Width / ((b.Left + b.Right) * BorderScale), rect.Height / ((b.Top + b.Bottom) * BorderScale)));
        var scale = BorderScale * (float.IsFinite(fit) ? fit : 1f);
        ReadOnlySpan<float> xs = [rect.Min.X, rect.Min.X + (b.Left * scale), rect.Max.X - (b.Right * scale), rect.Max.X];
        ReadOnlySpan<float> ys = [rect.Min.Y, rect.Min.Y + (b.Top * scale), rect.Max.Y - (b.Bottom * scale), rect.Max.Y];
        ReadOnlySpan<float> us = [0f, (float)b.Left / sprite.Width, 1f - ((float)b.Right / sprite.Width), 1f];
        ReadOnlySpan<float> vs = [0f, (float)b.Top / sprite.Height, 1f - ((float)b.Bottom / sprite.Height), 1f];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (xs[column + 1] - xs[column] <= 0 || ys[row + 1] - ys[row] <= 0)
                {
                    continue;
                }

                context.DrawQuad(
                    sprite,
                    new RectF(new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1])),
                    new RectF(new Vector2(us[column], vs[row]), new Vector2(us[column + 1], vs[row + 1])),
                    transform,
                    Color);
            }
        }
    }
}
