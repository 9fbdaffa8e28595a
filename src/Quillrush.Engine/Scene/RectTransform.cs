using System.Numerics;

namespace Quillrush.Engine.Scene;

/// <summary>
/// Rectangle layout relative to the parent's rectangle: anchors (0..1 of the parent), pixel offsets
/// from those anchors, a pivot (0..1 of the own rectangle) around which scale and rotation apply.
/// Coordinates are reference pixels with y pointing down; root objects lay out on the canvas.
/// </summary>
public sealed class RectTransform
{
    private readonly SceneObject _owner;

    internal RectTransform(SceneObject owner)
    {
        _owner = owner;
    }

    /// <summary>The reference canvas every root object lays out on (a 540 × 960 portrait screen).</summary>
    public static Vector2 CanvasSize { get; set; } = new(540, 960);

    public Vector2 AnchorMin { get; set; } = Vector2.Zero;

    public Vector2 AnchorMax { get; set; } = Vector2.One;

    public Vector2 OffsetMin { get; set; } = Vector2.Zero;

    public Vector2 OffsetMax { get; set; } = Vector2.Zero;

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Rotation in radians, clockwise on screen.</summary>
    public float LocalRotation { get; set; }

    /// <summary>Extra translation on top of the layout, used by tweens (shakes, flights) so they never disturb the layout.</summary>
    public Vector2 LocalOffset { get; set; } = Vector2.Zero;

    /// <summary>Size of the rectangle; setting it keeps the pivot where it is.</summary>
    public Vector2 Size
    {
        get => LocalRect.Size();
        set
        {
            var delta = value - LocalRect.Size();
            OffsetMin -= delta * Pivot;
            OffsetMax += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>The rectangle in the parent's local space, before scale and rotation.</summary>
    public RectF LocalRect
    {
        get
        {
            var parent = _owner.Parent?.Rect.LocalRect ?? new RectF(Vector2.Zero, CanvasSize);
            var size = parent.Size();
            return new RectF(parent.Min + (AnchorMin * size) + OffsetMin, parent.Min + (AnchorMax * size) + OffsetMax);
        }
    }

    /// <summary>Maps own local space (the same space as <see cref="LocalRect"/>) to canvas space.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var rect = LocalRect;
            var pivot = rect.Min + (rect.Size() * Pivot);
            var local = Matrix3x2.CreateScale(LocalScale, pivot)
                * Matrix3x2.CreateRotation(LocalRotation, pivot)
                * Matrix3x2.CreateTranslation(LocalOffset);
            return _owner.Parent == null ? local : local * _owner.Parent.Rect.LocalToCanvas;
        }
    }

    /// <summary>The four corners in canvas space: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2[] CanvasCorners()
    {
        var rect = LocalRect;
        var m = LocalToCanvas;
        return
        [
            Vector2.Transform(rect.Min, m),
            Vector2.Transform(new Vector2(rect.Max.X, rect.Min.Y), m),
            Vector2.Transform(rect.Max, m),
            Vector2.Transform(new Vector2(rect.Min.X, rect.Max.Y), m),
        ];
    }

    /// <summary>Axis-aligned bounds in canvas space.</summary>
    public RectF CanvasBounds() => LocalRect.Bounds(LocalToCanvas);

    public bool ContainsCanvasPoint(Vector2 point)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse))
        {
            return false;
        }

        return LocalRect.Contains(Vector2.Transform(point, inverse));
    }

    /// <summary>Converts a canvas point into this object's local space.</summary>
    public Vector2 CanvasToLocal(Vector2 point) =>
        Matrix3x2.Invert(LocalToCanvas, out var inverse) ? Vector2.Transform(point, inverse) : point;

    /// <summary>Fills the parent with the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>A fixed-size box anchored at one point of the parent (0..1), with the pivot at the same relative point by default.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var p = pivot ?? anchor;
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = p;
        OffsetMin = position - (size * p);
        OffsetMax = position + (size * (Vector2.One - p));
        return this;
    }

    /// <summary>The position of the pivot relative to the anchors (for fixed-size boxes: where it sits).</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + ((OffsetMax - OffsetMin) * Pivot);
        set
        {
            var delta = value - AnchoredPosition;
            OffsetMin += delta;
            OffsetMax += delta;
        }
    }

}

/// <summary>An axis-aligned rectangle in float coordinates.</summary>
public readonly record struct RectF(Vector2 Min, Vector2 Max)
{
    public float Width => Max.X - Min.X;

    public float Height => Max.Y - Min.Y;

    public Vector2 Center => (Min + Max) / 2;

    public Vector2 Size() => Max - Min;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>
    /// The axis-aligned bounds of this rectangle mapped by <paramref name="transform"/>. Asked for every frame
    /// (cameras, clips, the renderer's damage), so the corners stay in locals rather than an array.
    /// </summary>
    public RectF Bounds(Matrix3x2 transform)
    {
        var a = Vector2.Transform(Min, transform);
        var b = Vector2.Transform(new Vector2(Max.X, Min.Y), transform);
        var c = Vector2.Transform(Max, transform);
        var d = Vector2.Transform(new Vector2(Min.X, Max.Y), transform);
        return new RectF(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
