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
/// the desktop renderer uploads them to the graphics device on first use and keeps the texture here.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba, SliceBorder border = default)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        Border = border;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public SliceBorder Border { get; }

    /// <summary>The renderer's texture for this sprite, created on first draw.</summary>
    public object? DeviceTexture { get; set; }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
