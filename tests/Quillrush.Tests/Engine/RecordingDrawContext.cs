/*
 * Stores quads, fans and texts in lists, with each call's transform already applied to its
 * positions. Entries keep call order within a list, but the order between the lists is not kept.
 */
using System.Numerics;
using FontStashSharp;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Tests.Engine;

/// <summary>Keeps what widgets asked to draw, in canvas space, so drawing is testable without a device.</summary>
internal sealed class RecordingDrawContext : IDrawContext
{
    public List<(RectF Rect, RectF Uv)> Quads { get; } = [];

    public List<Vector2[]> Fans { get; } = [];

    public List<(string Text, float Size, Vector2 Position, Color Color)> Texts { get; } = [];

    public float PixelScale => 1f;

    /// <summary>
    /// Transforms two opposite corners, which describes moved and scaled quads; the sprite and
    /// colour are not kept.
    /// </summary>
    public void DrawQuad(Sprite? sprite, RectF rect, RectF uv, Matrix3x2 transform, Color color) =>
        Quads.Add((new RectF(Vector2.Transform(rect.Min, transform), Vector2.Transform(rect.Max, transform)), uv));

    /// <summary>
    /// The span is copied first, since it cannot be kept beyond the call or used in a LINQ query.
    /// </summary>
    public void DrawFan(Sprite? sprite, ReadOnlySpan<Vector2> points, RectF spriteRect, Matrix3x2 transform, Color color) =>
        Fans.Add(points.ToArray().Select(p => Vector2.Transform(p, transform)).ToArray());

    /// <summary>
    /// Only the position is transformed; the size stays as the widget passed it.
    /// </summary>
    public void DrawText(FontSystem font, float size, string text, Vector2 position, Matrix3x2 transform, Color color) =>
        Texts.Add((text, size, Vector2.Transform(position, transform), color));

    public void DrawRenderTarget(RenderTargetView view, RectF rect, Matrix3x2 transform, Color color)
    {
    }
}
