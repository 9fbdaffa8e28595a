using FontStashSharp;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;

namespace Quillrush.Engine.UI;

/// <summary>
/// The shipped fonts by family name (the file name without extension, e.g. "Lato-Bold"), loaded on first use
/// from content/fonts beside the executable. FontStashSharp measures without a graphics device, so layout works headless.
/// A font caches glyphs and kerning as it measures and is not safe to share between threads, so each game
/// (<see cref="HostScope"/>) loads its own.
/// </summary>
public static class Fonts
{
    /// <summary>Rounded display face for titles.</summary>
    public const string Title = "Comfortaa-Bold";

    /// <summary>Rounded face for tiles and buttons.</summary>
    public const string Rounded = "Quicksand-Bold";

    public const string Body = "Lato-Regular";

    public const string BodyBold = "Lato-Bold";

    /// <summary>Condensed face for big numbers.</summary>
    public const string Numbers = "BebasNeue-Regular";

    private static readonly HostSlot<LoadedFonts> Scoped = new(() => new LoadedFonts());

    public static string Directory { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>The font of a family; an unknown family is logged once and falls back to <see cref="Body"/>.</summary>
    public static FontSystem Get(string family)
    {
        var loaded = Scoped.Value;
        lock (loaded)
        {
            if (loaded.Fonts.TryGetValue(family, out var font))
            {
                return font;
            }

            var path = FindFile(family);
            if (path == null)
            {
                if (loaded.Reported.Add(family))
                {
                    Logger.Warning($"Font family '{family}' is not in {Directory}; using {Body}");
                }

                if (string.Equals(family, Body, StringComparison.OrdinalIgnoreCase))
                {
                    throw new FileNotFoundException($"The default font {Body} is missing from {Directory}");
                }

                return Get(Body);
            }

            font = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0 });
            font.AddFont(File.ReadAllBytes(path));
            loaded.Fonts[family] = font;
            return font;
        }
    }

    /// <summary>Families present in the font folder.</summary>
    public static IReadOnlyList<string> Families() =>
        System.IO.Directory.Exists(Directory)
            ? System.IO.Directory.EnumerateFiles(Directory).Where(IsFontFile).Select(f => Path.GetFileNameWithoutExtension(f)).Order().ToList()
            : [];

    private static string? FindFile(string family) =>
        System.IO.Directory.Exists(Directory)
            ? System.IO.Directory.EnumerateFiles(Directory)
                .FirstOrDefault(f => IsFontFile(f) && string.Equals(Path.GetFileNameWithoutExtension(f), family, StringComparison.OrdinalIgnoreCase))
            : null;

    private static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private sealed class LoadedFonts
    {
        public Dictionary<string, FontSystem> Fonts { get; } = new(StringComparer.OrdinalIgnoreCase);

        public HashSet<string> Reported { get; } = new(StringComparer.OrdinalIgnoreCase);
    }
}
