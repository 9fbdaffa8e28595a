using StbImageSharp;

namespace Quillrush.Desktop.Tests;

/// <summary>A captured window image with the few measures the tests need to tell a real screen from a blank one.</summary>
public sealed class Screenshot
{
    private Screenshot(string path, int width, int height, byte[] rgba)
    {
        Path = path;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public static Screenshot Load(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(path, image.Width, image.Height, image.Data);
    }

    /// <summary>Copies the shot where QUILLRUSH_SHOTS points (else to <paramref name="fallbackFolder"/>, if any), to look at after the run.</summary>
    public void KeepAs(string name, string? fallbackFolder = null)
    {
        var chosen = Environment.GetEnvironmentVariable("QUILLRUSH_SHOTS");
        var folder = chosen is { Length: > 0 } ? chosen : fallbackFolder;
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
            File.Copy(Path, System.IO.Path.Combine(folder, name + ".png"), overwrite: true);
        }
    }

    public int DistinctColours()
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            colours.Add((Rgba[i] << 16) | (Rgba[i + 1] << 8) | Rgba[i + 2]);
        }

        return colours.Count;
    }

    /// <summary>Mean brightness 0..255, to tell a black window from a drawn one.</summary>
    public double MeanBrightness()
    {
        long sum = 0;
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            sum += Rgba[i] + Rgba[i + 1] + Rgba[i + 2];
        }

        return sum / 3.0 / (Width * Height);
    }

    /// <summary>How many pixels of a region differ from another shot of the same size.</summary>
    public int DifferentPixels(Screenshot other, int x, int y, int width, int height)
    {
        var count = 0;
        for (var row = y; row < y + height; row++)
        {
            for (var column = x; column < x + width; column++)
            {
                var i = ((row * Width) + column) * 4;
                if (Rgba[i] != other.Rgba[i] || Rgba[i + 1] != other.Rgba[i + 1] || Rgba[i + 2] != other.Rgba[i + 2])
                {
                    count++;
                }
            }
        }

        return count;
    }
}
