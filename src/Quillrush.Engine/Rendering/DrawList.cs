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
    int FanCount);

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

    /// <summary>True when both lists would put the same pixels on screen.</summary>
    public bool SameAs(DrawList other) =>
        PixelScale == other.PixelScale
        && Commands.SequenceEqual(other.Commands)
        && _fanPoints.AsSpan(0, _fanCount).SequenceEqual(other._fanPoints.AsSpan(0, other._fanCount));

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
