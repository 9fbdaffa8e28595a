using System.Numerics;
using FontStashSharp;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Engine.Rendering;

public enum DrawKind : byte
{
    Quad,
    Fan,
    Text,
    Target,
    PushClip,
    PopClip,
}

/// <summary>One recorded drawing call, in canvas terms; <see cref="Alpha"/> is the CanvasGroup product in force.</summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    object? Source,
    string? Text,
    RectF Rect,
    RectF Uv,
    Matrix3x2 Transform,
    Color Color,
    float Alpha,
    float Size,
    int FanStart,
    int FanCount)
{
    /// <summary>
    /// The same call with its corners within <paramref name="tolerance"/> canvas pixels: sub-pixel drift (a figure
    /// breathing) is not worth a frame until it adds up to a visible step.
    /// </summary>
    public bool Near(in DrawCommand other, float tolerance)
    {
        if (Kind != other.Kind || !ReferenceEquals(Source, other.Source) || !string.Equals(Text, other.Text, StringComparison.Ordinal)
            || Color != other.Color || Size != other.Size || Uv != other.Uv || FanStart != other.FanStart || FanCount != other.FanCount
            || MathF.Abs(Alpha - other.Alpha) > 0.5f / 255)
        {
            return false;
        }

        // Text keeps its anchor in Rect.Min; a box of its size stands for the glyphs' extent.
        var far = Kind == DrawKind.Text ? Rect.Min + new Vector2(Size) : Rect.Max;
        var otherFar = Kind == DrawKind.Text ? other.Rect.Min + new Vector2(other.Size) : other.Rect.Max;
        return Close(Vector2.Transform(Rect.Min, Transform), Vector2.Transform(other.Rect.Min, other.Transform), tolerance)
            && Close(Vector2.Transform(far, Transform), Vector2.Transform(otherFar, other.Transform), tolerance)
            && Close(Vector2.Transform(new Vector2(Rect.Min.X, far.Y), Transform), Vector2.Transform(new Vector2(other.Rect.Min.X, otherFar.Y), other.Transform), tolerance);
    }

    private static bool Close(Vector2 a, Vector2 b, float tolerance) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
}

/// <summary>
/// What a scene asked to draw in one frame, kept as plain values: the renderer replays it to the device, and
/// a frame that records the same list as the last one needs no drawing at all. The buffers are reused, so
/// recording a steady frame allocates nothing.
/// </summary>
public sealed class DrawList : IDrawContext
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private Vector2[] _fanPoints = new Vector2[64];
    private int _fanCount;

    public int Count { get; private set; }

    public float PixelScale { get; set; } = 1f;

    /// <summary>Multiplies every colour's alpha: the product of the CanvasGroups above what is drawn.</summary>
    public float Alpha { get; set; } = 1f;

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public ReadOnlySpan<Vector2> FanPoints(in DrawCommand command) => _fanPoints.AsSpan(command.FanStart, command.FanCount);

    public void Clear()
    {
        Count = 0;
        _fanCount = 0;
        Alpha = 1f;
    }

    /// <summary>
    /// Where this list's picture differs from <paramref name="shown"/>'s, in canvas pixels: the union of the old and
    /// new extents of every call that is not <see cref="DrawCommand.Near"/> its counterpart. Null when nothing
    /// changed; the whole canvas when the lists no longer line up call for call (something appeared or went).
    /// Each changed call's own area (old and new extent) also goes to <paramref name="areas"/> when given.
    /// </summary>
    public RectF? DamageSince(DrawList shown, RectF canvas, List<RectF>? areas = null)
    {
        if (PixelScale != shown.PixelScale || Count != shown.Count)
        {
            return canvas;
        }

        var tolerance = 0.5f / Math.Max(PixelScale, 0.01f);
        var mine = Commands;
        var theirs = shown.Commands;
        RectF? damage = null;
        for (var i = 0; i < mine.Length; i++)
        {
            if (mine[i].Near(theirs[i], tolerance) && FanPoints(mine[i]).SequenceEqual(shown.FanPoints(theirs[i])))
            {
                continue;
            }

            if (mine[i].Kind is DrawKind.PushClip or DrawKind.PopClip || mine[i].Kind != theirs[i].Kind)
            {
                return canvas;
            }

            var area = Union(Extent(mine[i]), shown.Extent(theirs[i]));
            areas?.Add(area);
            damage = Union(damage, area);
        }

        return damage;
    }

    /// <summary>A canvas rectangle that holds everything the call draws (generous for text, whose glyphs are not measured here).</summary>
    public RectF Extent(in DrawCommand command)
    {
        switch (command.Kind)
        {
            case DrawKind.Fan:
                {
                    var points = FanPoints(command);
                    var min = new Vector2(float.MaxValue);
                    var max = new Vector2(float.MinValue);
                    foreach (var point in points)
                    {
                        var p = Vector2.Transform(point, command.Transform);
                        min = Vector2.Min(min, p);
                        max = Vector2.Max(max, p);
                    }

                    return new RectF(min, max);
                }

            case DrawKind.Text:
                {
                    var size = command.Size;
                    var local = new RectF(command.Rect.Min - new Vector2(size * 0.5f), command.Rect.Min + new Vector2(size * (command.Text!.Length + 1), size * 2));
                    return local.Bounds(command.Transform);
                }

            default:
                return command.Rect.Bounds(command.Transform);
        }
    }

    private static RectF Union(RectF? a, RectF b) =>
        a is { } r ? new RectF(Vector2.Min(r.Min, b.Min), Vector2.Max(r.Max, b.Max)) : b;

    /// <summary>True when both lists put the same picture on screen (to within half a device pixel).</summary>
    public bool SameAs(DrawList other) => DamageSince(other, default) is null;

    public void PushClip(RectF canvasRect) => Add(new DrawCommand(DrawKind.PushClip, null, null, canvasRect, default, Matrix3x2.Identity, default, 1f, 0, 0, 0));

    public void PopClip() => Add(new DrawCommand(DrawKind.PopClip, null, null, default, default, Matrix3x2.Identity, default, 1f, 0, 0, 0));

    public void DrawQuad(Sprite? sprite, RectF rect, RectF uv, Matrix3x2 transform, Color color) =>
        Add(new DrawCommand(DrawKind.Quad, sprite, null, rect, uv, transform, color, Alpha, 0, 0, 0));

    public void DrawFan(Sprite? sprite, ReadOnlySpan<Vector2> points, RectF spriteRect, Matrix3x2 transform, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        if (_fanCount + points.Length > _fanPoints.Length)
        {
            Array.Resize(ref _fanPoints, Math.Max(_fanPoints.Length * 2, _fanCount + points.Length));
        }

        points.CopyTo(_fanPoints.AsSpan(_fanCount));
        Add(new DrawCommand(DrawKind.Fan, sprite, null, spriteRect, default, transform, color, Alpha, 0, _fanCount, points.Length));
        _fanCount += points.Length;
    }

    public void DrawText(FontSystem font, float size, string text, Vector2 position, Matrix3x2 transform, Color color) =>
        Add(new DrawCommand(DrawKind.Text, font, text, new RectF(position, position), default, transform, color, Alpha, size, 0, 0));

    public void DrawRenderTarget(RenderTargetView view, RectF rect, Matrix3x2 transform, Color color) =>
        Add(new DrawCommand(DrawKind.Target, view, null, rect, default, transform, color, Alpha, 0, 0, 0));

    private void Add(in DrawCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[Count++] = command;
    }
}
