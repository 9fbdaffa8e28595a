namespace Quillrush.Engine.Graphics;

/// <summary>Insets of a nine-slice sprite, in pixels of the sprite.</summary>
public readonly record struct SliceBorder(int Left, int Top, int Right, int Bottom)
{
    public static readonly SliceBorder None = new(0, 0, 0, 0);

    public static SliceBorder All(int inset) => new(inset, inset, inset, inset);

    public bool IsNone => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// An image by name: RGBA pixels (straight alpha, row-major) made in code, so sprites exist headless;
/// the desktop renderer uploads them to the graphics device on first use and keeps the texture here. A sprite
/// marked <see cref="ReleaseAfterUpload"/> gives its pixels up once they are on the device.
/// </summary>
public sealed class Sprite
{
    private byte[]? _rgba;

    public Sprite(string name, int width, int height, byte[] rgba, SliceBorder border = default)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        _rgba = rgba;
        Border = border;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels; gone once a sprite marked <see cref="ReleaseAfterUpload"/> has been uploaded.</summary>
    public byte[] Rgba => _rgba ?? throw new InvalidOperationException($"the pixels of sprite '{Name}' were released after upload");

    public bool HasPixels => _rgba != null;

    /// <summary>Nothing reads these pixels once they are on the device (set by the sprite's maker), so the renderer may drop them.</summary>
    public bool ReleaseAfterUpload { get; set; }

    public SliceBorder Border { get; }

    /// <summary>The renderer's texture for this sprite, created on first draw.</summary>
    public object? DeviceTexture { get; set; }

    /// <summary>Called by the renderer once the pixels are on the device.</summary>
    public void Uploaded()
    {
        if (ReleaseAfterUpload)
        {
            _rgba = null;
        }
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
