using Quillrush.Model;
using Quillrush.Utilities;

namespace Quillrush.Tests.Model;

/// <summary>
/// The shipped card items and curves, loaded once and installed where cards look them up.
/// Every test installs the same objects, so tests running side by side agree.
/// </summary>
public static class ShippedCards
{
    private static readonly Lazy<(ItemDatabase Items, LevelCurveTable Curves)> Loaded = new(() =>
    {
        var loaded = (ItemDatabase.Load(), HeroCurves.LoadCards());
        PowerupLookup.Items = loaded.Item1;
        PowerupLookup.CardCurves = loaded.Item2;
        return loaded;
    });

    public static ItemDatabase Items => Loaded.Value.Items;

    public static LevelCurveTable Curves => Loaded.Value.Curves;

    public static void Install() => _ = Loaded.Value;
}
