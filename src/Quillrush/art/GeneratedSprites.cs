using System.Diagnostics;
using Quillrush.Engine.Core;
using Quillrush.Engine.Graphics;

namespace Quillrush.Art;

/// <summary>
/// Every sprite the game draws that is made in code, by name: letter tiles, bars, panels, buttons, icons,
/// confetti, the background and the example figures. Built once at start-up.
/// </summary>
public static class GeneratedSprites
{
    /// <summary>Raise when any drawing changes, so caches keyed by it are rebuilt.</summary>
    public const int GeneratorVersion = 1;

    private static readonly Lazy<IReadOnlyDictionary<string, Sprite>> Catalog = new(Build);

    public static IReadOnlyDictionary<string, Sprite> All => Catalog.Value;

    public static Sprite Get(string name) =>
        All.TryGetValue(name, out var sprite) ? sprite : throw new KeyNotFoundException($"no generated sprite named '{name}'");

    /// <summary>Draws everything; the groups are independent, so they are drawn in parallel.</summary>
    public static IReadOnlyDictionary<string, Sprite> Build()
    {
        var watch = Stopwatch.StartNew();
        Func<IEnumerable<Sprite>>[] groups =
        [
            () => LetterTiles.Family(LetterTiles.Marble),
            () => LetterTiles.Family(LetterTiles.Grey),
            () => LetterTiles.Family(LetterTiles.Purple),
            () => LetterTiles.Family(LetterTiles.Blue),
            UiShapes.All,
            Icons.All,
            () => Figures.FigureGenerator.Examples(),
        ];
        var drawn = new List<Sprite>[groups.Length];
        Parallel.For(0, groups.Length, i => drawn[i] = groups[i]().ToList());
        var catalog = drawn.SelectMany(g => g).ToDictionary(s => s.Name);

        // Nothing reads a letter tile's pixels once it is on the device (the first four groups, most of the
        // catalogue's bytes); icons and figures are mirrored from their pixels when a screen first needs them.
        foreach (var sprite in drawn[..4].SelectMany(g => g))
        {
            sprite.ReleaseAfterUpload = true;
        }

        Logger.Debug($"generated {catalog.Count} sprites in {watch.ElapsedMilliseconds} ms");
        return catalog;
    }
}
