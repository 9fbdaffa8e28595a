using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillrush.Engine.Graphics;
using Quillrush.Engine.Scene;
using Quillrush.Engine.UI;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2 = System.Numerics.Vector2;

namespace Quillrush.Engine.Rendering;

/// <summary>
/// Draws Graphics with one SpriteBatch into the current target. Each quad's canvas matrix is folded with the
/// canvas-to-target matrix and handed to SpriteBatch as position, rotation and scale; clipping uses the scissor.
/// </summary>
internal sealed class SpriteBatchContext : IDrawContext
{
    private static readonly RasterizerState Scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureCache _textures;
    private readonly Func<RenderTargetView, RenderTarget2D?> _targetOf;
    private readonly Stack<Rectangle> _clips = new();
    private readonly BasicEffect _fanEffect;
    private Matrix3x2 _canvasToTarget;
    private bool _open;

    public SpriteBatchContext(GraphicsDevice device, TextureCache textures, Func<RenderTargetView, RenderTarget2D?> targetOf)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _textures = textures;
        _targetOf = targetOf;
        _fanEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
    }

    public float PixelScale { get; private set; } = 1f;

    /// <summary>Multiplies every colour's alpha: the product of the CanvasGroups above what is drawn.</summary>
    public float Alpha { get; set; } = 1f;

    public void Begin(Matrix3x2 canvasToTarget, float pixelScale, Rectangle clip)
    {
        _canvasToTarget = canvasToTarget;
        PixelScale = pixelScale;
        Alpha = 1f;
        _clips.Clear();
        _clips.Push(clip);
        Open();
    }

    public void End()
    {
        Close();
        _clips.Clear();
    }

    /// <summary>Clips what follows to a canvas rectangle (intersected with the clip already in force).</summary>
    public void PushClip(RectF canvasRect)
    {
        var min = Vector2.Transform(canvasRect.Min, _canvasToTarget);
        var max = Vector2.Transform(canvasRect.Max, _canvasToTarget);
        var rect = new Rectangle((int)MathF.Floor(Math.Min(min.X, max.X)), (int)MathF.Floor(Math.Min(min.Y, max.Y)), 0, 0);
        rect.Width = (int)MathF.Ceiling(Math.Max(min.X, max.X)) - rect.X;
        rect.Height = (int)MathF.Ceiling(Math.Max(min.Y, max.Y)) - rect.Y;
        Close();
        _clips.Push(Rectangle.Intersect(_clips.Peek(), rect));
        Open();
    }

    public void PopClip()
    {
        Close();
        _clips.Pop();
        Open();
    }

    public void DrawQuad(Sprite? sprite, RectF rect, RectF uv, Matrix3x2 transform, Color color)
    {
        var texture = _textures.Get(sprite);
        DrawTexture(texture, rect, uv, transform, color);
    }

    public void DrawFan(Sprite? sprite, ReadOnlySpan<Vector2> points, RectF spriteRect, Matrix3x2 transform, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        var m = transform * _canvasToTarget;
        var tint = Premultiply(color);
        var vertices = new VertexPositionColorTexture[(points.Length - 2) * 3];
        for (var i = 1; i < points.Length - 1; i++)
        {
            vertices[(i - 1) * 3] = Vertex(points[0]);
            vertices[((i - 1) * 3) + 1] = Vertex(points[i]);
            vertices[((i - 1) * 3) + 2] = Vertex(points[i + 1]);
        }

        // Fans are rare (timers), so breaking the batch for them is cheaper than a general mesh path.
        Close();
        var viewport = _device.Viewport;
        _fanEffect.Texture = _textures.Get(sprite);
        _fanEffect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.RasterizerState = Scissored;
        _device.ScissorRectangle = _clips.Peek();
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in _fanEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, vertices.Length / 3);
        }

        Open();

        VertexPositionColorTexture Vertex(Vector2 local)
        {
            var p = Vector2.Transform(local, m);
            var u = spriteRect.Width > 0 ? (local.X - spriteRect.Min.X) / spriteRect.Width : 0;
            var v = spriteRect.Height > 0 ? (local.Y - spriteRect.Min.Y) / spriteRect.Height : 0;
            return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), tint, new Microsoft.Xna.Framework.Vector2(u, v));
        }
    }

    public void DrawText(FontSystem font, float size, string text, Vector2 position, Matrix3x2 transform, Color color)
    {
        var m = transform * _canvasToTarget;
        var (rotation, scale) = Decompose(m);

        // Rasterise at the size the text shows in target pixels, so it stays sharp in large windows.
        var shown = size * scale.Y;
        var pixels = Math.Max(1, MathF.Round(shown));
        var glyphScale = shown / pixels;
        var origin = Vector2.Transform(position, m);
        font.GetFont(pixels).DrawText(
            _batch,
            text,
            new Microsoft.Xna.Framework.Vector2(origin.X, origin.Y),
            Premultiply(color),
            rotation,
            Microsoft.Xna.Framework.Vector2.Zero,
            new Microsoft.Xna.Framework.Vector2(glyphScale * scale.X / scale.Y, glyphScale));
    }

    public void DrawRenderTarget(RenderTargetView view, RectF rect, Matrix3x2 transform, Color color)
    {
        var target = _targetOf(view);
        if (target != null)
        {
            DrawTexture(target, rect, new RectF(Vector2.Zero, Vector2.One), transform, color);
        }
    }

    private void DrawTexture(Texture2D texture, RectF rect, RectF uv, Matrix3x2 transform, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var m = transform * _canvasToTarget;

        // A mirrored quad (a negative x scale) is drawn unmirrored from its other corner with the texture flipped:
        // decomposing it as it stands would read the mirror as a half turn and draw it upside down.
        var mirrored = (m.M11 * m.M22) - (m.M12 * m.M21) < 0;
        var (rotation, scale) = Decompose(mirrored ? m with { M11 = -m.M11, M12 = -m.M12 } : m);
        var source = new Rectangle(
            (int)MathF.Round(uv.Min.X * texture.Width),
            (int)MathF.Round(uv.Min.Y * texture.Height),
            Math.Max(1, (int)MathF.Round(uv.Width * texture.Width)),
            Math.Max(1, (int)MathF.Round(uv.Height * texture.Height)));
        var position = Vector2.Transform(mirrored ? new Vector2(rect.Max.X, rect.Min.Y) : rect.Min, m);
        _batch.Draw(
            texture,
            new Microsoft.Xna.Framework.Vector2(position.X, position.Y),
            source,
            Premultiply(color),
            rotation,
            Microsoft.Xna.Framework.Vector2.Zero,
            new Microsoft.Xna.Framework.Vector2(rect.Width * scale.X / source.Width, rect.Height * scale.Y / source.Height),
            mirrored ? SpriteEffects.FlipHorizontally : SpriteEffects.None,
            0f);
    }

    /// <summary>Rotation and axis scales of a matrix made of scales and rotations (layout never skews).</summary>
    private static (float Rotation, Vector2 Scale) Decompose(Matrix3x2 m) =>
        (MathF.Atan2(m.M12, m.M11), new Vector2(MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)), MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22))));

    private Color Premultiply(Color color)
    {
        var a = color.A / 255f * Alpha;
        return new Color((byte)(color.R * a), (byte)(color.G * a), (byte)(color.B * a), (byte)(a * 255));
    }

    private void Open()
    {
        if (_open)
        {
            return;
        }

        _device.ScissorRectangle = _clips.Peek();
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
        _open = true;
    }

    private void Close()
    {
        if (_open)
        {
            _batch.End();
            _open = false;
        }
    }
}
