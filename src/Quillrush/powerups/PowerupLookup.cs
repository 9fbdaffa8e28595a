using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>
/// The card data that cards and powerups look up by themselves: the item database and the cards'
/// curve table. Set once at start-up; stands in for the registry's item database and the main game's
/// card curves until those exist.
/// </summary>
public static class PowerupLookup
{
    public static ItemDatabase? Items { get; set; }

    public static LevelCurveTable? CardCurves { get; set; }
}
