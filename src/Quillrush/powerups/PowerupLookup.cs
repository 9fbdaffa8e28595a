using Quillrush.Engine.Hosting;
using Quillrush.Utilities;

namespace Quillrush.Model;

/// <summary>
/// The card data that cards and powerups look up by themselves: the item database and the cards'
/// curve table. Set once at start-up; stands in for the registry's item database and the main game's
/// card curves until those exist.
/// </summary>
public static class PowerupLookup
{
    private static readonly HostSlot<ItemDatabase?> ItemsSlot = new();

    public static ItemDatabase? Items
    {
        get => ItemsSlot.Value;
        set => ItemsSlot.Value = value;
    }

    private static readonly HostSlot<LevelCurveTable?> CardCurvesSlot = new();

    public static LevelCurveTable? CardCurves
    {
        get => CardCurvesSlot.Value;
        set => CardCurvesSlot.Value = value;
    }
}
