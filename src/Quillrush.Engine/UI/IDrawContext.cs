using System.Numerics;
using FontStashSharp;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Color = Microsoft.Xna.Framework.Color;

namespace Quillrush.Engine.UI;

/// <summary>
/// What a Graphic may draw with. Geometry is given in the graphic's local space with the matrix that maps it
/// to the canvas; colours are straight alpha, and the context applies the CanvasGroup alpha itself.
/// </summary>
public interface IDrawContext
{
    /// <summary>Device pixels per canvas pixel, so text can be rasterised at the size it shows.</summary>
    float PixelScale { get; }

    /// <summary>Draws the part <paramref name="uv"/> (0..1 of the sprite) stretched over <paramref name="rect"/>; a null sprite is a plain colour.</summary>
    void DrawQuad(Sprite? sprite, RectF rect, RectF uv, Matrix3x2 transform, Color color);

    /// <summary>Draws a convex fan of points; texture coordinates come from where each point lies in <paramref name="spriteRect"/>.</summary>
    void DrawFan(Sprite? sprite, ReadOnlySpan<Vector2> points, RectF spriteRect, Matrix3x2 transform, Color color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(FontSystem font, float size, string text, Vector2 position, Matrix3x2 transform, Color color);

    /// <summary>Draws what a sub-scene rendered into the view's target.</summary>
    void DrawRenderTarget(RenderTargetView view, RectF rect, Matrix3x2 transform, Color color);
}
