using Quillrush.Engine.Core;
using SkiaSharp;

namespace Quillrush.Engine.Graphics.Generation;

/// <summary>Finds the shipped rounded font (content/fonts) for generated text; the system default if it is missing.</summary>
public static class SpriteFonts
{
    public const string RoundedBoldFile = "Comfortaa-Bold.ttf";

    private static readonly Lazy<SKTypeface> Rounded = new(() => Load(RoundedBoldFile));

    public static SKTypeface RoundedBold => Rounded.Value;

    /// <summary>content/fonts next to the program, or in a folder above it (running from the source tree).</summary>
    public static string? Find(string fileName)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts", fileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static SKTypeface Load(string fileName)
    {
        var path = Find(fileName);
        var typeface = path == null ? null : SKTypeface.FromFile(path);
        if (typeface == null)
        {
            Logger.Warning($"font {fileName} not found under content/fonts; generated text uses the default font");
        }

        return typeface ?? SKTypeface.Default;
    }
}
