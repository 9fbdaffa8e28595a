using Microsoft.Xna.Framework;

namespace Quillrush.Engine.Rendering;

/// <summary>
/// The parts of a picture to draw again, as a few separate rectangles: a bobbing pin near the top and a pulsing label
/// near the bottom cost their own small areas, not the tall rectangle around both. Rectangles that overlap or touch
/// become one; past <see cref="MaxRectangles"/>, the two whose union adds the least area are joined.
/// </summary>
public sealed class DamageRegion
{
    /// <summary>Each rectangle is one more pass over the frame's draw calls, so a scattered change stops at a few.</summary>
    public const int MaxRectangles = 6;

    private readonly List<Rectangle> _rectangles = [];

    /// <summary>The parts, as a span so a frame walks them without allocating.</summary>
    public ReadOnlySpan<Rectangle> Rectangles => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_rectangles);

    public bool IsEmpty => _rectangles.Count == 0;

    /// <summary>The one rectangle around every part (empty when nothing is damaged).</summary>
    public Rectangle Bounds
    {
        get
        {
            var bounds = Rectangle.Empty;
            foreach (var rectangle in Rectangles)
            {
                bounds = bounds.IsEmpty ? rectangle : Rectangle.Union(bounds, rectangle);
            }

            return bounds;
        }
    }

    public void Clear() => _rectangles.Clear();

    public void Add(Rectangle area)
    {
        if (area.Width <= 0 || area.Height <= 0)
        {
            return;
        }

        // A union can reach rectangles the new one did not, so merging goes on until nothing touches it.
        for (var i = _rectangles.Count - 1; i >= 0; i--)
        {
            if (Touch(_rectangles[i], area))
            {
                area = Rectangle.Union(_rectangles[i], area);
                _rectangles.RemoveAt(i);
                i = _rectangles.Count;
            }
        }

        _rectangles.Add(area);
        if (_rectangles.Count > MaxRectangles)
        {
            JoinCheapestPair();
        }
    }

    /// <summary>Keeps only what lies inside <paramref name="area"/>.</summary>
    public void Clip(Rectangle area)
    {
        for (var i = _rectangles.Count - 1; i >= 0; i--)
        {
            var clipped = Rectangle.Intersect(_rectangles[i], area);
            if (clipped.Width <= 0 || clipped.Height <= 0)
            {
                _rectangles.RemoveAt(i);
            }
            else
            {
                _rectangles[i] = clipped;
            }
        }
    }

    private static bool Touch(Rectangle a, Rectangle b) =>
        a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;

    private static long Area(Rectangle r) => (long)r.Width * r.Height;

    private void JoinCheapestPair()
    {
        var (first, second, cost) = (0, 1, long.MaxValue);
        for (var i = 0; i < _rectangles.Count; i++)
        {
            for (var j = i + 1; j < _rectangles.Count; j++)
            {
                var added = Area(Rectangle.Union(_rectangles[i], _rectangles[j])) - Area(_rectangles[i]) - Area(_rectangles[j]);
                if (added < cost)
                {
                    (first, second, cost) = (i, j, added);
                }
            }
        }

        var joined = Rectangle.Union(_rectangles[first], _rectangles[second]);
        _rectangles.RemoveAt(second);
        _rectangles.RemoveAt(first);
        Add(joined);
    }
}
