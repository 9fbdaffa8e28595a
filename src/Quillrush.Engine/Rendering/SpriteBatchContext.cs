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
/// Replays a <see cref="DrawList"/> with one SpriteBatch into the current target. Each quad's canvas matrix is
/// folded with the canvas-to-target matrix and handed to SpriteBatch as position, rotation and scale; clipping
/// uses the scissor. Sprites and glyphs share the atlas pages, so the batch flushes only at clips, fans and pages.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Lives as long as the graphics device, which releases its resources.")]
internal sealed class SpriteBatchContext
{
    /// <summary>
    /// Scissoring has to be enabled here for the device's ScissorRectangle to have any effect.
    /// Culling is off, so fan triangles show whichever way their points wind.
    /// </summary>
    private static readonly RasterizerState Scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureAtlas _atlas;
    /// <summary>
    /// Gives the picture a view shows, or null when it has none yet.
    /// </summary>
    private readonly Func<RenderTargetView, RenderTarget2D?> _targetOf;
    /// <summary>
    /// The clip in force is on top, in target pixels. Each pushed entry is already cut to the one
    /// below it, so a nested clip can only shrink the area.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();
    private readonly BasicEffect _fanEffect;
    /// <summary>
    /// Reused between fans and grown when one needs more room. It may hold old vertices past the
    /// current fan's count, so draws must pass the count and not the array's length.
    /// </summary>
    private VertexPositionColorTexture[] _fanVertices = new VertexPositionColorTexture[64];
    private Matrix3x2 _canvasToTarget;
    /// <summary>
    /// Opacity of the command being replayed; Premultiply reads it, so it must be set before the
    /// command draws.
    /// </summary>
    private float _alpha = 1f;
    /// <summary>
    /// True between the batch's Begin and End, which must strictly alternate.
    /// </summary>
    private bool _open;

