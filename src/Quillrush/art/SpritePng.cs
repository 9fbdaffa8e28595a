using Quillrush.Engine.Core;
using Quillrush.Engine.Graphics;
using SkiaSharp;

namespace Quillrush.Art;

/// <summary>Writes a painted sprite to a PNG file (the desktop icon, the balance chart).</summary>
public static class SpritePng
{
    /// <summary>False, and the reason logged, when the file cannot be written.</summary>
    public static bool Write(Sprite sprite, string path)
    {
        var png = Encode(sprite);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"cannot write {sprite.Name} to {path}: {e.Message}");
            return false;
        }
    }

    public static byte[] Encode(Sprite sprite)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(sprite.Rgba, 0, bitmap.GetPixels(), sprite.Rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
