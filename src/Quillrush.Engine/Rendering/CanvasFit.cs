using System.Numerics;

namespace Quillrush.Engine.Rendering;

/// <summary>
/// Fits the reference canvas into a window at the largest scale that keeps its aspect, centred, with bars
/// on the two spare sides. Drawing and pointer input use the same mapping, so a click lands where it shows.
/// </summary>
public readonly record struct CanvasFit(Vector2 Canvas, Vector2 Window)
{
    public float Scale => Canvas.X <= 0 || Canvas.Y <= 0 ? 1f : Math.Min(Window.X / Canvas.X, Window.Y / Canvas.Y);

    /// <summary>Window pixel of the canvas's top-left corner.</summary>
    public Vector2 Offset => (Window - (Canvas * Scale)) / 2;

    /// <summary>Canvas area in window pixels, rounded outwards to whole pixels.</summary>
    public (int X, int Y, int Width, int Height) Viewport
    {
        get
        {
            var min = Offset;
            var max = Offset + (Canvas * Scale);
            var x = (int)MathF.Floor(min.X);
            var y = (int)MathF.Floor(min.Y);
            return (x, y, (int)MathF.Ceiling(max.X) - x, (int)MathF.Ceiling(max.Y) - y);
        }
    }

    public Matrix3x2 CanvasToWindow => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    public Vector2 ToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    public Vector2 ToWindow(Vector2 canvasPoint) => (canvasPoint * Scale) + Offset;
}
