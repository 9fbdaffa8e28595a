using Quillrush.Engine.Graphics;

namespace Quillrush.UI;

/// <summary>Left-right mirrored copies of sprites (figures facing the other side, arrows pointing the other way).</summary>
public static class SpriteMirror
{
    public static Sprite Horizontal(Sprite sprite)
    {
        var mirrored = new byte[sprite.Rgba.Length];
        var row = sprite.Width * 4;
        for (var y = 0; y < sprite.Height; y++)
        {
            for (var x = 0; x < sprite.Width; x++)
            {
                Array.Copy(sprite.Rgba, (y * row) + (x * 4), mirrored, (y * row) + ((sprite.Width - 1 - x) * 4), 4);
            }
        }

        var b = sprite.Border;
        return new Sprite(sprite.Name + "_mirrored", sprite.Width, sprite.Height, mirrored, new SliceBorder(b.Right, b.Top, b.Left, b.Bottom));
    }
}
