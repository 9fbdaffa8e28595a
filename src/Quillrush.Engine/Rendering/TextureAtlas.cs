using System.Buffers;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillrush.Engine.Graphics;

namespace Quillrush.Engine.Rendering;

/// <summary>Where a sprite or a plain-colour quad lives on the device: a texture and the pixels in it.</summary>
internal sealed class AtlasRegion(Texture2D texture, Rectangle bounds)
{
    public Texture2D Texture { get; } = texture;

    public Rectangle Bounds { get; } = bounds;
}

/// <summary>
/// Sprites, the plain-colour pixel and the glyphs of every font share large pages, so a frame of sprites and
/// text stays in one texture and SpriteBatch seldom has to flush. The fonts' own skyline packer places both:
/// every font draws into the newest page, and sprites are packed into it on first draw, premultiplied (as
/// SpriteBatch's default blending expects) with their edge pixels repeated around them, so linear filtering
/// clamps at a sprite's edge as it would on a texture of its own.
/// </summary>
internal sealed class TextureAtlas(GraphicsDevice device) : IDisposable
{
    public const int PageSize = 2048;

    /// <summary>Larger sprites get a texture of their own rather than crowd a page.</summary>
    private const int LargestPacked = PageSize / 2;

    private readonly List<FontAtlas> _pages = [];
    private readonly List<Texture2D> _loose = [];
    private readonly HashSet<FontSystem> _fonts = [];
    private AtlasRegion? _white;

    public int PageCount => _pages.Count;

    /// <summary>Pixel bytes given up since the last <see cref="TakeReleasedBytes"/>.</summary>
    private long ReleasedBytes { get; set; }

    public long TakeReleasedBytes()
    {
        var released = ReleasedBytes;
        ReleasedBytes = 0;
        return released;
    }

    /// <summary>A white pixel (its border white too), for plain-colour quads.</summary>
    public AtlasRegion White => _white ??= Pack(1, 1, static (pixels, stride) => pixels.AsSpan(0, stride * 3).Fill(255));

    public AtlasRegion Get(Sprite? sprite)
    {
        if (sprite == null)
        {
            return White;
        }

        if (sprite.DeviceTexture is AtlasRegion { Texture: { IsDisposed: false, GraphicsDevice: var owner } } region && owner == device)
        {
            return region;
        }

        if (!sprite.HasPixels)
        {
            // Its pixels went with an earlier device; a blank quad is better than no frame at all.
            return White;
        }

        var created = sprite.Width + 2 > LargestPacked || sprite.Height + 2 > LargestPacked ? Loose(sprite) : Pack(sprite);
        sprite.DeviceTexture = created;
        if (sprite.ReleaseAfterUpload)
        {
            ReleasedBytes += sprite.Width * sprite.Height * 4;
        }

        sprite.Uploaded();
        return created;
    }

    /// <summary>Makes a font rasterise its glyphs into the pages; done once per font, on its first draw.</summary>
    public void Attach(FontSystem font)
    {
        if (!_fonts.Add(font))
        {
            return;
        }

        // Glyphs placed for an earlier device or atlas are forgotten, so they are drawn again into ours.
        font.Reset();
        font.SetFontAtlas(CurrentPage());
        font.CurrentAtlasFull += OnFontPageFull;
    }

    public void Dispose()
    {
        foreach (var font in _fonts)
        {
            font.CurrentAtlasFull -= OnFontPageFull;
            font.Reset();
        }

        foreach (var page in _pages)
        {
            page.Texture.Dispose();
        }

        foreach (var texture in _loose)
        {
            texture.Dispose();
        }

        _fonts.Clear();
        _pages.Clear();
        _loose.Clear();
        _white = null;
    }

    private AtlasRegion Pack(Sprite sprite) =>
        Pack(sprite.Width, sprite.Height, (pixels, stride) => CopyExtruded(sprite, pixels, stride));

    /// <summary>Reserves a region with a one-pixel border and fills it (border included) through <paramref name="fill"/>.</summary>
    private AtlasRegion Pack(int width, int height, Action<byte[], int> fill)
    {
        int x = 0, y = 0;
        var page = CurrentPage();
        if (!page.AddRect(width + 2, height + 2, ref x, ref y))
        {
            page = NewPage();
            if (!page.AddRect(width + 2, height + 2, ref x, ref y))
            {
                throw new InvalidOperationException($"a {width}×{height} sprite does not fit an empty atlas page");
            }
        }

        var stride = (width + 2) * 4;
        var length = stride * (height + 2);
        var pixels = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            pixels.AsSpan(0, length).Clear();
            fill(pixels, stride);
            page.Texture.SetData(0, new Rectangle(x, y, width + 2, height + 2), pixels, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(pixels);
        }

        return new AtlasRegion(page.Texture, new Rectangle(x + 1, y + 1, width, height));
    }

    private AtlasRegion Loose(Sprite sprite)
    {
        var texture = new Texture2D(device, sprite.Width, sprite.Height, false, SurfaceFormat.Color);
        var length = sprite.Width * sprite.Height * 4;
        var pixels = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Premultiply(sprite.Rgba, pixels);
            texture.SetData(0, null, pixels, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(pixels);
        }

        _loose.Add(texture);
        return new AtlasRegion(texture, new Rectangle(0, 0, sprite.Width, sprite.Height));
    }

    /// <summary>The sprite premultiplied into the middle of the region, its outer rows and columns repeated once outwards.</summary>
    private static void CopyExtruded(Sprite sprite, byte[] pixels, int stride)
    {
        var row = sprite.Width * 4;
        for (var y = 0; y < sprite.Height + 2; y++)
        {
            var sourceY = Math.Clamp(y - 1, 0, sprite.Height - 1);
            var target = pixels.AsSpan((y * stride) + 4, row);
            Premultiply(sprite.Rgba.AsSpan(sourceY * row, row), target);
            target[..4].CopyTo(pixels.AsSpan(y * stride, 4));
            target[^4..].CopyTo(pixels.AsSpan((y * stride) + 4 + row, 4));
        }
    }

    private static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> result)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            result[i] = (byte)(((rgba[i] * a) + 127) / 255);
            result[i + 1] = (byte)(((rgba[i + 1] * a) + 127) / 255);
            result[i + 2] = (byte)(((rgba[i + 2] * a) + 127) / 255);
            result[i + 3] = a;
        }
    }

    private FontAtlas CurrentPage() => _pages.Count > 0 ? _pages[^1] : NewPage();

    private FontAtlas NewPage()
    {
        var page = new FontAtlas(PageSize, PageSize, 256, new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color));
        _pages.Add(page);
        foreach (var font in _fonts)
        {
            font.SetFontAtlas(page);
        }

        return page;
    }

    /// <summary>A font that finds the newest page full gets a fresh one, and so do all the others.</summary>
    private void OnFontPageFull(object? sender, EventArgs e) => NewPage();
}
