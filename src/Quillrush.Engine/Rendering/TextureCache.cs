/*
 * Uploads sprite pixels as textures and keeps the result on the sprite itself, so later draws
 * reuse it without a lookup here. Get converts the pixels with Premultiply and uploads them
 * through Create, which also records the texture for Dispose to release. Pixels changed after the
 * upload are not picked up while the stored texture stays usable.
 */
using Microsoft.Xna.Framework.Graphics;
using Quillrush.Engine.Graphics;

namespace Quillrush.Engine.Rendering;

/// <summary>Uploads sprites to the device on first draw, premultiplied as SpriteBatch's default blending expects.</summary>
public sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private readonly List<Texture2D> _owned = [];
    private Texture2D? _white;

    /// <summary>A 1 × 1 white texture for plain-colour quads.</summary>
    public Texture2D White => _white ??= Create(1, 1, [255, 255, 255, 255]);

    public Texture2D Get(Sprite? sprite)
    {
        if (sprite == null)
        {
            return White;
        }

        // A stored texture is reused only while it is undisposed and belongs to this device;
        // otherwise a new one replaces it on the sprite.
        if (sprite.DeviceTexture is Texture2D { IsDisposed: false, GraphicsDevice: var owner } texture && owner == device)
        {
            return texture;
        }

        var created = Create(sprite.Width, sprite.Height, Premultiply(sprite.Rgba));
        sprite.DeviceTexture = created;
        return created;
    }

    public void Dispose()
    {
        foreach (var texture in _owned)
        {
            texture.Dispose();
        }

        _owned.Clear();
    }

    private Texture2D Create(int width, int height, byte[] rgba)
    {
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(rgba);
        _owned.Add(texture);
        return texture;
    }

    private static byte[] Premultiply(byte[] rgba)
    {
        var result = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            // Adding 127 rounds to the nearest value: 201 at alpha 128 gives 25855 / 255 = 101,
            // where plain division would give 100.
            result[i] = (byte)((rgba[i] * a + 127) / 255);
            result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            result[i + 3] = a;
        }

        return result;
    }
}