    public SpriteBatchContext(GraphicsDevice device, TextureAtlas atlas, Func<RenderTargetView, RenderTarget2D?> targetOf)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _atlas = atlas;
        _targetOf = targetOf;
        _fanEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
    }

    /// <summary>Replays the list clipped to <paramref name="clip"/>, over <paramref name="fill"/>'s area painted in its colour first.</summary>
    public void Replay(DrawList list, Matrix3x2 canvasToTarget, Rectangle clip, (Rectangle Area, Color Color)? fill = null)
    {
        _canvasToTarget = canvasToTarget;
        _clips.Clear();
        if (fill is var (area, colour))
        {
            // Opaque, so a transparent fill clears what was there.
            _device.ScissorRectangle = area;
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Scissored);
            var white = _atlas.White;
            _batch.Draw(white.Texture, area, white.Bounds, colour);
            _batch.End();
        }

        _clips.Push(clip);
        Open();
        foreach (ref readonly var command in list.Commands)
        {
            // A damaged part is often small: what lies wholly outside the clip is not handed to the device at all.
            if (command.Kind is not (DrawKind.PushClip or DrawKind.PopClip) && !InsideClip(list.Extent(command)))
            {
                continue;
            }

            _alpha = command.Alpha;
            switch (command.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad((Sprite?)command.Source, command.Rect, command.Uv, command.Transform, command.Color);
                    break;
                case DrawKind.Fan:
                    DrawFan((Sprite?)command.Source, list.FanPoints(command), command.Rect, command.Transform, command.Color);
                    break;
                case DrawKind.Text:
                    DrawText((FontSystem)command.Source!, command.Size, command.Text!, command.Rect.Min, command.Transform, command.Color);
                    break;
                case DrawKind.Target:
                    DrawRenderTarget((RenderTargetView)command.Source!, command.Rect, command.Transform, command.Color);
                    break;
                case DrawKind.PushClip:
                    PushClip(command.Rect);
                    break;
                case DrawKind.PopClip:
                    PopClip();
                    break;
            }
        }

        Close();
        _clips.Clear();
    }

    private bool InsideClip(RectF canvasExtent)
    {
        var extent = canvasExtent.Bounds(_canvasToTarget);
        var clip = _clips.Peek();
        return extent.Max.X >= clip.Left && extent.Min.X <= clip.Right && extent.Max.Y >= clip.Top && extent.Min.Y <= clip.Bottom;
    }

    /// <summary>Clips what follows to a canvas rectangle (intersected with the clip already in force).</summary>
    private void PushClip(RectF canvasRect)
    {
        var min = Vector2.Transform(canvasRect.Min, _canvasToTarget);
        var max = Vector2.Transform(canvasRect.Max, _canvasToTarget);
        // Taking the smaller and larger of both corners keeps the size positive when the matrix
        // flips an axis. Edges round outwards so partly covered pixels stay visible: 10.3 to 20.6
        // becomes x 10, width 11.
        var rect = new Rectangle((int)MathF.Floor(Math.Min(min.X, max.X)), (int)MathF.Floor(Math.Min(min.Y, max.Y)), 0, 0);
        rect.Width = (int)MathF.Ceiling(Math.Max(min.X, max.X)) - rect.X;
        rect.Height = (int)MathF.Ceiling(Math.Max(min.Y, max.Y)) - rect.Y;
        // Queued sprites reach the device only at End, so they must be flushed under the old
        // scissor before the clip changes.
        Close();
        _clips.Push(Rectangle.Intersect(_clips.Peek(), rect));
        Open();
    }

    private void PopClip()
    {
        Close();
        _clips.Pop();
        Open();
    }

    private void DrawQuad(Sprite? sprite, RectF rect, RectF uv, Matrix3x2 transform, Color color)
    {
        var region = _atlas.Get(sprite);
        DrawTexture(region.Texture, region.Bounds, rect, uv, transform, color);
    }

    private void DrawFan(Sprite? sprite, ReadOnlySpan<Vector2> points, RectF spriteRect, Matrix3x2 transform, Color color)
    {
        var m = transform * _canvasToTarget;
        var tint = Premultiply(color);
        var region = _atlas.Get(sprite);
        var texture = region.Texture;
        // A fan of n points makes n - 2 triangles, so 5 points need 9 vertices.
        var count = (points.Length - 2) * 3;
        if (_fanVertices.Length < count)
        {
            _fanVertices = new VertexPositionColorTexture[count];
        }

        var vertices = _fanVertices;
        for (var i = 1; i < points.Length - 1; i++)
        {
            // Each triangle joins the first point to two neighbours: 0-1-2, 0-2-3 and so on.
            vertices[(i - 1) * 3] = Vertex(points[0]);
            vertices[((i - 1) * 3) + 1] = Vertex(points[i]);
            vertices[((i - 1) * 3) + 2] = Vertex(points[i + 1]);
        }

        // Fans are rare (timers), so breaking the batch for them is cheaper than a general mesh path.
        Close();
        var viewport = _device.Viewport;
        _fanEffect.Texture = texture;
        // Maps target pixels, with y running down, to clip space, so fan vertices use the same
        // coordinates as the batch's sprites.
        _fanEffect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.RasterizerState = Scissored;
        _device.ScissorRectangle = _clips.Peek();
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in _fanEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, count / 3);
        }

        Open();

        VertexPositionColorTexture Vertex(Vector2 local)
        {
            var p = Vector2.Transform(local, m);
            // The point's place within the sprite's rectangle becomes a fraction, then a position
            // in the atlas region: halfway across a region at x 100, width 50, samples pixel 125.
            // A rectangle without width or height gives 0 instead of dividing by zero.
            var u = spriteRect.Width > 0 ? (local.X - spriteRect.Min.X) / spriteRect.Width : 0;
            var v = spriteRect.Height > 0 ? (local.Y - spriteRect.Min.Y) / spriteRect.Height : 0;
            var bounds = region.Bounds;
            var uv = new Microsoft.Xna.Framework.Vector2((bounds.X + (u * bounds.Width)) / texture.Width, (bounds.Y + (v * bounds.Height)) / texture.Height);
            return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), tint, uv);
        }
    }

    private void DrawText(FontSystem font, float size, string text, Vector2 position, Matrix3x2 transform, Color color)
    {
        var m = transform * _canvasToTarget;
        var (rotation, scale) = Decompose(m);

        // Rasterise at the size the text shows in target pixels, so it stays sharp in large windows.
        var shown = size * scale.Y;
        // Glyphs are rasterised at whole sizes and the remainder is made up by scaling. Size 16 at
        // scale 1.3 shows at 20.8, so it rasterises at 21 and draws at about 0.99.
        var pixels = Math.Max(1, MathF.Round(shown));
        var glyphScale = shown / pixels;
        var origin = Vector2.Transform(position, m);
        // Must come before the draw, or the font would place its glyphs outside the shared pages.
        _atlas.Attach(font);
        font.GetFont(pixels).DrawText(
            _batch,
            text,
            new Microsoft.Xna.Framework.Vector2(origin.X, origin.Y),
            Premultiply(color),
            rotation,
            Microsoft.Xna.Framework.Vector2.Zero,
            new Microsoft.Xna.Framework.Vector2(glyphScale * scale.X / scale.Y, glyphScale));
    }

    private void DrawRenderTarget(RenderTargetView view, RectF rect, Matrix3x2 transform, Color color)
    {
        var target = _targetOf(view);
        if (target != null)
        {
            DrawTexture(target, target.Bounds, rect, new RectF(Vector2.Zero, Vector2.One), transform, color);
        }
    }

    /// <summary>Draws the part <paramref name="uv"/> of the <paramref name="region"/> of a texture over a local rectangle.</summary>
    private void DrawTexture(Texture2D texture, Rectangle region, RectF rect, RectF uv, Matrix3x2 transform, Color color)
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
        // The uv part is rounded to whole texture pixels: 0.25 to 0.75 of a region at x 101, width
        // 64, gives x 117, width 32. At least one pixel is kept, because the draw scale divides by
        // this size.
        var source = new Rectangle(
            region.X + (int)MathF.Round(uv.Min.X * region.Width),
            region.Y + (int)MathF.Round(uv.Min.Y * region.Height),
            Math.Max(1, (int)MathF.Round(uv.Width * region.Width)),
            Math.Max(1, (int)MathF.Round(uv.Height * region.Height)));
        // With M11 = -2 and no offset, a rectangle from x 10 to 30 lands on -60 to -20. Its right
        // edge maps to -60, so drawing starts there and runs 40 pixels rightwards.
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
        // AlphaBlend expects colour already multiplied by alpha, so the command's opacity scales
        // all four channels. An opaque (200, 100, 0) at opacity 0.5 becomes (100, 50, 0, 127),
        // fractions being dropped.
        var a = color.A / 255f * _alpha;
        return new Color((byte)(color.R * a), (byte)(color.G * a), (byte)(color.B * a), (byte)(a * 255));
    }

    private void Open()
    {
        if (_open)
        {
            return;
        }

        // Set from the top of the stack at each opening, which is how a pushed or popped clip
        // takes effect.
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
